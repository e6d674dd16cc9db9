using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Screens;
using Dawnbell.Screens.UI;
using Dawnbell.Sound;
using Dawnbell.Stage;

namespace Dawnbell.Capture;

/// <summary>The motion groups of the current character, as entries of the picker's drum.</summary>
public sealed class LoadMotion : Component
{
    public List<string> MotionFileNameList { get; } = [];

    public int MotionCount { get; private set; }

    /// <summary>The drum's content: one entry per group.</summary>
    public Node Content { get; set; } = null!;

    /// <summary>Fills the list with the groups of the character's settings, in their order; without groups it stays empty.</summary>
    public void CreateMotionButton(IReadOnlyList<string>? groups)
    {
        foreach (var child in Content.Children.ToList())
        {
            child.Destroy();
        }

        MotionFileNameList.Clear();
        MotionCount = groups?.Count ?? 0;
        if (groups is null)
        {
            return;
        }

        foreach (var name in groups)
        {
            var entry = UiKit.Place(Content, name, Vector2.Zero, new Vector2(Content.Size.X, MotionScrollView.EntryHeight));
            UiKit.Text(entry, "Text", name, Theme.TextHeading, MotionScrollView.InactiveColor);
            MotionFileNameList.Add(name);
        }
    }

    /// <summary>The group names of the world's character, in settings order; null without a character or motions.</summary>
    public static IReadOnlyList<string>? GroupsOf(World world) =>
        PuppixStage.Of(world).Character?.Settings.MotionGroups?.Select(g => g.Name).ToList();
}

/// <summary>
/// The drum of the motion picker: the entries stand in a column that drags, turns with the wheel and snaps to the
/// nearest entry when let go; the one in the middle is the selection, drawn brighter. A click on an entry turns to it.
/// </summary>
public sealed class MotionScrollView : Component, IDrawable, IRaycastTarget, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IPointerClickHandler
{
    public const float EntryHeight = 120;
    public const float colorFadeSpeed = 12;
    public static readonly Color InactiveColor = Color.White.WithAlpha(0.3f);

    /// <summary>The entry at the middle, as a fractional index (0 is the first entry at the middle).</summary>
    private float position;

    public Color selectedColor { get; set; } = Color.White;

    public Color inactiveColor { get; set; } = InactiveColor;

    public bool isMoving { get; private set; }

    public LoadMotion Motions { get; set; } = null!;

    public bool RaycastTarget => true;

    private int Count => Motions.Content.Children.Count;

    /// <summary>The scroll position from 0 (bottom: the last entry) to 1 (top: the first).</summary>
    public float VerticalNormalizedPosition
    {
        get => Count > 1 ? 1 - (position / (Count - 1)) : 1;
        set => position = Count > 1 ? (1 - Math.Clamp(value, 0, 1)) * (Count - 1) : 0;
    }

    public int SelectedNumber
    {
        get => Count > 1 ? (int)MathF.Round((Count - 1) - (VerticalNormalizedPosition * (Count - 1)), MidpointRounding.AwayFromZero) : 0;
        set
        {
            position = Math.Clamp(value, 0, Math.Max(Count - 1, 0));
            Layout();
        }
    }

    public void OnBeginDrag(PointerEventData e) => isMoving = true;

    public void OnDrag(PointerEventData e)
    {
        position = Math.Clamp(position - (e.Delta.Y / EntryHeight), 0, Math.Max(Count - 1, 0));
        Layout();
        World.RequestFrames();
    }

    public void OnEndDrag(PointerEventData e)
    {
        isMoving = false;
        Snap();
    }

    public void OnScroll(PointerEventData e)
    {
        position = Math.Clamp(MathF.Round(position - e.ScrollDelta), 0, Math.Max(Count - 1, 0));
        Snap();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Dragging)
        {
            return;
        }

        position = Math.Clamp(position + ((e.Position.Y - Node.Rect.Center.Y) / EntryHeight), 0, Math.Max(Count - 1, 0));
        Snap();
    }

    public void Draw(ICanvas canvas, float alpha)
    {
        var band = Node.Rect;
        canvas.FillRect(new RectF(band.X, band.Center.Y - (EntryHeight / 2), band.Width, EntryHeight), Theme.Accent.WithAlpha(0.35f * alpha), Theme.RadiusSmall);
    }

    protected internal override void Update()
    {
        Layout();
        var selected = SelectedNumber;
        var step = Math.Clamp(colorFadeSpeed * Time.UnscaledDeltaTime, 0, 1);
        var i = 0;
        foreach (var entry in Motions.Content.Children)
        {
            if (entry.Find("Text")?.GetComponent<Label>() is { } label)
            {
                var goal = i == selected ? selectedColor : inactiveColor;
                label.Color = Theme.Lerp(label.Color, goal, step);
                if (label.Color != goal)
                {
                    World.RequestFrames();
                }
            }

            i++;
        }
    }

    /// <summary>The drum at rest on the nearest entry, with the picker's sound.</summary>
    private void Snap()
    {
        position = MathF.Round(position, MidpointRounding.AwayFromZero);
        Layout();
        World.UiSound.Play(SoundController.SE.TIMEPICKER);
        World.RequestFrames();
    }

    /// <summary>Places the entries around the middle; those beyond the drum's height are hidden.</summary>
    private void Layout()
    {
        var visible = (Node.Size.Y / EntryHeight / 2) + 0.5f;
        var i = 0;
        foreach (var entry in Motions.Content.Children)
        {
            var offset = i - position;
            entry.Position = new Vector2(0, offset * EntryHeight);
            entry.SetActive(Math.Abs(offset) < visible);
            i++;
        }
    }
}

/// <summary>A motion frame of the screen: shows the chosen group, or its placeholder while none is chosen.</summary>
public sealed class SelectMotionFrame : Component
{
    public const string Frame1 = "SelectMotionFrame1";
    public const string Frame2 = "SelectMotionFrame2";
    public const string Placeholder1 = "選択モーション1";
    public const string Placeholder2 = "選択モーション2";

    private string? motion;

    /// <summary>The text "SelectMotionText" shows.</summary>
    public Label SelectMotionText { get; set; } = null!;

    /// <summary>The placeholder's key in the language tables.</summary>
    public string PlaceholderKey { get; set; } = string.Empty;

    /// <summary>The fixed placeholder this frame stands for while nothing is chosen.</summary>
    public string Placeholder => Node.Name == Frame2 ? Placeholder2 : Placeholder1;

    /// <summary>The chosen group name, or the placeholder.</summary>
    public string MotionName
    {
        get => motion ?? Placeholder;
        set
        {
            motion = value == Placeholder ? null : value;
            Show();
        }
    }

    protected internal override void Start() => Show();

    protected internal override void Update()
    {
        // The placeholder follows the language.
        if (motion is null)
        {
            Show();
        }
    }

    private void Show() => SelectMotionText.Text = motion ?? World.Localization.GetValue(PlaceholderKey);
}

/// <summary>Opens and closes the motion picker for the frame it sits on.</summary>
public sealed class OpenSelectMotionpanel : Component
{
    public Node SelectMotionPanel { get; set; } = null!;

    public List<Node> homeOnlyButtons { get; } = [];

    public MotionScrollView Drum { get; set; } = null!;

    public void Open()
    {
        SelectMotionPanel.SetActive(true);
        foreach (var button in homeOnlyButtons)
        {
            button.SetActive(false);
        }

        Log.Info("SelectMotionPanelNumber " + Node.Name);
        Storage.SaveKeys.SelectMotionPanelNumber.Set(World.Store, Node.Name);
        if (Node.GetComponent<SelectMotionFrame>() is { } frame && Drum.Motions.MotionFileNameList.IndexOf(frame.MotionName) is >= 0 and var index)
        {
            Drum.SelectedNumber = index;
        }

        World.BackButton.Push(Close);
        World.UiSound.Play(SoundController.SE.BUTTON_OK);
        World.RequestFrames();
    }

    public void Close()
    {
        SelectMotionPanel.SetActive(false);
        foreach (var button in homeOnlyButtons)
        {
            button.SetActive(true);
        }

        World.BackButton.PoppinParty(Close);
        World.UiSound.Play(SoundController.SE.BUTTON_BACK);
        World.RequestFrames();
    }
}

/// <summary>The picker's confirm button: the selected group goes into the frame whose picker was opened last.</summary>
public sealed class SelectMotion : Component
{
    public MotionScrollView Drum { get; set; } = null!;

    /// <summary>The screen's two motion frames.</summary>
    public List<SelectMotionFrame> Frames { get; } = [];

    public void Onclic()
    {
        var list = Drum.Motions.MotionFileNameList;
        if (list.Count == 0)
        {
            return;
        }

        var name = list[Math.Clamp(Drum.SelectedNumber, 0, list.Count - 1)];
        var frameName = Storage.SaveKeys.SelectMotionPanelNumber.Get(World.Store);
        if (Frames.FirstOrDefault(f => f.Node.Name == frameName) is not { } frame)
        {
            Log.Warning($"SelectMotion - no motion frame {frameName}");
            return;
        }

        frame.MotionName = name;
        frame.Node.GetComponent<OpenSelectMotionpanel>()?.Close();
    }
}
