using System.Runtime.InteropServices;

namespace Dawnbell.Desktop.Rendering;

/// <summary>Raylib functions whose managed binding does not match the native library, and what raylib does not ask GL.</summary>
internal static partial class NativeRlgl
{
    private const uint GlRenderer = 0x1F01;
    private const uint GlMaxTextureSize = 0x0D33;

    /// <summary>Copies a rectangle from the bound read framebuffer to the bound draw framebuffer (nearest filtering).</summary>
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    public static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    /// <summary>The current context's renderer name ("llvmpipe (LLVM 15.0.6, 256 bits)"), or an empty string.</summary>
    public static string Renderer()
    {
        try
        {
            return Marshal.PtrToStringUTF8(GetString(GlRenderer)) ?? string.Empty;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return string.Empty;
        }
    }

    /// <summary>The largest texture side the current context samples; <paramref name="fallback"/> when GL cannot be asked.</summary>
    public static int MaxTextureSize(int fallback)
    {
        try
        {
            var size = 0;
            GetIntegerv(GlMaxTextureSize, ref size);
            return size > 0 ? size : fallback;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return fallback;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static partial void GetIntegerv(uint name, ref int value);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GetString(uint name);
}
