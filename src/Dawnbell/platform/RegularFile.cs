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
    private const int WriteOnly = 0x1;
    private const int Create = 0x40;
    private const int Append = 0x400;
    private const int EmptyPath = 0x1000;
    private const int NoFollow = 0x100;
    private const int NoDeviceOrAddress = 6;
    private const int GetFlags = 3;
    private const int SetFlags = 4;
    private const uint TypeMask = 0x1;
    private const uint TypeModeOwnerMask = 0x1 | 0x2 | 0x8;
    private const int PermissionBits = 0xFFF;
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

    /// <summary>
    /// What is at <paramref name="path"/> (unless <paramref name="followLinks"/>, a link itself: "a symbolic link"),
    /// its owner's user ID and its permission bits; null when nothing is there or the system cannot say.
    /// </summary>
    public static FileDescription? Describe(string path, bool followLinks = false)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var status = default(Status);
        return TryStatus(-100, path, followLinks ? 0 : NoFollow, ref status, TypeModeOwnerMask)
            ? new FileDescription(KindOf(status.Mode), status.User, status.Mode & PermissionBits)
            : null;
    }

    /// <summary>
    /// Opens a log file to append to, never waiting: a regular file (created when missing) or a character device
    /// (such as /dev/null). A FIFO, a socket or a folder gives a <see cref="NotRegularFileException"/>.
    /// </summary>
    public static FileStream OpenAppend(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        }

        var full = Path.GetFullPath(path);
        var fd = OpenNative(full, WriteOnly | Create | Append | NonBlocking | CloseOnExec, 0x1A4);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw errno == NoDeviceOrAddress
                ? new NotRegularFileException(full, KindAt(full) ?? "a FIFO")
                : Failure(full, errno);
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var status = default(Status);
        if (TryStatus(fd, string.Empty, EmptyPath, ref status) && KindOf(status.Mode) is var kind && kind is not Regular and not "a character device")
        {
            handle.Dispose();
            throw new NotRegularFileException(full, kind);
        }

        // Writes to a terminal may wait a moment; only the open had to be kept from waiting.
        _ = ControlNative(fd, SetFlags, ControlNative(fd, GetFlags, 0) & ~NonBlocking);
        return new FileStream(handle, FileAccess.Write);
    }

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
        var fd = OpenNative(full, ReadOnly | NonBlocking | CloseOnExec, 0);
        if (fd < 0)
        {
            throw Failure(full, Marshal.GetLastPInvokeError());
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

    /// <summary>
    /// The text of the file (UTF-8; a byte-order mark is skipped). A file larger than <paramref name="maxBytes"/>
    /// gives a <see cref="FileTooLargeException"/> (an <see cref="IOException"/>) before anything is read, and so
    /// does one that grows past it while it is read.
    /// </summary>
    public static string ReadAllText(string path, long maxBytes = long.MaxValue)
    {
        using var stream = OpenRead(path);
        if (maxBytes == long.MaxValue)
        {
            using var whole = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return whole.ReadToEnd();
        }

        if (stream.Length > maxBytes)
        {
            throw new FileTooLargeException(path, stream.Length, maxBytes);
        }

        var buffer = new byte[maxBytes + 1];
        var length = 0;
        while (length < buffer.Length && stream.Read(buffer, length, buffer.Length - length) is > 0 and var read)
        {
            length += read;
        }

        if (length > maxBytes)
        {
            throw new FileTooLargeException(path, length, maxBytes);
        }

        using var reader = new StreamReader(new MemoryStream(buffer, 0, length), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static Exception Failure(string path, int errno) => errno switch
    {
        2 or 20 => new FileNotFoundException($"Could not find file '{path}'.", path),
        13 or 1 => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
        _ => new IOException($"{path}: {Marshal.GetPInvokeErrorMessage(errno)}"),
    };

    private static string KindOf(int mode) => (mode & FileTypeBits) switch
    {
        0x8000 => Regular,
        0x4000 => "a folder",
        0x1000 => "a FIFO",
        0x2000 => "a character device",
        0x6000 => "a block device",
        0xC000 => "a socket",
        0xA000 => "a symbolic link",
        _ => "not a regular file",
    };

    // A kernel or C library without statx leaves the type unknown; the non-blocking open still keeps reads from hanging.
    private static bool TryStatus(int directory, string path, int flags, ref Status status, uint mask = TypeMask)
    {
        try
        {
            return StatusNative(directory, path, flags, mask, ref status) == 0;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenNative(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static partial int ControlNative(int fd, int command, int argument);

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

/// <summary>What a path names: its kind ("a folder", "a symbolic link", ...), its owner and its permission bits.</summary>
public sealed record FileDescription(string Kind, uint Owner, int Permissions);

/// <summary>A stored file is larger than its format can need; it is not read.</summary>
public sealed class FileTooLargeException(string path, long length, long maxBytes)
    : IOException($"{path} is {length} bytes, more than the {maxBytes} its format can need; it is not read");

/// <summary>Something other than a regular file stands where a file was expected.</summary>
public sealed class NotRegularFileException(string path, string kind)
    : IOException($"{path} is {kind}, not a regular file; it is not read")
{
    public string Kind { get; } = kind;
}
