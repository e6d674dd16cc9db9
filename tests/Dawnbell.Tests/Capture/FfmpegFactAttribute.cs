using Dawnbell.Capture;
using Dawnbell.Linux;

namespace Dawnbell.Tests.Capture;

/// <summary>
/// A test that runs the real ffmpeg. Skipped, with the reason, when ffmpeg or ffprobe is not installed, unless
/// DAWNBELL_REQUIRE_DISPLAY=1 (as in CI, which installs them), where it runs and fails instead.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class FfmpegFactAttribute : FactAttribute
{
    public FfmpegFactAttribute()
    {
        if ((Ffmpeg is null || Ffprobe is null) && Environment.GetEnvironmentVariable("DAWNBELL_REQUIRE_DISPLAY") != "1")
        {
            Skip = $"{FfmpegEncoder.Program} or ffprobe is not installed (Debian package {FfmpegEncoder.Package})";
        }
    }

    public static string? Ffmpeg => CommandFilePicker.Find(FfmpegEncoder.Program, Environment.GetEnvironmentVariable("PATH"));

    public static string? Ffprobe => CommandFilePicker.Find("ffprobe", Environment.GetEnvironmentVariable("PATH"));
}
