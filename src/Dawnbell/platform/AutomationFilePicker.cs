using Dawnbell.Engine;

namespace Dawnbell.Platform;

/// <summary>
/// The picker under automation: the automation command "pick" answers the request that waits with a path (or, to
/// cancel, <see cref="IFilePicker.Canceled"/>); an answer given while none waits is kept for the next request. A new
/// request cancels the one still waiting.
/// </summary>
public sealed class AutomationFilePicker : IFilePicker
{
    private Action<string>? waiting;
    private string? early;

    public bool IsWaiting => waiting is not null;

    public void PickFile(string title, string startFolder, FileFilter filter, Action<string> answer)
    {
        Answer(IFilePicker.Canceled);
        if (early is { } path)
        {
            early = null;
            Log.Info($"AutomationFilePicker - answered in advance ({title}, {filter.Name}): {path}");
            answer(path);
            return;
        }

        Log.Info($"AutomationFilePicker - waiting for a file ({title}, {filter.Name})");
        waiting = answer;
    }

    /// <summary>Answers the waiting request; false (the answer kept for the next request) when none waits.</summary>
    public bool Answer(string path)
    {
        var answer = waiting;
        waiting = null;
        answer?.Invoke(path);
        return answer is not null;
    }

    /// <summary>Answers the waiting request, or the next one; true when one was waiting.</summary>
    public bool AnswerNow(string path)
    {
        if (Answer(path))
        {
            return true;
        }

        early = path;
        return false;
    }
}
