namespace Dawnbell.Platform;

/// <summary>A clipboard inside the process, for tests and the headless host.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string text = string.Empty;

    public string GetText() => text;

    public void SetText(string value) => text = value ?? string.Empty;
}
