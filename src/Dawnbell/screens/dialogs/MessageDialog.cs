/*
 * Shows one message with a main button, and turns into a question when ShowCancel adds a second
 * button. Create builds both buttons once and starts with Cancel hidden; the caller then sets the
 * texts, ButtonAction and ShowCancel before opening. The main button only runs ButtonAction, so
 * closing is up to that action, while Cancel calls the inherited Close, which also takes the
 * dialog off the back-button stack.
 */
using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Localization;
using Dawnbell.Screens.UI;

namespace Dawnbell.Screens.Dialogs;

/// <summary>
/// The plain text dialog: a title, a message and its button, on the animated dialog base; a question also shows
/// "Cancel" (node "Cancel") beside the button, which closes the dialog as Escape does.
/// </summary>
public sealed class MessageDialog : AnimatedDialog
{
    public static readonly Vector2 PanelSize = new(900, 640);
    public const string CancelKey = "common.button.cancel";
    private const float Padding = 64;
    private const float QuestionButtonWidth = 360;
    private const float QuestionButtonX = 200;

    public Label titleText { get; private set; } = null!;

    public Label messageText { get; private set; } = null!;

    public ZuvaroButton button { get; private set; } = null!;

    public ZuvaroButton CancelButton { get; private set; } = null!;

    /// <summary>The button's caption.</summary>
    public LanguageTypeToLabel buttonText { get; private set; } = null!;

    /// <summary>Runs when the button is clicked.</summary>
    public Action? ButtonAction { get; set; }

    /// <summary>Builds the dialog, hidden, under <paramref name="parent"/>.</summary>
    public static MessageDialog Create(Node parent)
    {
        var (node, panel) = DialogFrame.Create(parent, "MessageDialog", PanelSize);
        var title = UiKit.Place(panel, "Title", new Vector2(0, Padding), new Vector2(PanelSize.X - (2 * Padding), 90));
        title.AnchorMin = title.AnchorMax = new Vector2(0.5f, 0);
        title.Pivot = new Vector2(0.5f, 0);
        var titleLabel = UiKit.Text(title, "Text", string.Empty, Theme.TextHeading, Theme.TextPrimary);
        titleLabel.ShrinkToFit = true;
        var rule = UiKit.Place(panel, "Rule", new Vector2(0, Padding + 118), new Vector2(PanelSize.X - (2 * Padding), 4));
        rule.AnchorMin = rule.AnchorMax = new Vector2(0.5f, 0);
        rule.Pivot = new Vector2(0.5f, 0);
        var ruleImage = rule.AddComponent<Image>();
        ruleImage.Color = Theme.Line;
        ruleImage.CornerRadius = 2;
        // The height is what remains between title and buttons: 640 - 64 - 160 - 210 = 206. The
        // text area thus runs from 224 to 430, above the button's top edge at 640 - 64 - 128 =
        // 448.
        var body = UiKit.Place(panel, "Message", new Vector2(0, Padding + 160), new Vector2(PanelSize.X - (2 * Padding), PanelSize.Y - Padding - 160 - 210));
        body.AnchorMin = body.AnchorMax = new Vector2(0.5f, 0);
        body.Pivot = new Vector2(0.5f, 0);
        var bodyLabel = UiKit.Text(body, "Text", string.Empty, Theme.TextBody, Theme.TextPrimary, TextAnchor.UpperLeft);
        bodyLabel.Wrap = true;
        var ok = UiKit.LocalizedButton(panel, "Button", Localizator.messageButtonClose, new Vector2(0, -Padding), new Vector2(440, Theme.ButtonHeight));
        ok.Node.AnchorMin = ok.Node.AnchorMax = new Vector2(0.5f, 1);
        ok.Node.Pivot = new Vector2(0.5f, 1);
        var dialog = node.AddComponent<MessageDialog>();
        dialog.titleText = titleLabel;
        dialog.messageText = bodyLabel;
        dialog.button = ok;
        // The caption component sits on the button's "Label" child; renaming that node would make
        // this lookup fail while the dialog is being built.
        dialog.buttonText = ok.Node.Find("Label")!.GetComponent<LanguageTypeToLabel>()!;
        ok.onClick += () => dialog.ButtonAction?.Invoke();
        var cancel = UiKit.LocalizedButton(panel, "Cancel", CancelKey, new Vector2(-QuestionButtonX, -Padding), new Vector2(QuestionButtonWidth, Theme.ButtonHeight), UiKit.ButtonStyle.Secondary);
        cancel.Node.AnchorMin = cancel.Node.AnchorMax = new Vector2(0.5f, 1);
        cancel.Node.Pivot = new Vector2(0.5f, 1);
        cancel.onClick += dialog.Close;
        dialog.CancelButton = cancel;
        // Has to come after button and CancelButton are assigned, since ShowCancel uses both.
        dialog.ShowCancel(false);
        node.SetActive(false);
        return dialog;
    }

    /// <summary>Shows "Cancel" beside the button (a question) or the button alone.</summary>
    public void ShowCancel(bool shown)
    {
        CancelButton.Node.SetActive(shown);
        // As a question, the buttons are centred at -200 and 200 and are 360 wide, which leaves a
        // gap of 40 between them. Alone, the main button returns to the middle at the width of 440
        // it was created with, so both values must be reset on each switch.
        button.Node.Position = new Vector2(shown ? QuestionButtonX : 0, -Padding);
        button.Node.Size = new Vector2(shown ? QuestionButtonWidth : 440, Theme.ButtonHeight);
    }
}
