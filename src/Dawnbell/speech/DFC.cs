using System.Globalization;
using System.Text.RegularExpressions;
using Dawnbell.Engine;

namespace Dawnbell.Speech;

/// <summary>
/// The intent matcher: maps one utterance to an intent of a conversation table. Every phrase keyword and entity word
/// is a regular expression; each that occurs in the lower-cased utterance is a candidate scored by the length of its
/// match plus the intent's priority × 1000, and the best candidate wins (ties go to the earlier one, in table order).
/// Tables come with downloaded voice sets, so every pattern runs with <see cref="MatchTimeout"/>, and a pattern that
/// does not compile is skipped (logged once, when the table is loaded).
/// </summary>
public sealed class DFC
{
    /// <summary>The intent id reported for a masked (forbidden) word; its phrases never match.</summary>
    public const string NGUseDesc = "99_NG word Intent";

    /// <summary>A candidate scoring this much or more ends the search at once.</summary>
    public const int BEST_ANSWER_CHARACTER = 999999999;

    /// <summary>How many candidates a look-up records at most.</summary>
    public const int MaxCandidates = 10;

    /// <summary>The recogniser's mask of an offensive word.</summary>
    public const string MaskedWord = "**";

    /// <summary>How long one pattern may search one utterance.</summary>
    public static readonly TimeSpan MatchTimeout = TimeSpan.FromMilliseconds(100);

    /// <summary>Utterances that never match.</summary>
    public static readonly IReadOnlyList<string> exceptionWords = ["いや", "もう", "女", "目"];

    private static readonly CultureInfo LowerCaseCulture = CultureInfo.GetCultureInfo("en-US");

    private readonly Dictionary<string, Regex?> patterns = new(StringComparer.Ordinal);

    public DFC(IEnumerable<Entity> entities, IEnumerable<Intent> intents) => ConvertToDictionary(entities, intents);

    /// <summary>The entities by keyword.</summary>
    public Dictionary<string, Entity> endic { get; } = new(StringComparer.Ordinal);

    /// <summary>The intents by keyword, in table order.</summary>
    public OrderedDictionary<string, Intent> indic { get; } = new(StringComparer.Ordinal);

    /// <summary>True for a kanji: U+4E00 to U+9FCF, U+F900 to U+FAFF and U+3400 to U+4DBF.</summary>
    public static bool IsKanji(char c) => c is (>= '\u4E00' and <= '\u9FCF') or (>= '\uF900' and <= '\uFAFF') or (>= '\u3400' and <= '\u4DBF');

    /// <summary>A recogniser's alternatives without the empty ones, single non-kanji characters and single excepted kanji.</summary>
    public static List<string> EvaluateResult(IEnumerable<string> texts) =>
        [.. texts.Where(t => !string.IsNullOrEmpty(t) && !(t.Length == 1 && (!IsKanji(t[0]) || exceptionWords.Contains(t))))];

    /// <summary>A keyword made a pattern: "?" and "!" removed, "-" made a space.</summary>
    public static string CleanKeyword(string keyword) => keyword.Replace("?", "", StringComparison.Ordinal).Replace("-", " ", StringComparison.Ordinal).Replace("!", "", StringComparison.Ordinal);

    /// <summary>Replaces the table.</summary>
    public void UpdateContent(IntentsEntitiesJsonContainer container)
    {
        ArgumentNullException.ThrowIfNull(container);
        ConvertToDictionary(container.entities, container.intents);
    }

    /// <summary>
    /// Matches <paramref name="input"/>; true when an intent matched. <paramref name="bestAnswer"/> tells whether the
    /// search ended on a best answer, <paramref name="intentID"/> is the matched intent's keyword and
    /// <paramref name="searchScore"/> the winning score (-1 for an excepted or masked utterance, 0 for no match).
    /// </summary>
    public bool LookUp(string input, out LookUpResult lookUpResult, out bool bestAnswer, out string intentID, out int searchScore)
    {
        bestAnswer = false;
        intentID = "";
        if (exceptionWords.Contains(input))
        {
            lookUpResult = LookUpResult.Unmatch;
            searchScore = -1;
            return false;
        }

        if (input.Contains(MaskedWord, StringComparison.Ordinal))
        {
            lookUpResult = new LookUpResult(NGUseDesc, "NGワード", "true");
            intentID = NGUseDesc;
            searchScore = -1;
            return false;
        }

        var lower = input.ToLower(LowerCaseCulture);
        var candidates = new Candidates();
        if (lower.Length > 0)
        {
            bestAnswer = Search(lower, candidates);
        }

        if (candidates.Best() is not { } best)
        {
            lookUpResult = LookUpResult.Unmatch;
            searchScore = 0;
            return false;
        }

        intentID = best.IntentId;
        lookUpResult = new LookUpResult(best.IntentId, best.Phrase.keyword, "true");
        searchScore = best.Score;
        return true;
    }

    /// <summary>The intent of that keyword, or null.</summary>
    public Intent? Find(string keyword) => indic.GetValueOrDefault(keyword);

    private static int Bonus(Intent intent) =>
        intent.yuusenJuni > 0 ? (int)Math.Min(Math.Truncate(intent.yuusenJuni * 1000), BEST_ANSWER_CHARACTER) : 0;

    private static int Score(int length, Intent intent) => (int)Math.Min((long)length + Bonus(intent), int.MaxValue);

    /// <summary>The phrase pass, then the entity pass; true when a best answer ended it.</summary>
    private bool Search(string lower, Candidates candidates)
    {
        var singleLetter = lower.Length == 1 && !IsKanji(lower[0]);
        var owners = new OrderedDictionary<string, (IntentPhrase Phrase, Entity Entity)>(StringComparer.Ordinal);
        foreach (var intent in indic.Values)
        {
            foreach (var phrase in intent.phrases)
            {
                for (var slot = 0; slot < phrase.EntitiesID.Count; slot++)
                {
                    if (phrase.EntitiesID[slot] is { Length: > 0 } id && phrase.entities[slot] is { } entity)
                    {
                        owners.TryAdd(id, (phrase, entity));
                    }
                }

                if (MatchLength(phrase.keyword, lower) is not { } length || intent.keyword == NGUseDesc || singleLetter)
                {
                    continue;
                }

                if (candidates.IsFull)
                {
                    return false;
                }

                if (!candidates.Holds(phrase.keyword, intent.keyword) && candidates.Add(Score(length, intent), phrase.keyword, phrase, intent.keyword))
                {
                    return true;
                }
            }
        }

        foreach (var (phrase, entity) in owners.Values)
        {
            if (phrase.myIntent is not { } intent)
            {
                continue;
            }

            foreach (var word in entity.words)
            {
                if (MatchLength(word, lower) is not { } length || intent.keyword == NGUseDesc || singleLetter)
                {
                    continue;
                }

                if (candidates.IsFull)
                {
                    return false;
                }

                var cleaned = CleanKeyword(word);
                if (candidates.Holds(cleaned, intent.keyword))
                {
                    continue;
                }

                if (candidates.Add(Score(length, intent), cleaned, phrase, intent.keyword))
                {
                    return true;
                }

                break;
            }
        }

        return false;
    }

    /// <summary>The length of the first occurrence of a keyword's pattern in <paramref name="lower"/>, or null (no match, no pattern, or out of time).</summary>
    private int? MatchLength(string keyword, string lower)
    {
        if (Pattern(keyword) is not { } regex)
        {
            return null;
        }

        try
        {
            var match = regex.Match(lower);
            return match.Success ? match.Length : null;
        }
        catch (RegexMatchTimeoutException)
        {
            Log.Warning($"DFC - the keyword \"{keyword}\" took longer than {MatchTimeout.TotalMilliseconds} ms on \"{lower}\"; skipped");
            return null;
        }
    }

    private Regex? Pattern(string keyword)
    {
        if (patterns.TryGetValue(keyword, out var known))
        {
            return known;
        }

        Regex? regex = null;
        try
        {
            regex = new Regex(CleanKeyword(keyword), RegexOptions.None, MatchTimeout);
        }
        catch (ArgumentException e)
        {
            Log.Warning($"DFC - the keyword \"{keyword}\" is not a regular expression ({e.Message}); skipped");
        }

        patterns[keyword] = regex;
        return regex;
    }

    private void ConvertToDictionary(IEnumerable<Entity> entities, IEnumerable<Intent> intents)
    {
        endic.Clear();
        indic.Clear();
        patterns.Clear();
        foreach (var entity in entities.Where(e => e is not null))
        {
            entity.words = [.. (entity.words ?? []).Where(w => w is not null)];
            if (!endic.TryAdd(entity.keyword, entity))
            {
                Log.Warning($"DFC - the table names the entity \"{entity.keyword}\" twice; the first is kept");
            }
        }

        foreach (var intent in intents.Where(i => i is not null))
        {
            intent.phrases = [.. (intent.phrases ?? []).Where(p => p is not null)];
            foreach (var phrase in intent.phrases)
            {
                phrase.EntitiesID ??= [];
                phrase.entities = [.. phrase.EntitiesID.Select(id => id is not null && endic.TryGetValue(id, out var e) ? e : null)];
                phrase.myIntent = intent;
                Pattern(phrase.keyword);
            }

            if (!indic.TryAdd(intent.keyword, intent))
            {
                Log.Warning($"DFC - the table names the intent \"{intent.keyword}\" twice; the first is kept");
            }
        }

        foreach (var word in endic.Values.SelectMany(e => e.words))
        {
            Pattern(word);
        }
    }

    /// <summary>The recorded candidates of one look-up, at most <see cref="MaxCandidates"/>.</summary>
    private sealed class Candidates
    {
        private readonly List<(int Score, string Keyword, IntentPhrase Phrase, string IntentId)> slots = [];

        public bool IsFull => slots.Count >= MaxCandidates;

        /// <summary>True when both the keyword and the intent are already among the recorded ones.</summary>
        public bool Holds(string keyword, string intentId) => slots.Any(s => s.Keyword == keyword) && slots.Any(s => s.IntentId == intentId);

        /// <summary>Records a candidate; true when it is a best answer.</summary>
        public bool Add(int score, string keyword, IntentPhrase phrase, string intentId)
        {
            slots.Add((score, keyword, phrase, intentId));
            return score >= BEST_ANSWER_CHARACTER;
        }

        /// <summary>The first candidate with the highest score, or null.</summary>
        public (int Score, IntentPhrase Phrase, string IntentId)? Best()
        {
            if (slots.Count == 0)
            {
                return null;
            }

            var best = slots[0];
            foreach (var slot in slots)
            {
                if (slot.Score > best.Score)
                {
                    best = slot;
                }
            }

            return (best.Score, best.Phrase, best.IntentId);
        }
    }
}
