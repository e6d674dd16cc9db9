using Dawnbell.Engine;

namespace Dawnbell.Capture;

/// <summary>What a take is encoded to: the folder and base file name, the picture size and the stream's rate and bit rate.</summary>
public sealed record VideoTakeRequest(string Folder, string FileName, int Width, int Height, int FramesPerSecond, int BitRate)
{
    /// <summary>The frames of a take of <paramref name="seconds"/>.</summary>
    public int FramesFor(float seconds) => (int)Math.Round(seconds * FramesPerSecond);
}

/// <summary>Encodes takes to video files.</summary>
public interface IVideoEncoder
{
    /// <summary>Starts a take; throws <see cref="VideoEncoderMissingException"/> when the encoder is not installed, <see cref="IOException"/> when it cannot start.</summary>
    IVideoTake Start(VideoTakeRequest request, int expectedFrames);
}

/// <summary>One take being encoded. Frames are straight RGBA8, top row first, at the request's size.</summary>
public interface IVideoTake : IDisposable
{
    /// <summary>Frames handed over so far.</summary>
    int FramesWritten { get; }

    /// <summary>Frames the encoder has finished, for the progress bar.</summary>
    int FramesEncoded { get; }

    /// <summary>Hands a frame over; waits while the encoder is behind, so no frame is ever dropped.</summary>
    void WriteFrame(ReadOnlySpan<byte> rgba);

    /// <summary>Ends the stream and waits for the file: the video's final path (never an earlier take's).</summary>
    Task<string> FinishAsync();

    /// <summary>Stops encoding and removes what was written.</summary>
    void Cancel();
}

/// <summary>The encoder program is not installed.</summary>
public sealed class VideoEncoderMissingException(string program, string package)
    : Exception($"{program} is not installed (Debian package {package})")
{
    public string Program { get; } = program;

    public string Package { get; } = package;
}

/// <summary>Renders nodes offscreen: what a take records and its still are made with.</summary>
public interface IFrameGrabber
{
    /// <summary>Draws <paramref name="roots"/> (the reference canvas fitted to the size) into <paramref name="rgba"/> (width × height × 4 bytes, top row first).</summary>
    bool Grab(IReadOnlyList<Node> roots, int width, int height, Span<byte> rgba);

    /// <summary>Writes RGBA pixels as a PNG file; false when it could not.</summary>
    bool SavePng(ReadOnlySpan<byte> rgba, int width, int height, string path);
}
