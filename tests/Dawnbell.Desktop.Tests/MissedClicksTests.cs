namespace Dawnbell.Desktop.Tests;

public sealed class MissedClicksTests
{
    /// <summary>
    /// Polls separated by " | ": the raw edges that arrived by the time of the poll ("p" press, "r" release of button 1,
    /// "w" a wheel notch, "P"/"R" the right button), then "@" and raylib's state of button 1 after the poll ("d" held,
    /// "u" up); a trailing "!" marks a poll with the pointer off the window. <paramref name="added"/> lists the clicks
    /// added after each poll.
    /// </summary>
    [Theory]
    [InlineData("a tap between two polls", "pr@u", "1")]
    [InlineData("four taps between two polls", "prprprpr@u", "4")]
    [InlineData("four taps, one poll each", "pr@u | pr@u | pr@u | pr@u", "1 1 1 1")]
    [InlineData("a held click raylib saw", "p@d | @d | r@u", "0 0 0")]
    [InlineData("a quick click raylib saw", "p@d | r@u", "0 0")]
    [InlineData("the press came after raylib's poll, raylib sees it at the next", "p@u | @d | r@u", "0 0 0")]
    [InlineData("the tap came after raylib's poll, lost in the next", "p@u | r@u", "0 1")]
    [InlineData("the release came after raylib's poll, seen with its press at the next", "pr@u | @u", "1 0")]
    [InlineData("raylib showed the press before its raw edge came", "@d | pr@u", "0 0")]
    [InlineData("raylib showed the press before its raw edge came, held", "@d | p@d | r@u", "0 0 0")]
    [InlineData("a tap lost before a press raylib saw", "prp@d | r@u", "1 0")]
    [InlineData("a tap lost after a release raylib saw", "p@d | rpr@u", "0 1")]
    [InlineData("two presses raylib merged into one", "p@d | rp@d | r@u", "0 0 1")]
    [InlineData("a lost tap waits while raylib shows a press", "p@d | rpr@d | @u", "0 0 1")]
    [InlineData("a tap off the window", "pr@u!", "0")]
    [InlineData("pressed off the window, released on it", "p@u! | r@u", "0 0")]
    [InlineData("a tap that ends as the pointer leaves", "p@u | r@u!", "0 0")]
    [InlineData("wheel notches are no clicks", "wwww@u", "0")]
    [InlineData("the right button is another's", "PRPR@u", "0")]
    [InlineData("a tap of each button", "pPRr@u", "1")]
    [InlineData("a release with no press heard", "r@u | pr@u", "0 1")]
    public void RawTapsRaylibDidNotShowAreAddedOnce(string name, string polls, string added)
    {
        Assert.False(string.IsNullOrEmpty(name));
        var missed = new MissedClicks(1);
        var wasDown = false;
        var counts = new List<int>();
        foreach (var poll in polls.Split(" | "))
        {
            var (edges, state) = (poll[..poll.IndexOf('@')], poll[(poll.IndexOf('@') + 1)..]);
            var raw = edges.Select(c => c switch
            {
                'p' => new ButtonEdge(1, true),
                'r' => new ButtonEdge(1, false),
                'P' => new ButtonEdge(3, true),
                'R' => new ButtonEdge(3, false),
                _ => new ButtonEdge(4, true),
            }).SelectMany(e => e.Button == 4 ? [e, e with { Down = false }] : new[] { e }).ToArray();
            var isDown = state[0] == 'd';
            counts.Add(missed.Count(raw, wasDown, isDown, onWindow: !state.EndsWith('!')));
            wasDown = isDown;
        }

        Assert.Equal(added, string.Join(' ', counts));
    }
}
