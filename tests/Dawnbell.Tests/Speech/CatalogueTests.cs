/*
 * Checks how line bundles are opened from a folder, indexed by situation and closed again, with
 * some smaller rules on comparing lines and on the hours of the day. Each test writes its bundles
 * into a temporary folder, opens them through the shared LineBundles and passes the result to the
 * index. The index is also given a function that returns the bundles loaded at the moment of
 * asking, which lets it rebuild a set after one has been closed. xUnit makes a new instance for
 * each test, so folder, bundles and index start empty every time.
 */
using Dawnbell.Speech;
using Dawnbell.Tests.Frame;
using Line = Dawnbell.Tests.Speech.LineBundleWriter.Line;

namespace Dawnbell.Tests.Speech;

public sealed class CatalogueTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly LineBundles bundles;
    private readonly UseDescriptionIndex index;

    public CatalogueTests()
    {
        bundles = new LineBundles(folder.Path);
        index = new UseDescriptionIndex(() => bundles.Loaded);
    }

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_bundle_read_ahead_opens_from_that_read_waiting_for_it_when_it_has_not_ended()
    {
        LineBundleWriter.Write(folder.Path, "a", "p.a", [new Line("1", "画面タッチ", "なあに", "c1")]);
        // The read is only queued here and runs when RunQueued is called, which is why Loaded is
        // still empty after ReadAhead.
        var reads = new Stage.DeferredWork();
        bundles.ReadAhead("a", reads);
        Assert.Empty(bundles.Loaded);

        // Opened afresh the bundle would now be unknown: what opens is the read ahead, ended on another thread meanwhile.
        File.Delete(bundles.PathOf("a") + ".json");
        // The queued read needs a thread of its own: Open waits for it on the test's thread, so
        // running it there after Open would never be reached. The short sleep gives Open time to
        // start waiting first.
        var worker = new Thread(() =>
        {
            Thread.Sleep(100);
            reads.RunQueued();
        });
        worker.Start();
        index.AddSpeakPartToUseDescDic(bundles.Open("a"));
        worker.Join();
        Assert.Equal(["1"], index.GetUseDesc(CharacterLines.TouchUseDescription)!.serifuList.Select(p => p.id));
    }

    [Fact]
    public void Lines_are_indexed_by_situation_with_slashes_and_dots_read_as_underscores()
    {
        // The slash becomes an underscore when the line is added, and the line itself then carries
        // the changed name. A query has its dots changed but not its slashes, so 挨拶.朝 finds the
        // set while 挨拶/朝 finds nothing.
        LineBundleWriter.Write(folder.Path, "a", "p.a", [new Line("1", "挨拶/朝", "おはよう", "c1"), new Line("2", "画面タッチ", "なあに", "c2")]);
        index.AddSpeakPartToUseDescDic(bundles.Open("a"));
        Assert.Equal(["1"], index.GetUseDesc("挨拶_朝")!.serifuList.Select(p => p.id));
        Assert.Equal(["1"], index.GetUseDesc("挨拶.朝")!.serifuList.Select(p => p.id));
        Assert.Null(index.GetUseDesc("挨拶/朝"));
        Assert.Equal("挨拶_朝", index.GetSpeakPart("1")!.useDescription);
    }

    [Fact]
    public void The_first_line_of_an_id_wins_and_adding_a_bundle_again_changes_nothing()
    {
        // Three lines go in and two come out: the second line with id 1 is dropped although its
        // text and clip differ. Adding the bundle again meets only known ids.
        LineBundleWriter.Write(folder.Path, "a", "p.a", [new Line("1", "画面タッチ", "first", "c1"), new Line("1", "画面タッチ", "second", "c2"), new Line("2", "画面タッチ", "other", "c2")]);
        var bundle = bundles.Open("a");
        index.AddSpeakPartToUseDescDic(bundle);
        index.AddSpeakPartToUseDescDic(bundle);
        Assert.Equal(["first", "other"], index.GetUseDesc("画面タッチ")!.serifuList.Select(p => p.Text));
    }

    [Fact]
    public void A_set_whose_bundle_was_closed_is_rebuilt_from_the_bundles_open_now()
    {
        LineBundleWriter.Write(folder.Path, "ja", "p.ja", [new Line("ja1", "画面タッチ", "なあに", "c1")]);
        LineBundleWriter.Write(folder.Path, "en", "p.en", [new Line("en1", "画面タッチ", "What is it?", "c1")]);
        index.AddSpeakPartToUseDescDic(bundles.Open("ja"));
        // Keeps the set built from the first bundle, to show below that the rebuilt one differs in
        // content and does not merely gain a line.
        var before = index.GetUseDesc("画面タッチ")!;
        bundles.Close("ja");
        index.AddSpeakPartToUseDescDic(bundles.Open("en"));
        Assert.Equal(["en1"], index.GetUseDesc("画面タッチ")!.serifuList.Select(p => p.id));
        Assert.False(UseDescriptionSet.Compare(before, index.GetUseDesc("画面タッチ")));
    }

    [Fact]
    public void Nothing_added_or_nothing_readable_finds_nothing()
    {
        Assert.Null(index.GetUseDesc("画面タッチ"));
        // Open returns null for a bundle it can't find or read, so the index must accept null and
        // add nothing.
        index.AddSpeakPartToUseDescDic(null);
        Assert.Null(bundles.Open("missing"));
        Directory.CreateDirectory(Path.Combine(folder.Path, LineBundles.BuiltInFolder));
        File.WriteAllText(Path.Combine(folder.Path, LineBundles.BuiltInFolder, "broken"), "not a zip");
        // The description file is needed beside the bad archive, since without it the bundle would
        // count as unknown and the archive would not be the reason for the failure.
        File.WriteAllText(Path.Combine(folder.Path, LineBundles.BuiltInFolder, "broken.json"), "{}");
        using var log = new LogCapture();
        Assert.Null(bundles.Open("broken"));
        Assert.Contains(log.Lines, l => l.Contains("is not the line bundle broken", StringComparison.Ordinal));
    }

    [Fact]
    public void A_phrase_finds_its_clip_in_the_bundle_of_its_pack_and_only_while_that_bundle_is_open()
    {
        // The line has two pieces: なあに with the recorded clip c1, and {name}, which has no clip
        // until one made at run time is attached.
        LineBundleWriter.Write(folder.Path, "pack_a", "pack.a", [new Line("1", "画面タッチ", "なあに", "c1", "{name}")]);
        var line = bundles.Open("pack_a")!.SpeakPartLists[0][0];
        Assert.Equal("c1", line.PhraseList[0].Clip!.Name);
        Assert.Null(line.PhraseList[1].Clip);
        var made = Sound.AudioRig.Tone("made", 0.1f);
        line.PhraseList[1].Attach(made);
        Assert.Same(made, line.PhraseList[1].Clip);
        // Closing the bundle takes the recorded clip away from lines still held elsewhere, so
        // holders must check IsLive before speaking such a line.
        bundles.Close("pack_a");
        Assert.Null(line.PhraseList[0].Clip);
        Assert.False(line.IsLive);
    }

    [Fact]
    public void Lines_compare_by_their_content_with_absent_and_empty_texts_alike()
    {
        var a = SpeakPart.Script("ゆうき");
        var b = SpeakPart.Script("ゆうき");
        // With equal ids, only the remaining content can decide the comparison.
        b.id = a.id;
        Assert.True(SpeakPart.Compare(a, b));
        Assert.True(SpeakPart.Compare(null, null));
        Assert.False(SpeakPart.Compare(a, null));
        b.PhraseList[0].ClipName = "x";
        Assert.False(SpeakPart.Compare(a, b));
        // Two empty lists do not count as equal, unlike two null lines above.
        Assert.False(SpeakPart.CompareLists([], []));
        Assert.True(SpeakPart.CompareLists([a], [a]));
        Assert.Equal("id:[" + a.id + "] text:[ゆうき] face: motion:", a.ToString());
    }

    /// <summary>
    /// Both edges of each part are covered: morning is 6 to 11, noon 12 to 17, and night runs from
    /// 18 over midnight to 5.
    /// </summary>
    [Theory]
    [InlineData(5, TimeZoneOfDay.Night)]
    [InlineData(6, TimeZoneOfDay.Morning)]
    [InlineData(11, TimeZoneOfDay.Morning)]
    [InlineData(12, TimeZoneOfDay.Noon)]
    [InlineData(17, TimeZoneOfDay.Noon)]
    [InlineData(18, TimeZoneOfDay.Night)]
    [InlineData(0, TimeZoneOfDay.Night)]
    public void Hours_map_to_parts_of_the_day(int hour, TimeZoneOfDay zone) => Assert.Equal(zone, TimesOfDay.Of(hour));
}
