using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Localization;
using Dawnbell.Screens;
using Dawnbell.Screens.UI;

namespace Dawnbell.Alarm;

/// <summary>
/// The ringing screen's panel as the user sees it ("Canvas/AlarmPanel"): the alarm's name, the time it rang at, a
/// "late" line for a ring that comes late, the voice playing, and the wake-up and snooze buttons. It shows what it is
/// told; <see cref="AlarmMessageManager"/> decides.
/// </summary>
public sealed class RingPanel
{
    public const string PanelName = "AlarmPanel";
    public const string WakeUpKey = "alarmJikan.button.wakeup";
    public const string SnoozeKey = "alarmJikan.button.snooze";
    public const string LateKey = "alarmJikan.late";

    private readonly LocalizationMain texts;
    private readonly CanvasGroup group;
    private readonly Label clock;
    private readonly Label late;
    private readonly Label status;
    private readonly Button wakeup;
    private readonly Button snooze;
    private readonly Button noSnoozeWakeup;

    private RingPanel(Node node, LocalizationMain texts, AlarmInstance? ringing, Action wakeUp, Action snoozeClicked)
    {
        this.texts = texts;
        Node = node;
        group = node.GetComponent<CanvasGroup>() ?? node.AddComponent<CanvasGroup>();
        var name = ScreenKit.Text(node, "AlarmName", string.Empty, Theme.TextCaption, new Vector2(0, -260), new Vector2(900, 60), Theme.TextSecondary);
        if (ringing is not null)
        {
            UiKit.Localize(name, "alarmJikan.name", Theme.TextCaption, ringing.ID + 1);
        }

        clock = ScreenKit.Text(node, "Clock", string.Empty, 150, new Vector2(0, -145), new Vector2(900, 170), Theme.TextPrimary);
        late = ScreenKit.Text(node, "Late", string.Empty, Theme.TextCaption, new Vector2(0, -35), new Vector2(900, 50), Theme.AccentPressed);
        status = ScreenKit.Text(node, "PlayingSlot", string.Empty, Theme.TextBody, new Vector2(0, 30), new Vector2(900, 70), Theme.TextSecondary);
        var buttonSize = new Vector2(430, 150);
        wakeup = Button(node, "Wakeup", WakeUpKey, new Vector2(-235, 185), buttonSize, wakeUp, true);
        snooze = Button(node, "Snooze", SnoozeKey, new Vector2(235, 185), buttonSize, snoozeClicked, false);
        noSnoozeWakeup = Button(node, "NoSnoozeWakeup", WakeUpKey, new Vector2(0, 185), new Vector2(900, 150), wakeUp, true);
    }

    public Node Node { get; }

    /// <summary>The time shown, "HH:mm"; empty when the alarm names none.</summary>
    public string ClockText => clock.Text;

    /// <summary>True while the snooze button is offered.</summary>
    public bool SnoozeOffered => snooze.Node.ActiveSelf;

    /// <summary>Builds the panel under the canvas.</summary>
    /// <param name="canvas">The screen's canvas.</param>
    /// <param name="texts">The language tables.</param>
    /// <param name="ringing">The alarm that rings (its name); null when it could not be loaded.</param>
    /// <param name="wakeUp">Both wake-up buttons.</param>
    /// <param name="snoozeClicked">The snooze button.</param>
    public static RingPanel Build(Node canvas, LocalizationMain texts, AlarmInstance? ringing, Action wakeUp, Action snoozeClicked)
    {
        var node = canvas.AddChild(PanelName);
        node.AnchorMin = new Vector2(0.5f, 1);
        node.AnchorMax = new Vector2(0.5f, 1);
        node.Pivot = new Vector2(0.5f, 1);
        node.Position = new Vector2(0, -50);
        node.Size = new Vector2(1000, 620);
        var image = node.AddComponent<Image>();
        image.Color = Theme.Surface.WithAlpha(0.92f);
        image.CornerRadius = Theme.RadiusLarge;
        node.AddComponent<CanvasGroup>();
        return new RingPanel(node, texts, ringing, wakeUp, snoozeClicked);
    }

    /// <summary>Shows the panel (it takes input) or hides it.</summary>
    public void SetShown(bool shown)
    {
        group.Alpha = shown ? 1f : 0f;
        group.Interactable = shown;
        group.BlocksRaycasts = shown;
    }

    /// <summary>Only the plain wake-up button (<paramref name="plain"/>), or Wake up and Snooze.</summary>
    public void ShowButtons(bool plain)
    {
        wakeup.Node.SetActive(!plain);
        snooze.Node.SetActive(!plain);
        noSnoozeWakeup.Node.SetActive(plain);
    }

    public void HideButtons()
    {
        wakeup.Node.SetActive(false);
        snooze.Node.SetActive(false);
        noSnoozeWakeup.Node.SetActive(false);
    }

    /// <summary>The time the alarm rang at; null shows none.</summary>
    public void ShowClock(AlarmInstanceClock? rang) =>
        clock.Text = rang is { } c && c.IsValid() ? c.DateTime.ToString("HH:mm", System.Globalization.CultureInfo.InvariantCulture) : string.Empty;

    /// <summary>The "late" line with the time the ring was due, or none.</summary>
    public void ShowLate(bool isLate)
    {
        late.Text = isLate && clock.Text.Length > 0 ? texts.Format(LateKey, clock.Text) : string.Empty;
    }

    /// <summary>The line under the time (the voice playing, a greeting) from the language tables.</summary>
    public void ShowStatus(string key, params object[] arguments)
    {
        var text = texts.Format(key, arguments);
        status.Text = text;
        status.FontSize = Theme.SizeFor(Theme.TextBody, text);
    }

    private static Button Button(Node panel, string name, string key, Vector2 position, Vector2 size, Action onClick, bool primary)
    {
        var button = ScreenKit.PillButton(panel, name, string.Empty, position, size, onClick, primary);
        UiKit.Localize(button.Node.Find("Label")!.GetComponent<Label>()!, key, Theme.TextHeading);
        return button;
    }
}
