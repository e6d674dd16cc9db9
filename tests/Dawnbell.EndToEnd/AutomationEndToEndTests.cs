/*
 * Sends the running program malformed commands and unusable screenshot paths, and checks that it
 * answers them with a failure and goes on working. One process takes the whole sequence, so the
 * later valid screenshots and the final scene check also prove that the earlier failures left it
 * responsive. Obstacles for the paths are laid out in the data folder first.
 */
using System.Diagnostics;
using Dawnbell.EndToEnd.Support;

namespace Dawnbell.EndToEnd;

public class AutomationEndToEndTests
{
    [DisplayFact]
    public void BadCommandsAndScreenshotPathsAreAnsweredAsFailuresAndTheProgramGoesOnAnswering()
    {
        var data = Directory.CreateTempSubdirectory("dawnbell-e2e-automation-").FullName;
        File.WriteAllText(Path.Combine(data, "a-file"), "in the way");
        Directory.CreateDirectory(Path.Combine(data, "folder.png"));
        using var program = DawnbellProcess.Start(data, "--scene", "HomeScene");
        Assert.True(program.WaitForScene("HomeScene"), program.LogTail());

        // A repeated key, durations too large for a TimeSpan, and 1e39, which exceeds the largest
        // float of about 3.4e38.
        foreach (var line in new[]
        {
            """{"cmd":"scene","cmd":"tree"}""",
            """{"cmd":"wait","seconds":1e308}""",
            """{"cmd":"drag","from":[10,10],"to":[20,20],"seconds":1e308}""",
            """{"cmd":"store","key":"STREAM_ALARM_KEY","set":1e39,"type":"float"}""",
        })
        {
            Assert.False(program.SendLine(line)["ok"]!.GetValue<bool>(), line);
        }

        // The parent is a file, the target is a folder, the place refuses new files, the name
        // exceeds the usual 255 bytes, the path is the root, or it contains a NUL.
        foreach (var path in new[]
        {
            Path.Combine(data, "a-file", "shot.png"),
            Path.Combine(data, "folder.png"),
            "/proc/dawnbell-shot.png",
            Path.Combine(data, new string('x', 300) + ".png"),
            "/",
            "shot\0.png",
        })
        {
            var answer = program.Send("screenshot", ("path", path));
            Assert.False(answer["ok"]!.GetValue<bool>(), path);
            Assert.False(string.IsNullOrEmpty(answer["error"]?.GetValue<string>()), path);
        }

        // A FIFO at the path is replaced by the picture, never written into (which would block for good).
        var fifo = Path.Combine(data, "fifo.png");
        using (var mkfifo = Process.Start("mkfifo", [fifo]))
        {
            mkfifo.WaitForExit();
        }

        Assert.True(program.Send("screenshot", ("path", fifo))["ok"]!.GetValue<bool>());
        // These four bytes open the PNG signature. Reading them also shows that the path is now a
        // regular file.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(fifo)[..4]);
        Assert.Equal(true, program.Send("screenshot", ("path", Path.Combine(data, "new", "shot.png")))["ok"]?.GetValue<bool>());
        // GetFiles lists no folders, so folder.png is absent, and any picture left behind by a
        // failed attempt would show up here.
        Assert.Equal(["fifo.png"], Directory.GetFiles(data, "*.png").Select(Path.GetFileName));
        Assert.Equal("HomeScene", program.Scene());
        Assert.True(program.Quit());
    }
}
