using Dawnbell.Engine;

namespace Dawnbell.Platform;

/// <summary>
/// The picker under automation: a request waits until the automation command "pick" answers it with a path
/// (or without one, for a cancel). A new request cancels the one still waiting.
/// </summary>
public sealed class AutomationFilePicker : IFilePicker
{
    private Action<string>? waiting;

    public bool IsWaiting => waiting is not null;

    public void PickFile(string title, string startFolder, FileFilter filter, Action<string> answer)
    {
        Answer(IFilePicker.Canceled);
        Log.Info($"AutomationFilePicker - waiting for a file ({title}, {filter.Name})");
        waiting = answer;
    }

    /// <summary>Answers the waiting request; false when none waits.</summary>
    public bool Answer(string path)
    {
        var answer = waiting;
        waiting = null;
        answer?.Invoke(path);
        return answer is not null;
    }
}
