/*
 * Reads and writes the clipboard through raylib, giving an empty string where raylib returns null.
 */
using Dawnbell.Platform;
using Raylib_cs;

namespace Dawnbell.Desktop;

/// <summary>The desktop's clipboard, through the window.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib.GetClipboardText_() ?? string.Empty;

    public void SetText(string text) => Raylib.SetClipboardText(text);
}
