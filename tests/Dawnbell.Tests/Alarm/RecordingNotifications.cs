using Dawnbell.Platform;

namespace Dawnbell.Tests.Alarm;

/// <summary>Desktop notifications that are only recorded: what was shown, where its actions answer, how often it was closed.</summary>
internal sealed class RecordingNotifications : IRingNotifications
{
    public List<(string Title, string Body, IReadOnlyList<(string Key, string Label)> Actions)> Shown { get; } = [];

    public string Target { get; private set; } = string.Empty;

    public string Method { get; private set; } = string.Empty;

    public int Closed { get; private set; }

    public void Show(string title, string body, IReadOnlyList<(string Key, string Label)> actions, string target, string method)
    {
        Shown.Add((title, body, actions));
        (Target, Method) = (target, method);
    }

    public void Close() => Closed++;
}
