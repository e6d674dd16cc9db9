using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Dawnbell.Engine;
using Raylib_cs;

namespace Dawnbell.Desktop;

/// <summary>Routes raylib's own messages into our log, so nothing but automation answers reaches standard output.</summary>
internal static unsafe class RaylibLog
{
    public static void Install() => Raylib.SetTraceLogCallback(&OnMessage);

    // An exception must never leave this callback: it would end the process inside native code.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = "raylib: " + Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Error or TraceLogLevel.Fatal:
                    Log.Error(message);
                    break;
                case TraceLogLevel.Warning:
                    // What the user needs of it (no sound device, no display) the program says itself.
                    Log.DeveloperWarning(message);
                    break;
                case TraceLogLevel.Info:
                    Log.Info(message);
                    break;
            }
        }
#pragma warning disable CA1031 // Whatever fails here is dropped rather than thrown into raylib.
        catch (Exception)
#pragma warning restore CA1031
        {
        }
    }
}
