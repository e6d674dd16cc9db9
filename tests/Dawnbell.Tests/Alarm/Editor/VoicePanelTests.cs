/*
 * Opens the voice chooser from a new alarm's first slot and checks its captions, its preview and
 * its scrolling. Each test calls Open with its own catalogue, which builds the fixture, installs
 * audio without a device, sets the language and taps through to the panel. The tests then act on
 * row nodes or inject wheel, key and pointer input, and read the panel, the mixer or the edited
 * alarm.
 */
using System.Numerics;
using Dawnbell.Alarm.Editor;
using Dawnbell.Alarm.Widgets;
using Dawnbell.Engine;
using Dawnbell.Localization;
using Dawnbell.Platform.Audio;
using Dawnbell.Tests.Frame;

namespace Dawnbell.Tests.Alarm.Editor;

/// <summary>The voice chooser: what the rows say, the preview on the alarm stream, a long list that scrolls.</summary>
public sealed class VoicePanelTests : IDisposable
{
    private static readonly string VoiceFolder = Path.Combine(AppContext.BaseDirectory, "assets", "Voice");

    /// <summary>
    /// Created with the test object, so it already captures when Open builds the fixture.
    /// </summary>
    private readonly LogCapture log = new();
    /// <summary>
    /// Set by Open, because the catalogue differs from test to test. A test has to call Open first;
    /// Dispose uses this field as well.
    /// </summary>
    private AlarmEditorFixture fx = null!;

    public void Dispose()
    {
        fx.Dispose();
        log.Dispose();
    }

    private static SoundData BuiltIn(string file) => new(Path.Combine(VoiceFolder, file), file, string.Empty, true);

    private void Open(IReadOnlyList<SoundData> catalogue, LanguageType language = LanguageType.Japanese)
    {
        fx = new AlarmEditorFixture(catalogue);
        // The audio system and the language are in place before OpenScene, so the screen is built
        // with both.
        AudioSystem.Install(fx.World, new SilentAudioOutput(), fx.Owned);
        fx.Texts.CurrentLanguage = language;
        fx.OpenScene();
        fx.Tap("AlarmManager/Add");
        fx.Tap("Editor/Area/Content/Voice0");
        Assert.True(fx.Settings.VoicePanel.IsOpen);
    }

    private string Caption(int row) => fx.Node($"VoicePanel/Panel/List/Content/Row{row}/Caption").GetComponentInChildren<Label>()!.Text;

    [Theory]
    [InlineData(LanguageType.Japanese, "おはよう！", "朝だよ、起きて！")]
    [InlineData(LanguageType.English, "Good morning!", "It's morning, wake up!")]
    public void RowsAndSlotsShowWhatTheVoiceSaysInTheInterfaceLanguage(LanguageType language, string first, string second)
    {
        // The third entry is a user voice without a spoken text, so its caption falls back to the
        // file name without the extension.
        Open([BuiltIn("alarm_ohayou.wav"), BuiltIn("alarm_asadayo.wav"), new("/user/voice_07.wav", "voice_07.wav", "m07", false)], language);
        Assert.Equal([first, second, "voice_07"], [Caption(0), Caption(1), Caption(2)]);
        fx.Tap("VoicePanel/Panel/List/Content/Row1/Select");
        Assert.Equal(second, fx.Node("Editor/Area/Content/Voice0/Value").GetComponentInChildren<Label>()!.Text);
        // Only the first slot was opened, yet the choice is expected to show in the second slot
        // too.
        Assert.Equal(second, fx.Node("Editor/Area/Content/Voice1/Value").GetComponentInChildren<Label>()!.Text);
    }

    [Fact]
    public void PlayPreviewsTheVoiceOnTheAlarmStreamWithALogLineAndCloseStopsIt()
    {
        Open([BuiltIn("alarm_ohayou.wav"), BuiltIn("alarm_asadayo.wav")]);
        fx.Tap("VoicePanel/Panel/List/Content/Row1/Play");

        var preview = fx.Settings.VoicePanel.Preview;
        Assert.NotNull(preview);
        Assert.Equal(StreamType.STREAM_ALARM, preview.Stream);
        Assert.Contains(log.Lines, l => l.Contains("VoicePreview - \"alarm_asadayo.wav\" plays on the alarm stream (STREAM_ALARM)", StringComparison.Ordinal));
        // Finding the same voice in the mixer shows that the preview really plays and is not just
        // remembered by the panel.
        Assert.Contains(fx.World.Services.Get<AudioMixer>().Voices, v => v == preview);

        fx.Tap("VoicePanel/Panel/Close");
        Assert.Null(fx.Settings.VoicePanel.Preview);
    }

    [Fact]
    public void ALongListScrollsWithTheWheelAndTheKeysAndNeverShowsARowOutsideThePanel()
    {
        // Thirty rows are far more than the window holds, and the padded numbers make each file
        // name easy to match to its row.
        var many = Enumerable.Range(0, 30).Select(i => new SoundData($"/user/v{i:00}.wav", $"v{i:00}.wav", string.Empty, false)).ToList();
        Open(many);
        var window = fx.Node("VoicePanel/Panel/List");
        var rows = fx.Node("VoicePanel/Panel/List/Content").Children;

        // A row counts as shown only if it lies wholly inside the window, with one unit of
        // tolerance; a row cut by an edge must be hidden. That leaves 10 or 11 rows, depending on
        // how they line up with the edges.
        void AssertOnlyRowsInsideShow()
        {
            foreach (var row in rows)
            {
                var inside = row.Rect.Y >= window.Rect.Y - 1 && row.Rect.Bottom <= window.Rect.Bottom + 1;
                Assert.Equal(inside, ScrollWindow.Shows(row));
            }

            Assert.InRange(rows.Count(ScrollWindow.Shows), 10, 11);
        }

        AssertOnlyRowsInsideShow();
        Assert.False(ScrollWindow.Shows(rows[29]));

        // The wheel distance is larger than the list needs, so the list has to stop at its end
        // with the last row in view and the window still full.
        fx.Host.Inject(InputEvent.Scroll(window.Rect.Center, -100));
        fx.Host.Step();
        Assert.True(ScrollWindow.Shows(rows[29]));
        Assert.False(ScrollWindow.Shows(rows[0]));
        AssertOnlyRowsInsideShow();

        // Keys: Down from no highlight goes to the first row and scrolls it back in; Up wraps to the last.
        fx.Host.Press(Key.Down);
        Assert.Equal(0, fx.Settings.VoicePanel.Highlighted);
        Assert.True(ScrollWindow.Shows(rows[0]));
        fx.Host.Press(Key.Up);
        Assert.Equal(29, fx.Settings.VoicePanel.Highlighted);
        Assert.True(ScrollWindow.Shows(rows[29]));
        AssertOnlyRowsInsideShow();

        // A drag down moves the list back toward its top.
        var before = fx.Node("VoicePanel/Panel/List/Content").Position.Y;
        // Ten moves of 40 and a release at the same point make 400, and the content must have
        // moved by that amount. The list starts from its bottom end, which leaves room for it.
        var start = window.Rect.Center;
        fx.Host.Inject(InputEvent.Down(start));
        fx.Host.Step();
        for (var i = 1; i <= 10; i++)
        {
            fx.Host.Inject(InputEvent.Move(start + new Vector2(0, 40 * i)));
            fx.Host.Step();
        }

        fx.Host.Inject(InputEvent.Up(start + new Vector2(0, 400)));
        fx.Host.Step();
        Assert.Equal(before + 400, fx.Node("VoicePanel/Panel/List/Content").Position.Y, 1);
        AssertOnlyRowsInsideShow();

        // The drag did not move the highlight from row 29, so Enter picks that voice. It is read
        // from the editor's temporary alarm because nothing has been saved yet.
        fx.Host.Press(Key.Enter);
        fx.Host.Run(0.5f);
        Assert.False(fx.Settings.VoicePanel.IsOpen);
        Assert.Equal("/user/v29.wav", fx.Settings.Editor.alarmInstance_temp!.extraSetting.alarmVoiceSlot1_clipName);
    }
}
