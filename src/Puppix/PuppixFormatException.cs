namespace Puppix;

/// <summary>A file of a character package is malformed; the message names the file.</summary>
public sealed class PuppixFormatException : Exception
{
    public PuppixFormatException(string message) : base(message) { }

    public PuppixFormatException(string message, Exception inner) : base(message, inner) { }

    public PuppixFormatException() { }
}
