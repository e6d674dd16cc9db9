using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Dawnbell.Engine;
using Raylib_cs;

namespace Dawnbell.Desktop;

/// <summary>Routes raylib's own messages into our log, so nothing but automation answers reaches standard output.</summary>
internal static unsafe class RaylibLog
{
    public static void Install() => Raylib.SetTraceLogCallback(&OnMessage);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        var message = "raylib: " + Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
        switch ((TraceLogLevel)level)
        {
            case TraceLogLevel.Error or TraceLogLevel.Fatal:
                Log.Error(message);
                break;
            case TraceLogLevel.Warning:
                Log.Warning(message);
                break;
            case TraceLogLevel.Info:
                Log.Info(message);
                break;
        }
    }
}
