using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Dawnbell.Platform;
using Microsoft.Win32.SafeHandles;

namespace Dawnbell.Linux;

/// <summary>
/// The lock file that says a program runs for a data folder: held (an exclusive advisory lock) for as long as the
/// process lives, and let go by the system when it ends in any way, so a lock that can be taken belongs to nobody.
/// The file holds the holder's process ID.
/// </summary>
public sealed partial class InstanceLock : IDisposable
{
    private const int ReadWrite = 0x2;
    private const int Create = 0x40;
    private const int NoFollow = 0x20000;
    private const int CloseOnExec = 0x80000;
    private const int Exclusive = 2;
    private const int NonBlocking = 4;
    private const int WouldBlock = 11;
    private const int OwnerReadWrite = 0x180;
    private const int MaxContentBytes = 64;

    private readonly SafeFileHandle handle;

    private InstanceLock(SafeFileHandle handle) => this.handle = handle;

    /// <summary>
    /// Takes the lock at <paramref name="path"/> (creating the file); null when another process holds it. An
    /// <see cref="IOException"/> when the file cannot be opened.
    /// </summary>
    public static InstanceLock? TryTake(string path)
    {
        var fd = OpenNative(path, ReadWrite | Create | NoFollow | CloseOnExec, OwnerReadWrite);
        if (fd < 0)
        {
            throw new IOException($"the lock file {path} cannot be opened: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (LockNative(fd, Exclusive | NonBlocking) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            handle.Dispose();
            return errno == WouldBlock
                ? null
                : throw new IOException($"the lock file {path} cannot be locked: {Marshal.GetPInvokeErrorMessage(errno)}");
        }

        var content = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
        if (TruncateNative(fd, 0) == 0)
        {
            RandomAccess.Write(handle, content, 0);
        }

        return new InstanceLock(handle);
    }

    /// <summary>The process ID the holder wrote into the lock file, or null.</summary>
    public static int? Holder(string path)
    {
        try
        {
            return int.TryParse(RegularFile.ReadAllText(path, MaxContentBytes).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Dispose() => handle.Dispose();

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenNative(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int LockNative(int fd, int operation);

    [LibraryImport("libc", EntryPoint = "ftruncate", SetLastError = true)]
    private static partial int TruncateNative(int fd, long length);
}
