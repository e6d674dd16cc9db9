using System.Runtime.InteropServices;

namespace Dawnbell.Desktop.Rendering;

/// <summary>Raylib functions whose managed binding does not match the native library, and what raylib does not ask GL.</summary>
internal static partial class NativeRlgl
{
    private const uint GlRenderer = 0x1F01;
    private const uint GlMaxTextureSize = 0x0D33;
    private const uint GlTexture2D = 0x0DE1;
    private const uint GlRgba = 0x1908;
    private const uint GlUnsignedByte = 0x1401;
    private const int GlTextureMinFilter = 0x2801;
    private const int GlLinearMipmapNearest = 0x2701;
    private const int GlLinearMipmapLinear = 0x2703;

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

    /// <summary>Writes rows of RGBA8 pixels into one level of a 2D texture (its storage made beforehand).</summary>
    public static unsafe void UpdateTextureRows(uint texture, int level, int firstRow, int width, int rows, byte* pixels)
    {
        BindTexture(GlTexture2D, texture);
        TexSubImage2D(GlTexture2D, level, 0, firstRow, width, rows, GlRgba, GlUnsignedByte, pixels);
        BindTexture(GlTexture2D, 0);
    }

    /// <summary>Minifies a mipmapped texture bilinearly within its nearest level, or (false) blended between two levels.</summary>
    public static void SampleOneMipmapLevel(uint texture, bool one) =>
        Raylib_cs.Rlgl.TextureParameters(texture, GlTextureMinFilter, one ? GlLinearMipmapNearest : GlLinearMipmapLinear);

    [LibraryImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static partial void BindTexture(uint target, uint texture);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexSubImage2D")]
    private static unsafe partial void TexSubImage2D(uint target, int level, int x, int y, int width, int height, uint format, uint type, byte* pixels);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static partial void GetIntegerv(uint name, ref int value);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GetString(uint name);
}
