using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Dawnbell.Platform;

/// <summary>
/// Opens stored files for reading without ever blocking: only a regular file is read. A FIFO, a device, a socket
/// or a folder in a file's place gives a <see cref="NotRegularFileException"/> (an <see cref="IOException"/>), so
/// the readers' own failure handling reports and skips it. On Linux the file is opened non-blocking and its type
/// is taken from the open handle, so nothing can be swapped in between the check and the read.
/// </summary>
public static partial class RegularFile
{
    private const int ReadOnly = 0;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;
    private const int EmptyPath = 0x1000;
    private const uint TypeMask = 0x1;
    private const int FileTypeBits = 0xF000;
    private const string Regular = "a regular file";

    /// <summary>The kind of what is at <paramref name="path"/> ("a regular file", "a FIFO", ...), or null when nothing is there.</summary>
    public static string? KindAt(string path)
    {
        if (Directory.Exists(path))
        {
            return "a folder";
        }

        if (!File.Exists(path))
        {
            return null;
        }

        if (!OperatingSystem.IsLinux())
        {
            return Regular;
        }

        var status = default(Status);
        return TryStatus(-100, path, 0, ref status) ? KindOf(status.Mode) : Regular;
    }

    /// <summary>True when <paramref name="path"/> is a regular file (or a link to one).</summary>
    public static bool IsRegular(string path) => KindAt(path) == Regular;

    public static FileStream OpenRead(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            if (Directory.Exists(path))
            {
                throw new NotRegularFileException(path, "a folder");
            }

            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        }

        var full = Path.GetFullPath(path);
        var fd = OpenNative(full, ReadOnly | NonBlocking | CloseOnExec);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                2 or 20 => new FileNotFoundException($"Could not find file '{full}'.", full),
                13 or 1 => new UnauthorizedAccessException($"Access to the path '{full}' is denied."),
                _ => new IOException($"{full}: {Marshal.GetPInvokeErrorMessage(errno)}"),
            };
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var status = default(Status);
        if (TryStatus(fd, string.Empty, EmptyPath, ref status) && KindOf(status.Mode) is var kind && kind != Regular)
        {
            handle.Dispose();
            throw new NotRegularFileException(full, kind);
        }

        return new FileStream(handle, FileAccess.Read);
    }

    public static byte[] ReadAllBytes(string path)
    {
        using var stream = OpenRead(path);
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>The text of the file (UTF-8; a byte-order mark is skipped).</summary>
    public static string ReadAllText(string path)
    {
        using var reader = new StreamReader(OpenRead(path), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static string KindOf(int mode) => (mode & FileTypeBits) switch
    {
        0x8000 => Regular,
        0x4000 => "a folder",
        0x1000 => "a FIFO",
        0x2000 => "a character device",
        0x6000 => "a block device",
        0xC000 => "a socket",
        _ => "not a regular file",
    };

    // A kernel or C library without statx leaves the type unknown; the non-blocking open still keeps reads from hanging.
    private static bool TryStatus(int directory, string path, int flags, ref Status status)
    {
        try
        {
            return StatusNative(directory, path, flags, TypeMask, ref status) == 0;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenNative(string path, int flags);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int StatusNative(int directory, string path, int flags, uint mask, ref Status status);

    /// <summary>The start of the kernel's statx record (its full size is 256 bytes).</summary>
    [StructLayout(LayoutKind.Sequential, Size = 256)]
    private struct Status
    {
        public uint Mask;
        public uint BlockSize;
        public ulong Attributes;
        public uint Links;
        public uint User;
        public uint Group;
        public ushort ModeBits;

        public readonly int Mode => ModeBits;
    }
}

/// <summary>Something other than a regular file stands where a file was expected.</summary>
public sealed class NotRegularFileException(string path, string kind)
    : IOException($"{path} is {kind}, not a regular file; it is not read")
{
    public string Kind { get; } = kind;
}
