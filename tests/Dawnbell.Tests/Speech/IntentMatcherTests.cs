/*
 * Checks how an utterance is matched to an intent by the regular expressions and entity words of a
 * JSON table. The Matcher helper parses a table and builds a new DFC from it, and LookUp then
 * returns whether something matched, along with the result, the intent's id, its score and a flag
 * for a search ended early. The tests fix the scoring, the order between equal intents, the
 * refusal of short or forbidden words, and the handling of bad or slow patterns.
 */
using Dawnbell.Speech;
using Dawnbell.Tests.Frame;

namespace Dawnbell.Tests.Speech;

public class IntentMatcherTests
{
    /// <summary>A small table: greetings (two intents share a keyword, one with priority), the time, thanks, an entity of foods, a forbidden-word intent.</summary>
    private const string Table = """
        {
          "entities": [
            { "keyword": "food", "words": ["ramen", "sushi", "カレー"] },
            { "keyword": "food", "words": ["duplicate"] }
          ],
          "intents": [
            { "keyword": "greet_plain", "response": ["挨拶"], "phrases": [ { "keyword": "おはよう" }, { "keyword": "good-morning" } ] },
            { "keyword": "greet_morning", "response": ["挨拶_朝"], "phrases": [ { "keyword": "おはよう" } ], "yuusenJuni": 2.5 },
            { "keyword": "time", "response": ["会話_時刻"], "phrases": [ { "keyword": "what time" }, { "keyword": "何時" } ] },
            { "keyword": "genki", "response": ["会話_元気"], "phrases": [ { "keyword": "元気?" } ] },
            { "keyword": "dog", "response": ["会話_犬"], "phrases": [ { "keyword": "犬" }, { "keyword": "a" } ] },
            { "keyword": "thanks_a", "response": ["会話_お礼"], "phrases": [ { "keyword": "thank" } ] },
            { "keyword": "thanks_b", "response": ["会話_お礼"], "phrases": [ { "keyword": "thank" } ] },
            { "keyword": "eat", "response": ["会話_ごはん"], "phrases": [ { "keyword": "hungry", "EntitiesID": ["food", "missing"] } ] },
            { "keyword": "broken", "response": [], "phrases": [ { "keyword": "(unclosed" } ] },
            { "keyword": "99_NG word Intent", "response": [], "phrases": [ { "keyword": "rude" } ] },
            { "keyword": "time", "response": ["duplicate"], "phrases": [ { "keyword": "doubled" } ] }
          ]
        }
        """;

    /// <summary>
    /// Some tables below have no entities at all, so both the container and the DFC must cope with
    /// that.
    /// </summary>
    private static DFC Matcher(string json = Table)
    {
        var table = IntentsEntitiesJsonContainer.FromJson(json);
        Assert.NotNull(table);
        return new DFC(table.entities, table.intents);
    }

    /// <summary>
    /// The score is the length of the matched text plus 1000 for each point of priority: おはよう gives
    /// 4 + 2.5 * 1000 = 2504 and beats greet_plain, which scores 4. The pattern 元気? scores 2 and
    /// not 3, as its question mark is part of the expression. An entity word counts by its own
    /// length, so sushi gives 5 under the phrase hungry. On equal scores the earlier intent wins,
    /// as with thanks_a.
    /// </summary>
    [Theory]
    [InlineData("what time is it?", "time", "what time", 9)]
    [InlineData("What TIME", "time", "what time", 9)]
    [InlineData("今何時？", "time", "何時", 2)]
    [InlineData("おはようございます", "greet_morning", "おはよう", 2504)]
    [InlineData("good morning!", "greet_plain", "good-morning", 12)]
    [InlineData("元気", "genki", "元気?", 2)]
    [InlineData("犬", "dog", "犬", 1)]
    [InlineData("thank you", "thanks_a", "thank", 5)]
    [InlineData("i want sushi", "eat", "hungry", 5)]
    [InlineData("カレー食べたい", "eat", "hungry", 3)]
    public void An_utterance_matches_the_intent_with_the_best_score(string input, string intent, string phrase, int score)
    {
        Assert.True(Matcher().LookUp(input, out var result, out var best, out var id, out var searchScore));
        Assert.Equal((intent, intent, phrase, "true", score, false), (id, result.responseID, result.phrase, result.matchFlag, searchScore, best));
    }

    /// <summary>
    /// もう is refused outright with -1, while the others are searched or skipped with 0. The single
    /// letter a finds nothing although dog lists it, and the forbidden-word intent is not reached
    /// through its own phrase rude.
    /// </summary>
    [Theory]
    [InlineData("もう", -1)]
    [InlineData("a", 0)]
    [InlineData("", 0)]
    [InlineData("hello world", 0)]
    [InlineData("rude", 0)]
    public void An_utterance_that_matches_nothing_is_unmatched(string input, int score)
    {
        Assert.False(Matcher().LookUp(input, out var result, out var best, out _, out var searchScore));
        Assert.Equal((LookUpResult.Unmatch, false, score), (result, best, searchScore));
    }

    [Fact]
    public void A_masked_word_reports_the_forbidden_word_intent()
    {
        // LookUp returns false here although the result carries the match flag "true" and an
        // intent id, so a caller has to look at the result to tell this case from a plain miss.
        Assert.False(Matcher().LookUp("you **", out var result, out _, out var id, out var score));
        Assert.Equal((new LookUpResult("99_NG word Intent", "NGワード", "true"), "99_NG word Intent", -1), (result, id, score));
    }

    [Fact]
    public void A_huge_priority_ends_the_search_on_its_first_match_without_overflowing()
    {
        // The first intent gets about 1000000 * 1000 and passes the limit that ends the search.
        // The second would match more text with a far higher priority, so getting "first" back
        // shows that it was not considered.
        var matcher = Matcher("""
            {"intents":[
              {"keyword":"first","phrases":[{"keyword":"hello"}],"yuusenJuni":1000000},
              {"keyword":"later","phrases":[{"keyword":"hello there"}],"yuusenJuni":1e300}]}
            """);
        Assert.True(matcher.LookUp("hello there", out _, out var best, out var id, out var score));
        Assert.Equal(("first", true), (id, best));
        Assert.True(score >= DFC.BEST_ANSWER_CHARACTER);
    }

    [Fact]
    public void Bad_patterns_are_skipped_with_a_log_line_and_a_pathological_one_runs_out_of_time()
    {
        // The capture has to exist before the matcher is built, so that messages written while
        // building it are caught too.
        using var log = new LogCapture();
        var matcher = Matcher("""
            {"intents":[
              {"keyword":"slow","phrases":[{"keyword":"(a+)+b"}]},
              {"keyword":"broken","phrases":[{"keyword":"[unclosed"}]},
              {"keyword":"plain","phrases":[{"keyword":"aaa"}]}]}
            """);
        var started = System.Diagnostics.Stopwatch.StartNew();
        // Forty letters a without a b make (a+)+b try an exponential number of splits. Each
        // pattern has a time limit, after which the search goes on to the next one, so plain still
        // matches.
        Assert.True(matcher.LookUp(new string('a', 40) + "!", out _, out _, out var id, out _));
        Assert.Equal("plain", id);
        Assert.True(started.Elapsed < TimeSpan.FromSeconds(5), $"the look-up took {started.Elapsed}");
        Assert.Contains(log.Lines, l => l.Contains("\"(a+)+b\" took longer than", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Contains("\"[unclosed\" is not a regular expression", StringComparison.Ordinal));
    }

    [Fact]
    public void A_table_with_repeated_ids_keeps_the_first_of_each()
    {
        var matcher = Matcher();
        Assert.Equal(["ramen", "sushi", "カレー"], matcher.endic["food"].words);
        Assert.Equal("会話_時刻", matcher.Find("time")!.response[0]);
        // The dictionary keeps the order of the table, which the rule that the earlier intent wins
        // on equal scores depends on.
        Assert.Equal("greet_plain", matcher.indic.Keys.First());
        // The second intent named time is dropped as a whole; its phrase is not merged into the
        // first.
        Assert.False(matcher.LookUp("doubled", out _, out _, out _, out _));
    }

    [Fact]
    public void The_recogniser_alternatives_lose_empty_single_letter_and_excepted_texts()
    {
        // A single kana is dropped and so is 女, but 犬 stays, so a single kanji is not refused for
        // its length alone.
        Assert.Equal(["犬", "おはよう"], DFC.EvaluateResult(["", "あ", "女", "犬", "おはよう"]));
    }
}
