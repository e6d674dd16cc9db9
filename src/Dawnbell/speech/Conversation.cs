using Dawnbell.Engine;

namespace Dawnbell.Speech;

/// <summary>
/// Talking with her: an utterance goes to the intent matcher of the worn voice set's conversation table, and she
/// answers with a line of the first of the intent's answers (situations of the voice set) that has a line whose tags
/// all have something to say now (else of the first that has a line at all). An utterance that matches nothing is answered by the intent <see cref="FallbackIntent"/>, a masked word by the
/// forbidden-word intent. The matcher is rebuilt whenever the table changes (another voice set or language).
/// </summary>
public sealed class Conversation(CharacterLines lines, ConversationTags tags)
{
    /// <summary>The intent of the table that answers an utterance nothing matched.</summary>
    public const string FallbackIntent = "Fallback";

    private IntentsEntitiesJsonContainer? table;
    private DFC? matcher;

    /// <summary>The matcher of the current table, or null when the voice set has no conversation.</summary>
    public DFC? Matcher
    {
        get
        {
            if (lines.Conversation is not { } current)
            {
                return null;
            }

            if (!ReferenceEquals(current, table))
            {
                table = current;
                matcher = new DFC(current.entities, current.intents);
            }

            return matcher;
        }
    }

    /// <summary>The answer to <paramref name="utterance"/> and whether an intent matched it; the line is null when the table has no line for it.</summary>
    public (bool Matched, string IntentId, SpeakPart? Line) Answer(string utterance)
    {
        ArgumentNullException.ThrowIfNull(utterance);
        if (Matcher is not { } dfc)
        {
            Log.Warning("Conversation - the voice set has no conversation table");
            return (false, "", null);
        }

        var matched = dfc.LookUp(utterance, out var result, out _, out var intentId, out var score);
        Log.Info($"Conversation - \"{utterance}\" -> {result.responseID} ({result.phrase}, score {score})");
        var intent = (matched || intentId == DFC.NGUseDesc ? dfc.Find(intentId) : null) ?? dfc.Find(FallbackIntent);
        var answers = intent?.response ?? [];
        var line = answers.Select(situation => lines.Draw(situation, tags.CanFill)).FirstOrDefault(l => l is not null)
            ?? answers.Select(situation => lines.Draw(situation)).FirstOrDefault(l => l is not null);
        return (matched, intent?.keyword ?? "", line);
    }

    /// <summary>She answers <paramref name="utterance"/> aloud with a subtitle; true when an intent matched it.</summary>
    public bool Reply(string utterance)
    {
        var (matched, _, line) = Answer(utterance);
        if (line is not null)
        {
            lines.Say(line);
        }

        return matched;
    }
}
