using System.Runtime.InteropServices;

namespace Dawnbell.Desktop.Rendering;

/// <summary>Raylib functions whose managed binding does not match the native library.</summary>
internal static partial class NativeRlgl
{
    /// <summary>Copies a rectangle from the bound read framebuffer to the bound draw framebuffer (nearest filtering).</summary>
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    public static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
