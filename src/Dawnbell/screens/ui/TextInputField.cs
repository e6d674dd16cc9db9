/*
 * Connects pointer, keyboard and clipboard input to a TextFieldModel, which owns the text, caret
 * and selection, and draws the result. OnPointerDown or Focus begins editing; from then on Update
 * passes the frame's input events to Handle, which edits the model until Deactivate ends the edit.
 * Draw and IndexAt share the same inner rectangle, scroll and text measurements, so a tap lands on
 * the character seen under it; change them together. Touch follows each handled input to restart
 * the caret blink and request a redraw.
 */
using System.Collections;
using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Platform;

namespace Dawnbell.Screens.UI;

/// <summary>
/// A single-line text field: a tap focuses it and places the caret, a drag selects, typed text (also text
/// committed by an input method) goes in at the caret, and the usual keys edit (arrows and Home/End with Shift to
/// select, Backspace, Delete, Ctrl+A/C/X/V). Enter or a tap elsewhere ends the edit.
/// </summary>
public class TextInputField : Component, IDrawable, IRaycastTarget, IPointerDownHandler, IBeginDragHandler, IDragHandler, IActivatable
{
    public const float Padding = 36;
    public const float CaretWidth = 4;
    private const float BlinkSeconds = 0.53f;

    /// <summary>
    /// The canvas of the latest Draw, kept because pointer events bring none and IndexAt must
    /// measure text. Null until the first Draw.
    /// </summary>
    private ICanvas? measurer;
    /// <summary>
    /// Unscaled time of the last input, and the zero point of the blink cycle, so the caret shows
    /// solid right after each input.
    /// </summary>
    private double lastEdit;
    private long focusedByKeyFrame = -1;
    private Coroutine? blink;

    public TextFieldModel Model { get; } = new();

    public string text
    {
        get => Model.Text;
        // Goes through SetText, so assigning from code moves the caret to the end and does not
        // raise onValueChanged.
        set => Model.SetText(value);
    }

    public string placeholder { get; set; } = string.Empty;

    public float FontSize { get; set; } = Theme.TextBody;

    public Color TextColor { get; set; } = Theme.TextPrimary;

    public Color PlaceholderColor { get; set; } = Theme.TextFaint;

    public bool isFocused { get; private set; }

    public bool RaycastTarget => true;

    public bool OwnsKeys => isFocused;

    public event Action<string>? onValueChanged
    {
        add => Model.Changed += value;
        remove => Model.Changed -= value;
    }

    public event Action<string>? onEndEdit
    {
        add => Model.Ended += value;
        remove => Model.Ended -= value;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        // Read before isFocused is set: a Shift tap that only gives focus places a fresh caret
        // instead of selecting from an old anchor.
        var extend = isFocused && World.Input.Modifiers.HasFlag(KeyModifiers.Shift);
        isFocused = true;
        // True when there is no coroutine or it has finished, so repeated taps do not start a
        // second blink loop.
        if (blink is not { IsDone: false })
        {
            blink = StartCoroutine(Blink());
        }

        Model.MoveTo(IndexAt(e.Position.X), extend);
        Touch();
    }

    public void OnBeginDrag(PointerEventData e) => OnDrag(e);

    public void OnDrag(PointerEventData e)
    {
        // Only the caret moves; the anchor stays where the press put it, and the text between them
        // becomes the selection.
        Model.MoveTo(IndexAt(e.Position.X), extend: true);
        Touch();
    }

    /// <summary>Starts editing from the keyboard: the caret goes to the end of the text.</summary>
    public void Focus()
    {
        // The key that started editing is not typed into the field.
        focusedByKeyFrame = Time.FrameCount;
        isFocused = true;
        if (blink is not { IsDone: false })
        {
            blink = StartCoroutine(Blink());
        }

        Model.MoveEnd(extend: false);
        Touch();
    }

    public bool Activate()
    {
        Focus();
        return true;
    }

    public void Leave() => Deactivate();

    /// <summary>Ends editing: the field loses focus and raises the end-edit event.</summary>
    public void Deactivate()
    {
        if (!isFocused)
        {
            return;
        }

        // Cleared before the event is raised, so a handler already sees the field unfocused and a
        // nested Deactivate returns at once.
        isFocused = false;
        StopCoroutine(blink);
        blink = null;
        Model.EndEdit();
    }

    public void Draw(ICanvas canvas, float alpha)
    {
        measurer = canvas;
        var rect = Node.Rect;
        var scale = Node.WorldScale;
        var radius = rect.Height / 2;
        canvas.FillRect(rect, Theme.Surface.WithAlpha(alpha), radius);
        var outline = isFocused ? Theme.Accent : Theme.Line;
        canvas.StrokeRect(rect, outline.WithAlpha(outline.A * alpha), (isFocused ? 5 : 3) * scale, radius);
        var inner = Inner(rect);
        var size = FontSize * scale;
        // Places the text's top 0.6 of its size above the centre. The selection and caret bars
        // start 0.1 higher and are 1.4 tall, which centres them: at size 40 they run from 28 above
        // the centre to 28 below.
        var y = rect.Center.Y - (size * 0.6f);
        // Zero while the caret fits. With the caret at 500 in a 400 wide field it is 500 - 400 + 8
        // = 108, and everything drawn from the text shifts left by that much.
        var scroll = Scroll(canvas, inner.Width, size);
        canvas.PushClip(inner);
        if (Model.Text.Length == 0)
        {
            if (placeholder.Length > 0)
            {
                canvas.DrawText(placeholder, new Vector2(inner.X, y), Theme.SizeFor(size, placeholder), PlaceholderColor.WithAlpha(PlaceholderColor.A * alpha));
            }
        }
        else
        {
            if (isFocused && Model.HasSelection)
            {
                var x0 = XOf(canvas, Model.SelectionStart, size) - scroll;
                var x1 = XOf(canvas, Model.SelectionEnd, size) - scroll;
                canvas.FillRect(new RectF(inner.X + x0, y - (size * 0.1f), x1 - x0, size * 1.4f), Theme.Selection.WithAlpha(Theme.Selection.A * alpha), 6 * scale);
            }

            canvas.DrawText(Model.Text, new Vector2(inner.X - scroll, y), size, TextColor.WithAlpha(TextColor.A * alpha));
        }

        if (isFocused && CaretVisible)
        {
            var cx = inner.X + XOf(canvas, Model.Caret, size) - scroll;
            canvas.FillRect(new RectF(cx - (CaretWidth * scale / 2), y - (size * 0.1f), CaretWidth * scale, size * 1.4f), Theme.Accent.WithAlpha(alpha), CaretWidth * scale / 2);
        }

        canvas.PopClip();
    }

    protected internal override void Update()
    {
        // Skips the frame in which Focus was called, since its events still hold the key that
        // triggered it.
        if (!isFocused || focusedByKeyFrame == Time.FrameCount)
        {
            return;
        }

        foreach (var e in World.Input.Events)
        {
            // An event may end the edit midway, such as Enter or a tap outside; the frame's later
            // events must then not change the text.
            if (!isFocused)
            {
                break;
            }

            Handle(e);
        }
    }

    /// <summary>
    /// Hiding a focused field therefore also raises onEndEdit.
    /// </summary>
    protected override void OnDisable() => Deactivate();

    /// <summary>
    /// One cycle lasts 1.06 seconds, and the caret shows during the first half.
    /// </summary>
    private bool CaretVisible => ((Time.UnscaledTime - lastEdit) % (2 * BlinkSeconds)) < BlinkSeconds;

    /// <summary>Wakes the program when the caret blinks, so a focused field needs no steady frame rate.</summary>
    private IEnumerator Blink()
    {
        while (isFocused)
        {
            // Time since the last flip of the caret. The wait covers the rest of the half cycle
            // plus 0.01 seconds, to wake just after the next flip: 0.2 seconds in, it waits 0.34.
            // Input during a wait moves the cycle, and the next pass measures afresh.
            var phase = (float)((Time.UnscaledTime - lastEdit) % BlinkSeconds);
            yield return Wait.RealSeconds(BlinkSeconds - phase + 0.01f);
        }
    }

    private void Handle(InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.Text when e.Text is { } typed:
                Model.Insert(typed);
                break;
            // Only presses outside the field count here; one inside falls to the default case, as
            // OnPointerDown deals with it.
            case InputEventKind.PointerDown when !Node.Rect.Contains(e.Position):
                Deactivate();
                return;
            case InputEventKind.KeyDown:
                Key(e.Key, e.Modifiers);
                break;
            default:
                // Leaves without Touch, so events the field ignores do not restart the blink.
                return;
        }

        Touch();
    }

    private void Key(Key key, KeyModifiers modifiers)
    {
        var shift = modifiers.HasFlag(KeyModifiers.Shift);
        var control = modifiers.HasFlag(KeyModifiers.Control);
        switch (key)
        {
            case Engine.Key.Backspace:
                Model.Backspace();
                break;
            case Engine.Key.Delete:
                Model.Delete();
                break;
            case Engine.Key.Left:
                Model.MoveLeft(shift);
                break;
            case Engine.Key.Right:
                Model.MoveRight(shift);
                break;
            case Engine.Key.Home:
                Model.MoveHome(shift);
                break;
            case Engine.Key.End:
                Model.MoveEnd(shift);
                break;
            case Engine.Key.Enter:
                Deactivate();
                break;
            // Without Control these letters match no case here; typed characters arrive separately
            // as Text events.
            case Engine.Key.A when control:
                Model.SelectAll();
                break;
            // Needs a selection, so copying with nothing selected leaves the clipboard as it was.
            case Engine.Key.C when control && Model.HasSelection:
                Clipboard().SetText(Model.SelectedText);
                break;
            case Engine.Key.X when control && Model.HasSelection:
                Clipboard().SetText(Model.SelectedText);
                // Inserting nothing replaces the selection with an empty string, which removes it
                // and raises the change event.
                Model.Insert(string.Empty);
                break;
            case Engine.Key.V when control:
                Model.Insert(Clipboard().GetText());
                break;
        }
    }

    private IClipboard Clipboard()
    {
        if (World.Services.TryGet<IClipboard>() is { } clipboard)
        {
            return clipboard;
        }

        // With no clipboard service registered, an in-memory one is stored in the world's
        // services, so a later paste finds what was copied.
        var local = new MemoryClipboard();
        World.Services.Set<IClipboard>(local);
        return local;
    }

    private void Touch()
    {
        lastEdit = Time.UnscaledTime;
        World.RequestFrames();
    }

    private RectF Inner(RectF rect)
    {
        var pad = Padding * Node.WorldScale;
        // The width stops at 0 when the field is narrower than its two paddings.
        return new RectF(rect.X + pad, rect.Y, Math.Max(rect.Width - (2 * pad), 0), rect.Height);
    }

    /// <summary>How far the text is shifted left so that the caret stays inside the field.</summary>
    private float Scroll(ICanvas canvas, float width, float size) => Math.Max(0, XOf(canvas, Model.Caret, size) - width + (CaretWidth * 2));

    private float XOf(ICanvas canvas, int index, float size) => canvas.MeasureText(Model.Text[..index], size).X;

    /// <summary>The character boundary nearest to a pointer's x, measured as the field was last drawn.</summary>
    private int IndexAt(float x)
    {
        if (measurer is not { } canvas)
        {
            // Nothing has been drawn to measure with yet, so the caret goes to the end.
            return Model.Text.Length;
        }

        var size = FontSize * Node.WorldScale;
        var inner = Inner(Node.Rect);
        // Draw starts the text at inner.X minus the scroll; this reverses that, turning the
        // pointer's x into a distance from the start of the text.
        var local = x - inner.X + Scroll(canvas, inner.Width, size);
        var best = 0;
        var bestDistance = float.MaxValue;
        // Tries character boundaries only, so a tap cannot split an emoji or a combined character.
        // On a tie the strict comparison keeps the earlier one.
        foreach (var b in Model.Boundaries())
        {
            var d = Math.Abs(XOf(canvas, b, size) - local);
            if (d < bestDistance)
            {
                best = b;
                bestDistance = d;
            }
        }

        return best;
    }
}
