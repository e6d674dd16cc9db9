using System.Collections;
using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Localization;
using Dawnbell.Screens;
using Dawnbell.Screens.UI;

namespace Dawnbell.Speech;

/// <summary>
/// The box the character's words appear in: it fades in with a text, scrolls a text taller than its view upward
/// after a reading pause, and fades out when hidden. With subtitles switched off (the language screen) it stays
/// hidden. See docs/speech.md.
/// </summary>
public sealed class Home_SerifuBox : Component
{
    public const string ObjectName = "SerifuBox";

    /// <summary>A text taller than the view by less than this is centred and never scrolls.</summary>
    public const float ScrollThreshold = 50;

    /// <summary>Seconds of a fade in or out.</summary>
    public const float FadeSeconds = 0.25f;

    /// <summary>The reading pause before a long text scrolls, with Japanese and with English subtitles.</summary>
    public const float JapanesePauseSeconds = 2f;

    public const float EnglishPauseSeconds = 1f;

    /// <summary>The scroll's pace: the canvas height times <see cref="scrollSpeedMultiplier"/> per this many seconds.</summary>
    public const float ScrollPaceDivisor = 300f;

    /// <summary>Frames the text may take to be drawn and measured.</summary>
    private const int MeasureFrames = 3;

    private static readonly Vector2 BoxSize = new(960, 230);
    private const float ViewInset = 40;

    private string shown = string.Empty;
    private SerifuBoxState state;
    private Coroutine? movingText;
    private Coroutine? hiding;
    private float targetAlpha;
    private bool resetToTop;

    public Label TextUI { get; private set; } = null!;

    /// <summary>The visible area the text scrolls in.</summary>
    public Node scrollViewRT { get; private set; } = null!;

    public CanvasGroup Group { get; private set; } = null!;

    public float scrollSpeedMultiplier { get; set; } = 6.5f;

    /// <summary>The text's top at its start and at its end of scrolling, as offsets in the view.</summary>
    public Vector3 startPos { get; set; }

    public Vector3 endPos { get; set; }

    public float verticalHeight => scrollViewRT.Rect.Height;

    /// <summary>Raised with each new state before it is stored.</summary>
    public EventManager<SerifuBoxState> OnSerifuBoxStateChanged { get; } = new();

    public SerifuBoxState State
    {
        get => state;
        private set
        {
            if (state == value)
            {
                return;
            }

            OnSerifuBoxStateChanged.Invoke(value);
            state = value;
            if (value == SerifuBoxState.Hide)
            {
                shown = string.Empty;
            }
        }
    }

    /// <summary>The text shown; setting it shows it (afresh from the top when it is the text already shown but hidden).</summary>
    public string text
    {
        get => shown;
        set => SetText(value ?? string.Empty);
    }

    private bool SubtitlesOff => World.SaveData.UserSettings.SaveDataLanguageSetting.JimakuHyouji is not ((int)JimakuHyouji.Nihongo or (int)JimakuHyouji.Eigo);

    private float ReadingPause => World.SaveData.UserSettings.SaveDataLanguageSetting.JimakuHyouji == (int)JimakuHyouji.Eigo ? EnglishPauseSeconds : JapanesePauseSeconds;

    /// <summary>Builds the box, hidden, at <paramref name="position"/> from the bottom centre of <paramref name="parent"/>.</summary>
    public static Home_SerifuBox Build(Node parent, Vector2 position, int sortingOrder)
    {
        var node = UiKit.Place(parent, ObjectName, position, BoxSize);
        node.AnchorMin = node.AnchorMax = new Vector2(0.5f, 1);
        node.Pivot = new Vector2(0.5f, 1);
        node.AddComponent<Overlay>().SortingOrder = sortingOrder;
        var group = node.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Alpha = 0;
        UiKit.Card(node, Theme.RadiusMedium, Theme.Surface.WithAlpha(0.92f));
        var view = UiKit.Fill(node, "ScrollView", ViewInset);
        view.Size = new Vector2(-2 * ViewInset, -ViewInset);
        var label = UiKit.Text(view, "Text", string.Empty, Theme.TextBody, Theme.TextPrimary, TextAnchor.UpperCenter);
        label.Node.AnchorMin = new Vector2(0, 0);
        label.Node.AnchorMax = new Vector2(1, 0);
        label.Node.Pivot = new Vector2(0.5f, 0);
        label.Node.Size = new Vector2(0, BoxSize.Y);
        label.Wrap = true;
        label.ClipTo = view;
        var box = node.AddComponent<Home_SerifuBox>();
        box.TextUI = label;
        box.scrollViewRT = view;
        box.Group = group;
        return box;
    }

    /// <summary>Shows the box (a hide instead while subtitles are off); a scrolling box keeps its state unless forced.</summary>
    public void Show(bool forceShow)
    {
        if (SubtitlesOff)
        {
            StartHiding();
            return;
        }

        StopCoroutine(hiding);
        hiding = null;
        targetAlpha = 1;
        World.RequestFrames();
        if (State != SerifuBoxState.Show_IsScrolling || forceShow)
        {
            State = SerifuBoxState.Showed;
        }
    }

    /// <summary>Hides the box, unless it is scrolling and the hide is not forced.</summary>
    public void Hide(bool forceHide)
    {
        if (State != SerifuBoxState.Show_IsScrolling || forceHide)
        {
            StartHiding();
        }
    }

    /// <summary>Hides at once, without the fade.</summary>
    public void HideImmediate()
    {
        StopCoroutine(hiding);
        hiding = null;
        State = SerifuBoxState.Hide;
        StopText();
        targetAlpha = Group.Alpha = 0;
        TextUI.Text = string.Empty;
    }

    public void CharaSelectFromSerifBox() => HideImmediate();

    /// <summary>Hides half a second after the scroll ended (when asked to wait for it).</summary>
    public void HideDelay(bool waitUntilScrollFinish) => StartCoroutine(HideLater(waitUntilScrollFinish));

    protected override void Awake() => World.Services.Set(this);

    protected internal override void Start() => StartHiding();

    protected internal override void Update()
    {
        if (Group.Alpha == targetAlpha)
        {
            return;
        }

        var step = Time.UnscaledDeltaTime / FadeSeconds;
        Group.Alpha = targetAlpha > Group.Alpha ? MathF.Min(targetAlpha, Group.Alpha + step) : MathF.Max(targetAlpha, Group.Alpha - step);
        if (Group.Alpha == 0 && State == SerifuBoxState.Hide)
        {
            TextUI.Text = string.Empty;
        }

        World.RequestFrames();
    }

    protected override void OnDestroy() => World.Services.Remove(this);

    private void SetText(string value)
    {
        Log.Info("Home_SerifuBox.text - Value : " + value);
        if (value == shown)
        {
            Log.Info("Home_SerifuBox.text - Value  == text.text | text.text : " + shown);
            if (State is not (SerifuBoxState.Idle or SerifuBoxState.Hide))
            {
                return;
            }

            if (movingText is { IsDone: false } || State == SerifuBoxState.Idle)
            {
                Show(true);
                resetToTop = true;
                return;
            }

            HideImmediate();
            resetToTop = false;
        }
        else
        {
            StopText();
            StopCoroutine(hiding);
            hiding = null;
        }

        movingText = StartCoroutine(MoveText(value));
    }

    private void StopText()
    {
        StopCoroutine(movingText);
        movingText = null;
    }

    private IEnumerator MoveText(string value)
    {
        if (SubtitlesOff)
        {
            yield break;
        }

        yield return null;
        shown = value;
        TextUI.Text = value;
        TextUI.Node.Position = Vector2.Zero;
        Show(true);

        // The text is measured when it is first drawn, once the fade has begun.
        for (var frame = 0; frame < MeasureFrames && TextUI.LaidOutHeight <= 0; frame++)
        {
            yield return null;
        }

        startPos = Vector3.Zero;
        var textHeight = TextUI.LaidOutHeight;
        var overflow = textHeight - verticalHeight;
        if (overflow < ScrollThreshold)
        {
            State = SerifuBoxState.Show_LineIsLessOrEqualThan2;
            TextUI.Node.Position = new Vector2(0, -overflow / 2);
            startPos = new Vector3(TextUI.Node.Position, 0);
            movingText = null;
            yield break;
        }

        endPos = new Vector3(0, -overflow, 0);
        yield return Wait.RealSeconds(ReadingPause);
        var speed = World.CanvasHeight * scrollSpeedMultiplier / ScrollPaceDivisor;
        while (true)
        {
            State = SerifuBoxState.Show_IsScrolling;
            if (resetToTop)
            {
                TextUI.Node.Position = new Vector2(startPos.X, startPos.Y);
                resetToTop = false;
                yield return Wait.RealSeconds(ReadingPause);
                continue;
            }

            var y = MathF.Max(endPos.Y, TextUI.Node.Position.Y - (speed * Time.UnscaledDeltaTime));
            TextUI.Node.Position = new Vector2(0, y);
            World.RequestFrames();
            if (y <= endPos.Y)
            {
                movingText = null;
                State = SerifuBoxState.Show_Stopped;
                yield break;
            }

            yield return null;
        }
    }

    private void StartHiding()
    {
        // The scroll stops at once: it would otherwise take the box out of its hidden state again.
        StopText();
        State = SerifuBoxState.Hide;
        StopCoroutine(hiding);
        hiding = StartCoroutine(HideNextFrame());
    }

    private IEnumerator HideNextFrame()
    {
        yield return null;
        targetAlpha = 0;
        World.RequestFrames();
        hiding = null;
    }

    private IEnumerator HideLater(bool waitUntilScrollFinish)
    {
        while (waitUntilScrollFinish && State is SerifuBoxState.Showed or SerifuBoxState.Show_IsScrolling)
        {
            yield return null;
        }

        yield return Wait.RealSeconds(0.5f);
        Hide(false);
    }
}
