using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Localization;
using Dawnbell.Screens;
using Dawnbell.Screens.Dialogs;
using Dawnbell.Screens.UI;
using Dawnbell.Sound;
using Dawnbell.Storage;

namespace Dawnbell.Models;

/// <summary>
/// Asked before a character comes in while alarms have voices: it says what the import does to them and goes on
/// only with Import (or Enter); Cancel (or Escape) leaves the character and the alarms as they are.
/// Its node is "Canvas/ImportVoicesDialog" with "Panel/Message", "Panel/Import" and "Panel/Cancel".
/// </summary>
public sealed class ImportVoicesNotice : AnimatedDialog
{
    public const string NodeName = "ImportVoicesDialog";
    public const string TitleKey = "model.import.voicesTitle";
    public const string EmptiedKey = "model.import.voicesEmptied";
    public const string ReplacedKey = "model.import.voicesReplaced";
    public const string ImportKey = "model.import.button.import";
    public const string CancelKey = "model.import.button.cancel";

    private Label message = null!;
    private Action? proceed;

    /// <summary>The screen's notice, built under its "Canvas" on first use.</summary>
    public static ImportVoicesNotice For(World world)
    {
        if (world.FindNode(ScreenRegistry.CanvasName) is not { } canvas)
        {
            canvas = world.SceneRoot;
        }

        return canvas.Find(NodeName)?.GetComponent<ImportVoicesNotice>() ?? Build(canvas);
    }

    /// <summary>Shows <paramref name="text"/>; Import runs <paramref name="onImport"/>.</summary>
    public void Ask(string text, Action onImport)
    {
        message.Text = text;
        proceed = onImport;
        Open();
    }

    public void OnClickImport()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_OK);
        var go = proceed;
        proceed = null;
        Close();
        go?.Invoke();
    }

    public void OnClickCancel()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_BACK);
        proceed = null;
        Log.Info("ImportVoicesNotice - the import was cancelled; the character and the alarms' voices stay");
        Close();
    }

    protected internal override void Update()
    {
        if (IsOpen && World.BackButton.Keys.FirstOrDefault() == HandlerKey.Of(Close) && World.Input.GetKeyDown(Key.Enter))
        {
            OnClickImport();
        }
    }

    private static ImportVoicesNotice Build(Node canvas)
    {
        var size = new Vector2(900, 640);
        var (node, panel) = DialogFrame.Create(canvas, NodeName, size);
        var texts = LocalizationMain.Of(canvas.World);
        var title = UiKit.Place(panel, "Title", new Vector2(0, -220), new Vector2(size.X - 128, 90));
        UiKit.Text(title, "Text", texts.GetValue(TitleKey), Theme.TextHeading, Theme.TextPrimary).ShrinkToFit = true;
        var body = UiKit.Place(panel, "Message", new Vector2(0, -40), new Vector2(size.X - 128, 240));
        var label = UiKit.Text(body, "Text", string.Empty, Theme.TextBody, Theme.TextPrimary);
        label.Wrap = true;
        var import = UiKit.LocalizedButton(panel, "Import", ImportKey, new Vector2(200, 200), new Vector2(360, Theme.ButtonHeight));
        var cancel = UiKit.LocalizedButton(panel, "Cancel", CancelKey, new Vector2(-200, 200), new Vector2(360, Theme.ButtonHeight), UiKit.ButtonStyle.Secondary);
        var notice = node.AddComponent<ImportVoicesNotice>();
        notice.message = label;
        import.onClick += notice.OnClickImport;
        cancel.onClick += notice.OnClickCancel;
        node.SetActive(false);
        return notice;
    }
}
