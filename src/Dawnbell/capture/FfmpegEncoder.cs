/*
 * Turns raw RGBA frames into a video file through an external ffmpeg process, with the pipe work
 * on threads of its own. Start launches the process and returns a Take; WriteFrame copies frames
 * into a small queue, a writer thread feeds them to standard input, and a second thread reads the
 * progress that Arguments requests on standard output. A take ends through FinishAsync, which
 * drains the queue and renames the file, or through Cancel, which kills the process and deletes
 * it. Dispose comes last and cancels a take that was not finished.
 */
using System.Buffers;
using System.Collections.Concurrent;
using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using Dawnbell.Engine;
using Dawnbell.Linux;
using Dawnbell.Platform;

namespace Dawnbell.Capture;

/// <summary>
/// Encodes takes to H.264 MP4 with the <c>ffmpeg</c> program: raw frames go down a pipe to a process started with an
/// argument list; the file is written under a temporary name beside the target and takes its numbered name only once
/// ffmpeg has finished, so a cancelled or failed take leaves nothing behind.
/// </summary>
public sealed class FfmpegEncoder(string? executable) : IVideoEncoder
{
    public const string Program = "ffmpeg";
    public const string Package = "ffmpeg";
    public const string StillExtension = ".png";

    /// <summary>The encoder of the program found on <paramref name="path"/> (the PATH's folders), or of none.</summary>
    public static FfmpegEncoder Find(string? path) => new(CommandFilePicker.Find(Program, path));

    /// <summary>ffmpeg's arguments for a take written to <paramref name="output"/>.</summary>
    public static IReadOnlyList<string> Arguments(VideoTakeRequest request, string output) =>
    [
        "-hide_banner", "-loglevel", "error", "-nostats", "-progress", "pipe:1",
        "-f", "rawvideo", "-pix_fmt", "rgba", "-video_size", $"{request.Width}x{request.Height}",
        "-framerate", request.FramesPerSecond.ToString(CultureInfo.InvariantCulture), "-i", "pipe:0",
        "-an", "-c:v", "libx264", "-preset", "veryfast", "-b:v", request.BitRate.ToString(CultureInfo.InvariantCulture),
        "-pix_fmt", "yuv420p", "-movflags", "+faststart", "-f", "mp4", "-y", output,
    ];

    public IVideoTake Start(VideoTakeRequest request, int expectedFrames)
    {
        if (executable is null || !File.Exists(executable))
        {
            throw new VideoEncoderMissingException(Program, Package);
        }

        Directory.CreateDirectory(request.Folder);
        // The GUID keeps two takes with one file name apart and also ends the name, so ffmpeg
        // cannot tell the container from an extension; Arguments therefore states it with -f mp4.
        // Staying in the target folder lets the later move be a plain rename.
        var temp = Path.Combine(request.Folder, $"{AtomicFile.TempPrefix}{request.FileName}-{Guid.NewGuid():N}");
        var info = new ProcessStartInfo(executable)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Passed one by one and without a shell, so spaces or quotes in the folder need no
        // escaping.
        foreach (var argument in Arguments(request, temp))
        {
            info.ArgumentList.Add(argument);
        }

        try
        {
            var process = Process.Start(info) ?? throw new IOException($"{executable} did not start");
            Log.Info($"FfmpegEncoder - encoding {request.Width}x{request.Height} at {request.FramesPerSecond} fps, {request.BitRate} bit/s, to {request.Folder}");
            return new Take(process, request, temp);
        }
        catch (Win32Exception e)
        {
            throw new IOException($"{executable} cannot be started: {e.Message}", e);
        }
    }

    private sealed class Take : IVideoTake
    {
        private readonly Process process;
        private readonly VideoTakeRequest request;
        private readonly string temp;
        private readonly int frameBytes;
        /// <summary>
        /// The bound holds the caller back when ffmpeg lags: a 1080 × 1920 frame has 8,294,400
        /// bytes, so three waiting ones come to about 25 MB.
        /// </summary>
        private readonly BlockingCollection<byte[]> frames = new(boundedCapacity: 3);
        private readonly Thread writer;
        private readonly Task<string> errors;
        /// <summary>
        /// Set on the writer thread and read by WriteFrame and FinishAsync on others, hence
        /// volatile.
        /// </summary>
        private volatile Exception? writeFailure;
        private int encoded;
        private bool finishing;
        /// <summary>
        /// True once ffmpeg has exited under FinishAsync or Cancel has begun. Cancel then returns
        /// at once, so Dispose after a finished take leaves the result alone.
        /// </summary>
        private bool closed;

        public Take(Process process, VideoTakeRequest request, string temp)
        {
            this.process = process;
            this.request = request;
            this.temp = temp;
            frameBytes = request.Width * request.Height * 4;
            // Read from the start, because ffmpeg would block on a full error pipe if nothing
            // emptied it; FinishAsync uses the text for its message.
            errors = process.StandardError.ReadToEndAsync();
            writer = new Thread(WriteFrames) { IsBackground = true, Name = "ffmpeg-frames" };
            writer.Start();
            new Thread(ReadProgress) { IsBackground = true, Name = "ffmpeg-progress" }.Start();
        }

        /// <summary>
        /// Counts frames accepted into the queue, so it can run ahead of FramesEncoded, the last
        /// count ffmpeg reported.
        /// </summary>
        public int FramesWritten { get; private set; }

        public int FramesEncoded => Volatile.Read(ref encoded);

        /// <summary>
        /// Copies the frame, so the caller may reuse its buffer on return. Blocks while the queue
        /// is full, and drops the frame uncounted once the take is ending or a pipe write has
        /// failed; that failure surfaces in FinishAsync.
        /// </summary>
        public void WriteFrame(ReadOnlySpan<byte> rgba)
        {
            if (rgba.Length != frameBytes)
            {
                throw new ArgumentException($"a frame of {request.Width}x{request.Height} has {frameBytes} bytes, not {rgba.Length}", nameof(rgba));
            }

            if (finishing || writeFailure is not null)
            {
                return;
            }

            var copy = ArrayPool<byte>.Shared.Rent(frameBytes);
            rgba.CopyTo(copy);
            frames.Add(copy);
            FramesWritten++;
        }

        /// <summary>
        /// The order matters: completing the queue lets the writer drain it and close standard
        /// input, that end of input lets ffmpeg complete the file, and ExitCode can be read only
        /// after the exit.
        /// </summary>
        public async Task<string> FinishAsync()
        {
            finishing = true;
            frames.CompleteAdding();
            await Task.Run(writer.Join).ConfigureAwait(false);
            await process.WaitForExitAsync().ConfigureAwait(false);
            var message = (await errors.ConfigureAwait(false)).Trim();
            closed = true;
            if (writeFailure is not null || process.ExitCode != 0)
            {
                Delete();
                throw new IOException($"ffmpeg failed (exit code {process.ExitCode}): {(message.Length > 0 ? message : writeFailure?.Message)}");
            }

            // The first free numbered name; a name taken meanwhile moves on to the next.
            for (var attempt = 0; ; attempt++)
            {
                var target = VideoFolder.FreeName(request.Folder, request.FileName, StillExtension);
                try
                {
                    // Attempts 0 to 9 may retry, and only when the target now exists; the eleventh
                    // failure, or one with another cause, reaches the caller.
                    File.Move(temp, target, overwrite: false);
                    return target;
                }
                catch (IOException) when (attempt < 10 && File.Exists(target))
                {
                }
            }
        }

        public void Cancel()
        {
            if (closed)
            {
                return;
            }

            closed = true;
            finishing = true;
            frames.CompleteAdding();
            try
            {
                // Killed before the join: a writer stuck on a full pipe gets an IOException once
                // ffmpeg is gone and can then empty the queue. The file is deleted after both have
                // ended.
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }
            catch (InvalidOperationException)
            {
                // It had already ended.
            }

            writer.Join();
            Delete();
            Log.Info("FfmpegEncoder - take cancelled, nothing kept");
        }

        public void Dispose()
        {
            Cancel();
            process.Dispose();
            frames.Dispose();
        }

        /// <summary>
        /// Runs until the queue is completed and empty. After a failure it goes on taking frames
        /// without writing them, so a caller blocked in WriteFrame is released and the rented
        /// arrays return to the pool.
        /// </summary>
        private void WriteFrames()
        {
            var input = process.StandardInput.BaseStream;
            foreach (var frame in frames.GetConsumingEnumerable())
            {
                try
                {
                    if (writeFailure is null)
                    {
                        // A rented array may be longer than requested, so the frame's length is
                        // given explicitly.
                        input.Write(frame, 0, frameBytes);
                    }
                }
                catch (IOException e)
                {
                    writeFailure = e;
                }
                finally
                {
                    ArrayPool<byte>.Shared.Return(frame);
                }
            }

            try
            {
                // Closing the pipe is what tells ffmpeg that no more frames follow.
                input.Close();
            }
            catch (IOException e)
            {
                writeFailure ??= e;
            }
        }

        /// <summary>
        /// A line "frame=120" yields 120 from position 6 on; other progress lines are read and
        /// skipped, which also keeps the output pipe from filling.
        /// </summary>
        private void ReadProgress()
        {
            try
            {
                while (process.StandardOutput.ReadLine() is { } line)
                {
                    if (line.StartsWith("frame=", StringComparison.Ordinal)
                        && int.TryParse(line.AsSpan(6), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                    {
                        Volatile.Write(ref encoded, n);
                    }
                }
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or ObjectDisposedException)
            {
                // The process was killed (a cancelled take).
            }
        }

        private void Delete()
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"FfmpegEncoder - cannot remove {temp}: {e.Message}");
            }
        }
    }
}
