using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Screens;
using Dawnbell.Screens.UI;
using Dawnbell.Sound;

namespace Dawnbell.Speech;

/// <summary>
/// The home screen's speak button and the one-line field it opens (the desktop's stand-in for a speech recogniser):
/// Enter or Send hands the utterance to the conversation, and she answers aloud with a subtitle; an utterance nothing
/// matches opens <see cref="ErrorOnnin"/> over her fallback answer. Close, Escape or the back key close the field.
/// </summary>
public sealed class HomeTalk : Component
{
    public const string ButtonName = "TalkButton";
    public const string PanelName = "TalkPanel";

    /// <summary>The longest utterance taken, in characters.</summary>
    public const int MaxUtterance = 200;

    public Node Panel { get; private set; } = null!;

    public TextInputField Field { get; private set; } = null!;

    public ErrorOnnin NotUnderstood { get; private set; } = null!;

    /// <summary>Puts the speak button, its field (hidden) and the not-understood dialog on the home canvas.</summary>
    public static HomeTalk Build(Node canvas, int sortingOrder)
    {
        var part = canvas.AddChild(nameof(HomeTalk)).AddComponent<HomeTalk>();
        var button = UiKit.LocalizedButton(canvas, ButtonName, "home.button.talk", new Vector2(380, -450), new Vector2(260, 110), UiKit.ButtonStyle.Secondary);
        button.Node.AnchorMin = button.Node.AnchorMax = new Vector2(0.5f, 1);
        button.onClick += part.OnClickTalk;

        var panel = UiKit.Fill(canvas, PanelName);
        panel.AddComponent<Overlay>().SortingOrder = sortingOrder;
        UiKit.Fill(panel, "Scrim").AddComponent<Image>().Color = Theme.Scrim.WithAlpha(0.3f);
        var card = UiKit.Place(panel, "Card", new Vector2(0, -260), new Vector2(1000, 300));
        card.AnchorMin = card.AnchorMax = new Vector2(0.5f, 1);
        UiKit.Card(card);
        var fieldNode = UiKit.Place(card, "Field", new Vector2(0, -50), new Vector2(900, 120));
        UiKit.Card(fieldNode, Theme.RadiusMedium, Theme.SurfaceVariant).OutlineWidth = 0;
        part.Field = fieldNode.AddComponent<TextInputField>();
        part.Field.placeholder = canvas.World.Localization.GetValue("talk.placeholder");
        part.Field.onEndEdit += part.OnEndEdit;
        UiKit.LocalizedButton(card, "Close", "common.button.close", new Vector2(-230, 85), new Vector2(300, 100), UiKit.ButtonStyle.Quiet).onClick += part.OnClickClose;
        UiKit.LocalizedButton(card, "Send", "talk.send", new Vector2(230, 85), new Vector2(300, 100)).onClick += part.OnClickSend;
        part.Panel = panel;
        panel.SetActive(false);
        part.NotUnderstood = ErrorOnnin.Build(canvas);
        return part;
    }

    public void OnClickTalk()
    {
        if (Panel.ActiveSelf)
        {
            return;
        }

        World.UiSound.Play(SoundController.SE.BUTTON_OK);
        Field.text = "";
        Panel.SetActive(true);
        Field.Focus();
        World.BackButton.Push(OnClickClose);
        World.RequestFrames();
    }

    public void OnClickClose()
    {
        if (!Panel.ActiveSelf)
        {
            return;
        }

        World.UiSound.Play(SoundController.SE.BUTTON_BACK);
        Hide();
    }

    /// <summary>Hands the field's text to the conversation; an empty field only closes it.</summary>
    public void OnClickSend()
    {
        if (!Panel.ActiveSelf)
        {
            return;
        }

        var utterance = Field.text.Trim();
        Hide();
        if (utterance.Length == 0)
        {
            return;
        }

        World.UiSound.Play(SoundController.SE.BUTTON_OK);
        Say(utterance.Length > MaxUtterance ? utterance[..MaxUtterance] : utterance);
    }

    /// <summary>She answers <paramref name="utterance"/>; the not-understood dialog opens when nothing matched it.</summary>
    public void Say(string utterance)
    {
        if (!World.Services.Get<Conversation>().Reply(utterance))
        {
            NotUnderstood.Open(null);
        }
    }

    private void OnEndEdit(string text)
    {
        if (World.Input.GetKeyDown(Key.Enter))
        {
            OnClickSend();
        }
    }

    private void Hide()
    {
        Field.Deactivate();
        Panel.SetActive(false);
        World.BackButton.PoppinParty(OnClickClose);
        World.RequestFrames();
    }
}
