using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Localization;
using Dawnbell.Screens.UI;
using Dawnbell.Sound;

namespace Dawnbell.Screens.Dialogs;

/// <summary>
/// The profile screen's help: when created it leaves the layer it was made in for the layer above, removes the
/// old layer and fills its new parent below a top inset. Its close button plays the back sound and closes it.
/// </summary>
public sealed class UserSettingsHelpDialog : AnimatedDialog
{
    public const float TopInset = 130;

    /// <summary>The live help dialog of the screen shown in <paramref name="world"/>, or null.</summary>
    public static UserSettingsHelpDialog? Find(World world) => world.Services.TryGet<UserSettingsHelpDialog>() is { IsDestroyed: false } live ? live : null;

    public Label Body { get; private set; } = null!;

    public ZuvaroButton CloseButton { get; private set; } = null!;

    /// <summary>Builds the dialog, hidden, in a layer of its own under <paramref name="parent"/>.</summary>
    public static UserSettingsHelpDialog Create(Node parent, string title, string text)
    {
        var layer = UiKit.Fill(parent, "HelpLayer");
        var node = UiKit.Fill(layer, "UserSettingsHelpDialog");
        node.AddComponent<Overlay>().SortingOrder = DialogFrame.SortingOrder;
        UiKit.Fill(node, "Scrim").AddComponent<Image>().Color = Theme.Scrim;
        var panel = UiKit.Fill(node, "Panel", Theme.Spacing);
        UiKit.Card(panel);
        var heading = UiKit.Place(panel, "Title", new Vector2(0, 56), new Vector2(-2 * Theme.RadiusLarge, 100));
        heading.AnchorMin = Vector2.Zero;
        heading.AnchorMax = new Vector2(1, 0);
        heading.Pivot = new Vector2(0.5f, 0);
        UiKit.Text(heading, "Text", title, Theme.TextHeading, Theme.TextPrimary, TextAnchor.MiddleLeft);
        var body = UiKit.Fill(panel, "Body", Theme.RadiusLarge);
        body.Size = new Vector2(-2 * Theme.RadiusLarge, -420);
        body.Position = new Vector2(0, -30);
        var label = UiKit.Text(body, "Text", text, Theme.TextBody, Theme.TextPrimary, TextAnchor.UpperLeft);
        label.Wrap = true;
        var close = UiKit.LocalizedButton(panel, "CloseButton", Localizator.messageButtonClose, new Vector2(0, -56), new Vector2(440, Theme.ButtonHeight), UiKit.ButtonStyle.Secondary);
        close.Node.AnchorMin = close.Node.AnchorMax = new Vector2(0.5f, 1);
        close.Node.Pivot = new Vector2(0.5f, 1);
        var dialog = node.AddComponent<UserSettingsHelpDialog>();
        dialog.Body = label;
        dialog.CloseButton = close;
        close.onClick += dialog.OnClickClose;
        node.SetActive(false);
        return dialog;
    }

    public void OnClickClose()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_BACK);
        Close();
    }

    protected override void Awake()
    {
        World.Services.Set(this);
        if (Node.Parent is { } layer && layer.Parent is { } above && !World.IsRoot(layer))
        {
            Node.SetParent(above);
            layer.Destroy();
        }

        Node.AnchorMin = Vector2.Zero;
        Node.AnchorMax = Vector2.One;
        Node.Pivot = new Vector2(0.5f, 1);
        Node.Position = Vector2.Zero;
        Node.Size = new Vector2(0, -TopInset);
        base.Awake();
    }

    protected override void OnDestroy() => World.Services.Remove(this);
}
