/*
 * Drives the home screen's speech box on a headless host and checks its state, transparency and
 * text position as simulated time passes. The constructor switches subtitles on, registers a
 * screen that holds only the box, loads it and runs half a second before fetching the box from the
 * services. The tests then set the text, run the host and compare. Scrolling moves the text node
 * towards negative Y, which is how they tell progress from a restart.
 */
using System.Numerics;
using Dawnbell.Screens;
using Dawnbell.Speech;
using Dawnbell.Testing;

namespace Dawnbell.Tests.Speech;

public sealed class SerifuBoxTests : IDisposable
{
    private const string Short = "おはよう！";
    private readonly HeadlessHost host = new();
    private readonly Home_SerifuBox box;

    public SerifuBoxTests()
    {
        host.Store.SetInt("JIMAKU_HYOUJI", 0);
        ScreenRegistry.Register(host.World, "BoxScreen", canvas => Home_SerifuBox.Build(canvas, new Vector2(0, -250), 10));
        host.World.Scenes.LoadScene("BoxScreen");
        host.Run(0.5f);
        box = host.World.Services.Get<Home_SerifuBox>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Repeats the word 120 times, so a five-character word gives 600 characters, enough to
    /// overflow the box and make it scroll.
    /// </summary>
    private static string Long(string word) => string.Concat(Enumerable.Repeat(word, 120));

    [Fact]
    public void A_short_text_fades_in_centred_and_never_scrolls()
    {
        box.text = Short;
        host.Run(1);
        Assert.Equal(SerifuBoxState.Show_LineIsLessOrEqualThan2, box.State);
        Assert.Equal(1f, box.Group.Alpha);
        Assert.True(box.TextUI.Node.Position.Y >= 0, "centred in the view");
        host.Run(5);
        Assert.Equal(SerifuBoxState.Show_LineIsLessOrEqualThan2, box.State);
    }

    [Fact]
    public void A_long_text_waits_the_reading_pause_then_scrolls_to_its_last_line_and_stops()
    {
        box.text = Long("あいうえお");
        host.Run(1.5f);
        // Nothing has moved after 1.5 s, and scrolling must begin within the next 1.5 s, so the
        // reading pause may last up to about 3 s.
        Assert.Equal(Vector2.Zero, box.TextUI.Node.Position);
        Assert.True(host.RunUntil(() => box.State == SerifuBoxState.Show_IsScrolling, 1.5f));
        var overflow = box.TextUI.LaidOutHeight - box.verticalHeight;
        Assert.True(overflow > 200, $"overflow {overflow}");
        host.Run(1);
        // The host ran one second since scrolling was seen, so this distance is also the speed in
        // units per second.
        var pace = -box.TextUI.Node.Position.Y;
        Assert.InRange(pace, 20, 80);
        Assert.True(host.RunUntil(() => box.State == SerifuBoxState.Show_Stopped, 60));
        // The scroll ends once the text has moved up by exactly the height that did not fit, give
        // or take one unit.
        Assert.Equal(-overflow, box.TextUI.Node.Position.Y, 1f);
    }

    [Fact]
    public void The_same_text_while_it_scrolls_changes_nothing_and_after_a_hide_shows_afresh()
    {
        var text = Long("かきくけこ");
        box.text = text;
        Assert.True(host.RunUntil(() => box.State == SerifuBoxState.Show_IsScrolling, 5));
        host.Run(1);
        var y = box.TextUI.Node.Position.Y;
        box.text = text;
        host.Step();
        // Y falls while scrolling, so a restart from the top would put it back at 0, above the
        // earlier value, and fail here.
        Assert.True(box.TextUI.Node.Position.Y <= y);
        Assert.Equal(SerifuBoxState.Show_IsScrolling, box.State);

        box.Hide(forceHide: true);
        host.Run(1);
        Assert.Equal((SerifuBoxState.Hide, 0f, ""), (box.State, box.Group.Alpha, box.TextUI.Text));
        box.text = text;
        host.Run(0.5f);
        Assert.Equal((text, 0f), (box.TextUI.Text, box.TextUI.Node.Position.Y));
        Assert.Equal(1f, box.Group.Alpha);
    }

    [Fact]
    public void A_different_text_while_one_scrolls_starts_again_from_the_top()
    {
        box.text = Long("さしすせそ");
        Assert.True(host.RunUntil(() => box.State == SerifuBoxState.Show_IsScrolling, 5));
        host.Run(1);
        box.text = Long("たちつてと");
        host.Run(0.5f);
        Assert.Equal(Vector2.Zero, box.TextUI.Node.Position);
        Assert.StartsWith("たちつてと", box.TextUI.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void With_subtitles_off_a_text_leaves_the_box_transparent()
    {
        host.Store.SetInt("JIMAKU_HYOUJI", 2);
        box.text = Short;
        host.Run(1);
        // Even a forced show must not override the subtitle setting of 2.
        box.Show(forceShow: true);
        host.Run(1);
        Assert.Equal((SerifuBoxState.Hide, 0f), (box.State, box.Group.Alpha));
    }

    [Fact]
    public void Hide_delay_waits_for_the_scroll_to_end()
    {
        box.text = Long("なにぬねの");
        Assert.True(host.RunUntil(() => box.State == SerifuBoxState.Show_IsScrolling, 5));
        box.HideDelay(waitUntilScrollFinish: true);
        // Two seconds pass without hiding because the request is held back until scrolling is
        // over.
        host.Run(2);
        Assert.Equal(SerifuBoxState.Show_IsScrolling, box.State);
        Assert.True(host.RunUntil(() => box.State == SerifuBoxState.Hide, 60));
    }
}
