using System.Runtime.InteropServices;
using Dawnbell.Engine;

namespace Dawnbell.Desktop.Rendering;

/// <summary>
/// Settings for Mesa's software rasteriser (llvmpipe), made before GL starts; other drivers ignore them. By default it
/// runs a thread per core; <see cref="Threads"/> threads cost less CPU for the same frames (see the README's figures).
/// </summary>
internal static partial class SoftwareGl
{
    public const string ThreadsVariable = "LP_NUM_THREADS";
    public const int Threads = 4;

    /// <summary>Limits the rasteriser's threads unless the user chose a number in the environment (read by the composition root).</summary>
    public static void LimitThreads(Func<string, string?> environment)
    {
        if (environment(ThreadsVariable) is { Length: > 0 })
        {
            return;
        }

        // The driver reads the process environment, which Environment.SetEnvironmentVariable does not change on Linux.
        if (SetEnv(ThreadsVariable, Threads.ToString(System.Globalization.CultureInfo.InvariantCulture), 0) != 0)
        {
            Log.Warning($"SoftwareGl: could not set {ThreadsVariable}");
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
