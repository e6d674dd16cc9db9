using Dawnbell.Platform;

namespace Dawnbell.Testing;

/// <summary>A browser that opens nothing: it notes the pages it was asked to open and answers <see cref="Works"/>.</summary>
public sealed class RecordingBrowser : IBrowser
{
    public List<Uri> Opened { get; } = [];

    public bool Works { get; set; } = true;

    public bool Open(Uri address)
    {
        Opened.Add(address);
        return Works;
    }
}
