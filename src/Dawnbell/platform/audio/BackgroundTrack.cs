using System.Collections.Concurrent;
using Dawnbell.Engine;
using Dawnbell.Sound;
using Dawnbell.Sound.Decoders;

namespace Dawnbell.Platform.Audio;

/// <summary>
/// The background track, decoded as it plays: a worker thread decodes the file a little ahead of the output (at most
/// <see cref="AheadSeconds"/>) and starts it over at its end, so the track repeats; however long the file, it sounds
/// as soon as its first <see cref="StartSeconds"/> are decoded. <see cref="Ready"/> completes then, or when the file cannot be played
/// (<see cref="Problem"/>). The output reads it on the main thread.
/// </summary>
public sealed class BackgroundTrack : IAudioFeed, IDisposable
{
    public const float AheadSeconds = 4f;

    /// <summary>Decoded ahead before the track counts as ready (or the whole file, when it is shorter).</summary>
    public const float StartSeconds = 1.5f;
    private const int ChunkFrames = 4096;

    private readonly ConcurrentQueue<float[]> chunks = new();
    private readonly SemaphoreSlim room = new(0);
    private readonly CancellationTokenSource stop = new();
    private readonly TaskCompletionSource ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Func<string, SoundStream> open;
    private readonly string path;
    private float[]? current;
    private int taken;
    private long queuedSamples;
    private long decodedFrames;
    private volatile bool ended;

    /// <param name="path">The file's path or "file://" address.</param>
    /// <param name="open">Opens the decoder (<see cref="SoundStream.Open"/>; tests give slower ones).</param>
    public BackgroundTrack(string path, Func<string, SoundStream>? open = null)
    {
        this.path = path;
        this.open = open ?? SoundStream.Open;
        Task.Factory.StartNew(Decode, TaskCreationOptions.LongRunning);
    }

    /// <summary>Completes once the first <see cref="StartSeconds"/> are decoded, or the file turned out not to play.</summary>
    public Task Ready => ready.Task;

    /// <summary>The file's name without its extension.</summary>
    public string Name => Path.GetFileNameWithoutExtension(AudioClipLoader.ToPath(path));

    /// <summary>Why the file cannot be played; null while it plays.</summary>
    public string? Problem { get; private set; }

    public int Channels { get; private set; }

    public int Frequency { get; private set; }

    public bool Ended => ended && chunks.IsEmpty && current is null;

    /// <summary>Frames decoded so far, over every repeat.</summary>
    public long DecodedFrames => Interlocked.Read(ref decodedFrames);

    public int Read(Span<float> buffer)
    {
        var written = 0;
        while (written < buffer.Length)
        {
            if (current is null)
            {
                if (!chunks.TryDequeue(out current))
                {
                    break;
                }

                taken = 0;
            }

            var n = Math.Min(buffer.Length - written, current.Length - taken);
            current.AsSpan(taken, n).CopyTo(buffer[written..]);
            written += n;
            taken += n;
            if (taken == current.Length)
            {
                Interlocked.Add(ref queuedSamples, -current.Length);
                current = null;
                room.Release();
            }
        }

        return written;
    }

    /// <summary>Stops the decoding (the worker ends on its own; its handles are left to it).</summary>
    public void Dispose() => stop.Cancel();

    private void Decode()
    {
        try
        {
            var passes = 0;
            while (!stop.IsCancellationRequested)
            {
                var frames = DecodeOnce();
                passes++;
                if (frames == 0)
                {
                    Fail(passes == 1 ? "no audio frames" : "the file gave no audio on a repeat");
                    return;
                }

                ready.TrySetResult();
            }
        }
        catch (Exception e) when (e is AudioFormatException or IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Fail(e.Message);
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            ended = true;
            ready.TrySetResult();
        }
    }

    // One pass over the file; the frames it gave. A decoding error after some frames ends the pass (the track starts over).
    private long DecodeOnce()
    {
        using var stream = open(path);
        if (Channels == 0)
        {
            (Channels, Frequency) = (stream.Channels, stream.Frequency);
        }
        else if ((Channels, Frequency) != (stream.Channels, stream.Frequency))
        {
            throw new AudioFormatException("the file changed while it played");
        }

        var limit = (long)(AheadSeconds * Frequency * Channels);
        long frames = 0;
        while (!stop.IsCancellationRequested)
        {
            var buffer = new float[ChunkFrames * Channels];
            int got;
            try
            {
                got = stream.Read(buffer);
            }
            catch (AudioFormatException e) when (frames > 0)
            {
                Log.Warning($"BackgroundTrack - {path}: {e.Message}; the track starts over");
                return frames;
            }

            if (got == 0)
            {
                return frames;
            }

            var chunk = got == buffer.Length ? buffer : buffer[..got];
            Interlocked.Add(ref queuedSamples, chunk.Length);
            chunks.Enqueue(chunk);
            frames += got / Channels;
            Interlocked.Add(ref decodedFrames, got / Channels);
            if (DecodedFrames >= StartSeconds * Frequency)
            {
                ready.TrySetResult();
            }

            while (Interlocked.Read(ref queuedSamples) >= limit)
            {
                room.Wait(stop.Token);
            }
        }

        return frames;
    }

    private void Fail(string problem)
    {
        Problem = problem;
        Log.Warning($"BackgroundTrack - {path} cannot be played: {problem}");
    }
}
