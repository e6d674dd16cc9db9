using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Dawnbell.Desktop.Audio;

/// <summary>
/// Keeps ALSA's own messages off standard error: probing a machine without a sound card prints dozens of lines
/// that say no more than our one log line does.
/// </summary>
internal static unsafe partial class AlsaErrors
{
    public static void Silence()
    {
        try
        {
            _ = snd_lib_error_set_handler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No ALSA library: nothing would print either.
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
