namespace Dawnbell.Speech;

/// <summary>Turns a tagged line text into its display text and into the pieces a voice speaks.</summary>
public interface ITagProcessor
{
    /// <summary>The display text: every tag replaced by its words.</summary>
    string ReplaceSubTitle(string text);

    string ReplaceAllTags(string text);

    /// <summary>The words of one tag (braces included) for display.</summary>
    string ReplaceToPlaneText(string match);

    /// <summary>The voice pieces of one tag, in order; a piece may be a tag again.</summary>
    IReadOnlyList<string> ReplaceToVoiceText(string text, string originalFullText);
}

/// <summary>Supplies the user's name with its call-name and the user's age.</summary>
public interface IInformation
{
    string GetUserNameAndSuffix();

    string GetUserAge();
}

/// <summary>Supplies the snooze minutes of the alarm that rings.</summary>
public interface IAlarmInformation
{
    int GetRepeatAlarmMinutes();
}
