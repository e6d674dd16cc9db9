/*
 * Writes a stamp count straight into the running program's store, opens the stamp card through the
 * menu and checks it as label text and as pixels. The locale is passed as LANG to a fresh data
 * folder, so each run starts in the language whose wording it expects.
 */
using Dawnbell.EndToEnd.Support;

namespace Dawnbell.EndToEnd;

/// <summary>The stamp card in a real window, in both languages.</summary>
public class StampEndToEndTests
{
    [DisplayTheory]
    [InlineData("en_US.UTF-8", "This card: 12 of 30", "Cards completed: 1")]
    [InlineData("ja_JP.UTF-8", "今のカード：12 / 30", "完成したカード：1")]
    public void TheCardShowsTheStoredStamps(string locale, string daily, string complete)
    {
        var data = Directory.CreateTempSubdirectory("dawnbell-e2e-stamps-").FullName;
        using (var first = DawnbellProcess.StartWithEnvironment(new Dictionary<string, string> { ["LANG"] = locale }, data, "--scene", "HomeScene"))
        {
            Assert.True(first.WaitForScene("HomeScene"), first.LogTail());
            // Stored before the card is opened; the 12, 30 and 1 in this JSON are the numbers
            // expected in the labels.
            first.Send("store", ("key", "STAMP_SEAT_INFO"), ("set", "{\"PushedStampCount\":12,\"PushedCompleteStampCount\":1,\"MaxStampCount\":30,\"MaxCompleteCount\":5}"), ("type", "string"));
            first.Send("wait", ("seconds", 1.5));
            first.SkipTutorial();
            first.Tap("Canvas/HomeBar/MenuButton");
            first.Send("wait", ("seconds", 1.1));
            first.Tap("Canvas/MenuPanel/Card/Stamp");
            Assert.True(first.WaitForScene("StampScene"), first.LogTail());
            first.Send("wait", ("seconds", 1.6));

            Assert.Equal(daily, first.FindNode("Canvas/Card/DailyCount")?["text"]?.GetValue<string>());
            Assert.Equal(complete, first.FindNode("Canvas/Card/CompleteCount")?["text"]?.GetValue<string>());
            // The first two letters of the locale keep the pictures apart: stamps-en and
            // stamps-ja.
            using var shot = Screenshot.Take(first, "stamps-" + locale[..2]);

            // The twelfth stamp is pushed (accent pink), the thirteenth is not (light).
            var pushed = shot.Mean(0.37, 0.36, 0.02, 0.02);
            // Same row and patch size as the twelfth stamp, further right. Green tells them apart:
            // below 160 when pushed, above 200 when not.
            var empty = shot.Mean(0.53, 0.36, 0.02, 0.02);
            Assert.True(pushed.R > 200 && pushed.G < 160, $"stamp 12 looks {pushed}");
            Assert.True(empty.G > 200, $"stamp 13 looks {empty}");
            Assert.True(first.Quit());
        }
    }
}
