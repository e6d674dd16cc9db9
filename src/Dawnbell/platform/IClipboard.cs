namespace Dawnbell.Platform;

/// <summary>The system clipboard's text (set in <c>World.Services</c> by the host).</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, or an empty string when it holds none.</summary>
    string GetText();

    void SetText(string text);
}
