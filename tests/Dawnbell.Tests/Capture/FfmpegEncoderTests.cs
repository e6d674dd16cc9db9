/*
 * Tests FfmpegEncoder against the real ffmpeg and, where no program is needed, by its arguments
 * and its error alone. Picture makes synthetic frames that are written to a take, and FinishAsync
 * must complete before the resulting file is examined. Run then questions ffprobe about the
 * stream, and FirstFrame decodes the start of the video back to raw pixels for comparison. Every
 * test that writes files has a temporary folder of its own, so the full list of files left in it
 * can be checked.
 */
using System.Diagnostics;
using Dawnbell.Capture;
using Dawnbell.Tests.Frame;

namespace Dawnbell.Tests.Capture;

public class FfmpegEncoderTests
{
    private const int Width = 96;
    private const int Height = 160;

    [FfmpegFact]
    public async Task AOneSecondTakeIsH264AtSixtyFramesASecondAndItsFirstFrameIsThePicture()
    {
        using var folder = new TempFolder();
        var request = Request(folder.Path);
        var picture = Picture(0);
        string path;
        using (var take = FfmpegEncoder.Find(Environment.GetEnvironmentVariable("PATH")).Start(request, 60))
        {
            take.WriteFrame(picture);
            for (var i = 1; i < 60; i++)
            {
                take.WriteFrame(Picture(i));
            }

            path = await take.FinishAsync();
            // Read after the finish, when all 60 frames must have gone through the encoder.
            Assert.Equal(60, take.FramesEncoded);
        }

        Assert.Equal(Path.Combine(folder.Path, "Brisel.mp4"), path);
        // With -count_frames ffprobe decodes the stream and counts, so nb_read_frames is the real
        // number of frames and not one taken from the file's header.
        var probe = Run(FfmpegFactAttribute.Ffprobe!, "-v", "error", "-select_streams", "v:0", "-count_frames",
            "-show_entries", "stream=codec_name,width,height,avg_frame_rate,nb_read_frames,bit_rate", "-of", "default=noprint_wrappers=1", path);
        Assert.Contains("codec_name=h264", probe, StringComparison.Ordinal);
        Assert.Contains($"width={Width}", probe, StringComparison.Ordinal);
        Assert.Contains($"height={Height}", probe, StringComparison.Ordinal);
        Assert.Contains("avg_frame_rate=60/1", probe, StringComparison.Ordinal);
        Assert.Contains("nb_read_frames=60", probe, StringComparison.Ordinal);

        var first = FirstFrame(path);
        // Must come before the loop, which uses the same index for both arrays.
        Assert.Equal(picture.Length, first.Length);
        var difference = 0L;
        for (var i = 0; i < picture.Length; i++)
        {
            difference += Math.Abs(picture[i] - first[i]);
        }

        // H.264 loses detail, so the pixels are compared on average. Alpha is 255 on both sides
        // and adds nothing, so a mean below 6 over four channels allows just under 8 for each
        // colour.
        Assert.True(difference / (double)picture.Length < 6, $"mean difference per channel {difference / (double)picture.Length:0.0}");
        // The finished video must be alone in the folder, with no working file left beside it.
        Assert.Equal([path], Directory.GetFiles(folder.Path));
    }

    [FfmpegFact]
    public async Task ALaterTakeTakesTheNextNumberAndACancelledOneLeavesNothing()
    {
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, "Brisel.mp4"), "an earlier take");
        // Number 2 is taken by a still without a video. The next take must skip it as well and
        // become Brisel-3.mp4, or its own still would clash.
        File.WriteAllText(Path.Combine(folder.Path, "Brisel-2.png"), "an earlier take's still");
        var encoder = FfmpegEncoder.Find(Environment.GetEnvironmentVariable("PATH"));
        using (var take = encoder.Start(Request(folder.Path), 6))
        {
            for (var i = 0; i < 6; i++)
            {
                take.WriteFrame(Picture(i));
            }

            Assert.Equal(Path.Combine(folder.Path, "Brisel-3.mp4"), await take.FinishAsync());
        }

        using (var cancelled = encoder.Start(Request(folder.Path), 60))
        {
            cancelled.WriteFrame(Picture(0));
            cancelled.Cancel();
        }

        // Directory.GetFiles promises no order, so the names are sorted. By ordinal value "-"
        // comes before ".", which puts Brisel.mp4 last.
        Assert.Equal(["Brisel-2.png", "Brisel-3.mp4", "Brisel.mp4"], Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal("an earlier take", File.ReadAllText(Path.Combine(folder.Path, "Brisel.mp4")));
    }

    [Fact]
    public void WithoutTheProgramTheTakeSaysWhichPackageIsMissing()
    {
        using var folder = new TempFolder();
        // The empty folder is the whole search path, so ffmpeg is not found even on a computer
        // that has it.
        var e = Assert.Throws<VideoEncoderMissingException>(() => FfmpegEncoder.Find(folder.Path).Start(Request(folder.Path), 60));
        Assert.Equal("ffmpeg", e.Package);
        Assert.Empty(Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void TheArgumentsAskForH264AtTheTakesRateAndBitRateAndNeverPassThroughAShell()
    {
        var arguments = FfmpegEncoder.Arguments(new VideoTakeRequest("/videos", "Brisel.mp4", 1080, 1920, 60, 10000000), "/videos/out; rm -rf ~");
        // The path with a space and a semicolon must come out as one unchanged argument, at the
        // end of the list.
        Assert.Equal("/videos/out; rm -rf ~", arguments[^1]);
        // The value follows its option. If the option were missing, IndexOf would give -1 and the
        // first argument would be compared instead.
        Assert.Equal("1080x1920", arguments[arguments.ToList().IndexOf("-video_size") + 1]);
        Assert.Equal("60", arguments[arguments.ToList().IndexOf("-framerate") + 1]);
        Assert.Equal("libx264", arguments[arguments.ToList().IndexOf("-c:v") + 1]);
        Assert.Equal("10000000", arguments[arguments.ToList().IndexOf("-b:v") + 1]);
    }

    private static VideoTakeRequest Request(string folder) => new(folder, "Brisel.mp4", Width, Height, 60, 10000000);

    /// <summary>A picture with large soft areas (as a background and a character are) that moves with <paramref name="frame"/>.</summary>
    private static byte[] Picture(int frame)
    {
        var rgba = new byte[Width * Height * 4];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var i = ((y * Width) + x) * 4;
                // A disc around column 48 + frame, row 80, that moves right by one pixel a frame.
                // The comparison is strict: in row 80 of frame 0 it covers columns 19 to 77, since
                // 29 squared is 841 and 30 squared is 900.
                var inDisc = Math.Pow(x - 48 - frame, 2) + Math.Pow(y - 80, 2) < 30 * 30;
                // The gradient stays within a byte: 40 + y reaches 199 and, in the next channel,
                // 60 + x reaches 155.
                rgba[i] = (byte)(inDisc ? 240 : 40 + y);
                rgba[i + 1] = (byte)(inDisc ? 120 : 60 + x);
                rgba[i + 2] = (byte)(inDisc ? 150 : 180);
                rgba[i + 3] = 255;
            }
        }

        return rgba;
    }

    private static byte[] FirstFrame(string video)
    {
        var info = new ProcessStartInfo(FfmpegFactAttribute.Ffmpeg!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in new[] { "-v", "error", "-i", video, "-frames:v", "1", "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1" })
        {
            info.ArgumentList.Add(argument);
        }

        using var process = Process.Start(info)!;
        using var memory = new MemoryStream();
        // Copied from the base stream, as the reader would decode the pixels as text. One frame is
        // 96 * 160 * 4 = 61,440 bytes.
        process.StandardOutput.BaseStream.CopyTo(memory);
        process.WaitForExit();
        return memory.ToArray();
    }

    private static string Run(string program, params string[] arguments)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }

        using var process = Process.Start(info)!;
        // Read to the end before waiting: a program that fills the pipe would otherwise block, and
        // the wait would not return.
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output;
    }
}
