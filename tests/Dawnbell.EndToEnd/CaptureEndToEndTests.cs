/*
 * Drives the capture screen and the home screen's background button through taps, and judges the
 * results from outside the program. The recording test picks two motions with Choose, adds a
 * picture, records, and then inspects the files with ffprobe, ffmpeg and SkiaSharp through Probe
 * and FirstFrame. The background test picks a picture in one run and looks for it in a second run
 * on the same data folder. The fixed waits after taps give panels time to open or close, so
 * removing them can send the next tap to the wrong place. Both media tools must be on the path.
 */
using System.Diagnostics;
using Dawnbell.EndToEnd.Support;

namespace Dawnbell.EndToEnd;

/// <summary>Recording the character in a real window, and the home screen's background button.</summary>
public class CaptureEndToEndTests
{
    private const string Controls = "Canvas/SafeArea/Controls";
    private const string Picker = "Canvas/SafeArea/SelectMotionPanel/Card";

    /// <summary>
    /// The built-in background, taken from the assets beside the test binaries, serves as the
    /// picture to pick.
    /// </summary>
    private static string Picture => Path.Combine(AppContext.BaseDirectory, "assets", "ui", "background_default.png");

    [DisplayFact]
    public void TwoMotionsAndAPictureRecordAFiveSecondFullHdTakeWithItsStill()
    {
        using var program = DawnbellProcess.Start(null, "--scene", "HomeScene");
        Assert.True(program.WaitForScene("HomeScene"), program.LogTail());
        program.SkipTutorial();
        program.Tap("Canvas/HomeBar/MenuButton");
        program.Send("wait", ("seconds", 1.1));
        program.Tap("Canvas/MenuPanel/Card/Wallpaper");
        Assert.True(program.WaitForScene("LiveWallPaper&LivePhoto"), program.LogTail());
        program.Send("wait", ("seconds", 1.2));
        Screenshot.Take(program, "capture-screen").Dispose();

        // The sample's groups: Idle, Alarm, Tap, Tap@Head, Tap@Body, ... Shake (the last, 14th).
        Choose(program, "SelectMotionFrame1", -4, first: true);
        // The two choices depend on their order. Four notches from Idle, the first group, reach
        // Tap@Body, the fifth; nine more reach Shake, the 14th. The expected names therefore fit a
        // second picker that opens at the first choice.
        Choose(program, "SelectMotionFrame2", -9, first: false);
        Assert.Equal("Tap@Body", program.FindNode($"{Controls}/SelectMotionFrame1/SelectMotionText")?["text"]?.GetValue<string>());
        Assert.Equal("Shake", program.FindNode($"{Controls}/SelectMotionFrame2/SelectMotionText")?["text"]?.GetValue<string>());

        program.Tap($"{Controls}/PictureButton");
        // Answers the file choice that the tap on the picture button opened, so no real file
        // dialog has to be operated.
        program.Send("pick", ("path", Picture));
        program.Send("wait", ("seconds", 1.1));
        program.Tap($"{Controls}/Time5");
        program.Tap($"{Controls}/SizeFullHD");
        program.Send("wait", ("seconds", 1.1));
        program.Tap($"{Controls}/RecordButton");
        program.Send("wait", ("seconds", 5));
        Screenshot.Take(program, "capture-recording").Dispose();
        // Recording may take longer than the five seconds it produces, so the completion panel is
        // polled for up to 240 × 0.5 = 120 seconds. The assertion after the loop tells a finished
        // take from a timeout.
        for (var i = 0; i < 240 && program.FindNode("Canvas/CompletePanel")?["active"]?.GetValue<bool>() != true; i++)
        {
            program.Send("wait", ("seconds", 0.5));
        }

        Assert.True(program.FindNode("Canvas/CompletePanel")?["active"]?.GetValue<bool>(), program.LogTail());
        Screenshot.Take(program, "capture-complete").Dispose();
        var folder = Path.Combine(program.DataDir, "Videos", "Dawnbell");
        var video = Path.Combine(folder, "Brisel.mp4");
        var still = Path.Combine(folder, "Brisel.png");
        // The folder may hold only these two files. They are sorted because GetFiles promises no
        // order.
        Assert.Equal(["Brisel.mp4", "Brisel.png"], Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        var probe = Probe(video);
        Assert.Contains("codec_name=h264", probe, StringComparison.Ordinal);
        Assert.Contains("width=1080", probe, StringComparison.Ordinal);
        Assert.Contains("height=1920", probe, StringComparison.Ordinal);
        // 300 frames over the chosen five seconds means 60 frames per second.
        Assert.Contains("nb_read_frames=300", probe, StringComparison.Ordinal);
        using var stillImage = SkiaSharp.SKBitmap.Decode(still);
        Assert.Equal((1080, 1920), (stillImage.Width, stillImage.Height));

        // The video's first frame is the still (the take's first frame) within the encoding's loss.
        var first = FirstFrame(video);
        var difference = 0L;
        for (var y = 0; y < 1920; y += 4)
        {
            for (var x = 0; x < 1080; x += 4)
            {
                var pixel = stillImage.GetPixel(x, y);
                // FirstFrame delivers rows of 1080 pixels at four bytes each, without padding.
                // Pixel (4, 4) thus starts at byte (4 × 1080 + 4) × 4 = 17296, with red, green and
                // blue in that order.
                var i = ((y * 1080) + x) * 4;
                difference += Math.Abs(pixel.Red - first[i]) + Math.Abs(pixel.Green - first[i + 1]) + Math.Abs(pixel.Blue - first[i + 2]);
            }
        }

        // Every fourth pixel in both directions gives 270 × 480 samples with three channels each,
        // so this is the mean difference per channel on the scale from 0 to 255.
        var mean = difference / (3.0 * 270 * 480);
        Assert.True(mean < 6, $"first frame differs from the still by {mean:0.0} per channel");
        Assert.True(program.Quit());
    }

    [DisplayFact]
    public void TheBackgroundButtonShowsAPickedPictureAtOnceAndAfterARestart()
    {
        var data = Directory.CreateTempSubdirectory("dawnbell-e2e-background-").FullName;
        var picture = Path.Combine(data, "green.png");
        using (var green = new SkiaSharp.SKBitmap(300, 400))
        {
            green.Erase(new SkiaSharp.SKColor(30, 200, 60));
            // The stream is closed at the end of the enclosing block, so the picture is complete
            // on disk before the program is asked to load it.
            using var file = File.Create(picture);
            green.Encode(file, SkiaSharp.SKEncodedImageFormat.Png, 100);
        }

        // The first process has to end before the second run can show that the choice was stored
        // and not just held in memory.
        using (var first = DawnbellProcess.Start(data, "--scene", "HomeScene"))
        {
            Assert.True(first.WaitForScene("HomeScene"), first.LogTail());
            first.SkipTutorial();
            first.Tap("Canvas/HomeBar/MenuButton");
            first.Send("wait", ("seconds", 1.1));
            first.Tap("Canvas/MenuPanel/Card/Background");
            first.Send("pick", ("path", picture));
            first.Send("wait", ("seconds", 1));
            using var shot = Screenshot.Take(first, "home-background-picked");
            var corner = shot.Mean(0.02, 0.05, 0.05, 0.05);
            // The picked colour is (30, 200, 60), so a corner showing it passes both bounds with
            // room for scaling and blending.
            Assert.True(corner.G > 150 && corner.R < 100, $"the picked picture shows: {corner}");
            Assert.True(first.Quit());
        }

        using var second = DawnbellProcess.Start(data, "--scene", "HomeScene");
        Assert.True(second.WaitForScene("HomeScene"), second.LogTail());
        second.Send("wait", ("seconds", 1.5));
        using var again = Screenshot.Take(second, "home-background-restarted");
        var after = again.Mean(0.02, 0.05, 0.05, 0.05);
        Assert.True(after.G > 150 && after.R < 100, $"the picture stays after a restart: {after}");

        // Cancelling a pick offers the built-in picture back.
        second.SkipTutorial();
        second.Tap("Canvas/HomeBar/MenuButton");
        second.Send("wait", ("seconds", 1.1));
        second.Tap("Canvas/MenuPanel/Card/Background");
        second.Send("pick", ("cancel", true));
        second.Send("wait", ("seconds", 1));
        Screenshot.Take(second, "home-background-restore").Dispose();
        // A cancelled pick changes nothing by itself. The built-in picture comes back only after
        // this tap in the dialog.
        second.Tap("Canvas/RestoreBackgroundDialog/Panel/Load");
        second.Send("wait", ("seconds", 1));
        // The stored value is read back to confirm that the restore was saved as well as shown.
        Assert.Equal(0, second.Send("store", ("key", "FirstBackGroundChange"))["value"]?.GetValue<int>());
        Assert.True(second.Quit());
    }

    /// <summary>Opens a frame's picker, turns the drum by <paramref name="notches"/> of the wheel (negative: down the list) and confirms.</summary>
    private static void Choose(DawnbellProcess program, string frame, int notches, bool first)
    {
        // Both the opening and the closing of the picker are waited out, so a caller can go
        // straight on to the next control. The drum gets a further 0.6 seconds to settle before
        // the confirm takes its selection.
        program.Tap($"{Controls}/{frame}");
        program.Send("wait", ("seconds", 1.1));
        program.Send("wheel", ("path", $"{Picker}/MotionContent/Viewport"), ("amount", notches));
        program.Send("wait", ("seconds", 0.6));
        if (first)
        {
            Screenshot.Take(program, "capture-picker").Dispose();
        }

        program.Tap($"{Picker}/Confirm");
        program.Send("wait", ("seconds", 1.1));
    }

    /// <summary>
    /// Lets ffmpeg decode one frame to raw RGBA on standard output. The bytes carry no size, so the
    /// caller has to know it: a 1080 × 1920 frame is 8,294,400 bytes. The pipe is emptied before
    /// the wait for the exit, because ffmpeg would block on a full one.
    /// </summary>
    private static byte[] FirstFrame(string video)
    {
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var argument in new[] { "-v", "error", "-i", video, "-frames:v", "1", "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1" })
        {
            info.ArgumentList.Add(argument);
        }

        using var process = Process.Start(info)!;
        using var memory = new MemoryStream();
        process.StandardOutput.BaseStream.CopyTo(memory);
        process.WaitForExit();
        return memory.ToArray();
    }

    /// <summary>
    /// Returns one key=value line per property of the first video stream. With -count_frames
    /// ffprobe decodes the stream and counts, so nb_read_frames is the number of frames really
    /// present and not a figure from the header.
    /// </summary>
    private static string Probe(string video)
    {
        var info = new ProcessStartInfo("ffprobe") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var argument in new[] { "-v", "error", "-select_streams", "v:0", "-count_frames", "-show_entries", "stream=codec_name,width,height,avg_frame_rate,nb_read_frames", "-of", "default=noprint_wrappers=1", video })
        {
            info.ArgumentList.Add(argument);
        }

        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output;
    }
}
