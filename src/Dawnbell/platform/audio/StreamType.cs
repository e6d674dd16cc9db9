namespace Dawnbell.Platform.Audio;

/// <summary>The output streams, numbered as the phone numbers them; each has its own volume steps.</summary>
public enum StreamType
{
    STREAM_SYSTEM = 1,
    STREAM_RING = 2,
    STREAM_MUSIC = 3,
    STREAM_ALARM = 4,
    STREAM_NOTIFICATION = 5,
}
