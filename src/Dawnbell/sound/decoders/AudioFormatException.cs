namespace Dawnbell.Sound.Decoders;

/// <summary>The bytes are not a sound file that a decoder understands (wrong format, damaged or cut short).</summary>
public sealed class AudioFormatException : Exception
{
    public AudioFormatException()
    {
    }

    public AudioFormatException(string message)
        : base(message)
    {
    }

    public AudioFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
