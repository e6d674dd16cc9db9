/*
 * Tests a single-line text field by sending typed text, key presses and taps through a headless
 * host. The constructor builds one field with an in-memory clipboard and records its change and
 * end-of-edit events in two lists, anew for each case. Typing needs focus, so most tests call
 * Focus first, then use Type and Press, which inject one event and step the host so that its
 * effect can be read at once.
 */
using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Platform;
using Dawnbell.Screens.UI;
using Dawnbell.Testing;

namespace Dawnbell.Tests.Widgets;

public class TextInputFieldTests
{
    private readonly HeadlessHost host = new();
    private readonly TextInputField field;
    private readonly MemoryClipboard clipboard = new();
    private readonly List<string> changes = [];
    private readonly List<string> ends = [];

    public TextInputFieldTests()
    {
        // Registered before the field is created, so copy, cut and paste work on this in-memory
        // clipboard.
        host.World.Services.Set<IClipboard>(clipboard);
        var node = host.World.CreateNode("Name");
        node.Size = new Vector2(800, 120);
        field = node.AddComponent<TextInputField>();
        field.placeholder = "名前を入力";
        field.FontSize = 40;
        field.onValueChanged += changes.Add;
        field.onEndEdit += ends.Add;
        host.Step();
    }

    private void Focus()
    {
        host.Tap(field.Node);
        Assert.True(field.isFocused);
    }

    private void Type(string text)
    {
        host.Inject(InputEvent.Typed(text));
        host.Step();
    }

    private void Press(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        host.Inject(InputEvent.Press(key, modifiers));
        host.Step();
    }

    [Fact]
    public void TypedJapaneseAndLatinTextGoesInAtTheCaretWithAChangeEachEdit()
    {
        Focus();
        Type("ゆうき");
        Type("a");
        Press(Key.Left);
        Press(Key.Left);
        // Two steps left from the end of ゆうきa put the caret before き, so the mark lands there and
        // Backspace removes it again. Caret moves add nothing to the change list, hence four
        // entries.
        Type("ー");
        Press(Key.Backspace);
        Assert.Equal("ゆうきa", field.text);
        Assert.Equal(["ゆうき", "ゆうきa", "ゆうーきa", "ゆうきa"], changes);
        Assert.Contains("ゆうきa", host.Canvas.Texts);
    }

    /// <summary>
    /// A character here is what the reader sees, not a UTF-16 unit: the emoji with its skin tone
    /// takes four units and か with its combining mark two, yet each goes in one press. In the last
    /// case the caret stands after b, so two presses empty the left side and the third does
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("a👍🏽b", 1, "ab")]
    [InlineData("か\u3099き", 1, "き")]
    [InlineData("abc", 3, "c")]
    public void BackspaceRemovesWholeCharacters(string start, int presses, string left)
    {
        Focus();
        Type(start);
        Press(Key.Left);
        for (var i = 0; i < presses; i++)
        {
            Press(Key.Backspace);
        }

        Assert.Equal(left, field.text);
    }

    [Fact]
    public void ShiftArrowsSelectAndTypingReplacesTheSelection()
    {
        Focus();
        Type("おはよう");
        Press(Key.Left, KeyModifiers.Shift);
        Press(Key.Left, KeyModifiers.Shift);
        Assert.Equal("よう", field.Model.SelectedText);
        Type("す");
        Assert.Equal("おはす", field.text);
        Assert.False(field.Model.HasSelection);
    }

    [Fact]
    public void CopyCutAndPasteUseTheClipboard()
    {
        Focus();
        Type("朝ですよ");
        Press(Key.A, KeyModifiers.Control);
        Press(Key.C, KeyModifiers.Control);
        Assert.Equal("朝ですよ", clipboard.GetText());
        Press(Key.X, KeyModifiers.Control);
        Assert.Equal(string.Empty, field.text);
        // The line break pair turns into one space, not two, and the tab into another, which keeps
        // the text on one line.
        clipboard.SetText("おは\r\nよう\t!");
        Press(Key.V, KeyModifiers.Control);
        Assert.Equal("おは よう !", field.text);
    }

    [Fact]
    public void ACharacterLimitCutsPastedText()
    {
        // Three characters are present, so only two of the four pasted ones fit: え and お go in, か
        // and き are dropped.
        field.Model.CharacterLimit = 5;
        Focus();
        Type("あいう");
        clipboard.SetText("えおかき");
        Press(Key.V, KeyModifiers.Control);
        Assert.Equal("あいうえお", field.text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EnterOrATapElsewhereEndsTheEdit(bool enter)
    {
        Focus();
        Type("Yuki");
        if (enter)
        {
            Press(Key.Enter);
        }
        else
        {
            host.Inject(InputEvent.Down(new Vector2(10, 10)));
            host.Inject(InputEvent.Up(new Vector2(10, 10)));
            host.Step();
        }

        Assert.False(field.isFocused);
        Assert.Equal(["Yuki"], ends);
        // Text typed after the edit has ended must not reach the field, as focus is gone.
        Type("more");
        Assert.Equal("Yuki", field.text);
    }

    [Fact]
    public void ThePlaceholderShowsOnlyWhileEmpty()
    {
        Assert.Contains("名前を入力", host.Canvas.Texts);
        Focus();
        Type("x");
        Assert.DoesNotContain("名前を入力", host.Canvas.Texts);
    }

    [Fact]
    public void ATapPlacesTheCaretAtTheNearestCharacter()
    {
        Focus();
        Type("abcdef");
        var rect = field.Node.Rect;
        // The sum expects each Latin letter to be 20 wide at font size 40. The tap falls 44 past
        // the text start, that is 2.2 letters, so the nearest caret place is 2.
        var x = rect.X + TextInputField.Padding + (2 * 20f) + 4;
        host.Inject(InputEvent.Down(new Vector2(x, rect.Center.Y)));
        host.Inject(InputEvent.Up(new Vector2(x, rect.Center.Y)));
        host.Step();
        Assert.Equal(2, field.Model.Caret);
    }

    [Fact]
    public void AFocusedFieldWakesOnlyForTheCaretBlink()
    {
        Focus();
        Type("あ");
        host.Run(1f);
        Assert.False(host.World.WantsFullFrameRate);
        // A missing wake time becomes the largest double and fails the range, so a focused field
        // must have a wake planned within 0.6 seconds. Once Enter ends the edit, no wake may
        // remain.
        Assert.InRange(host.World.NextWakeSeconds ?? double.MaxValue, 0, 0.6);
        Press(Key.Enter);
        host.Run(0.1f);
        Assert.Null(host.World.NextWakeSeconds);
    }
}
