using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Dawnbell.Platform;

namespace Dawnbell.Linux;

/// <summary>
/// Where the running program of a data folder can be found: its lock file and its command socket, in a folder only
/// this user can enter: "dawnbell" in $XDG_RUNTIME_DIR when that is such a folder, else "dawnbell-UID" in the
/// temporary folder. Both names are the same 16 hexadecimal digits of the data folder's path, so each data folder has
/// its own instance. See docs/alarms.md.
/// </summary>
public sealed partial record InstancePaths(string Folder, string Socket, string Lock)
{
    /// <summary>The longest Unix socket path the address structure holds.</summary>
    public const int MaxSocketPathBytes = 107;

    private const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const int GroupAndOthers = 0x3F;

    /// <summary>The paths for a data folder, making the private folder when it is missing.</summary>
    /// <param name="dataFolder">The data folder whose program the paths are for.</param>
    /// <param name="runtimeFolder">$XDG_RUNTIME_DIR, read by the caller; null or empty when unset.</param>
    /// <param name="tempFolder">The temporary folder, used when the runtime folder is unset or not private.</param>
    /// <param name="problem">Why no private folder can be had (the result is then null), or why the runtime folder was passed over.</param>
    public static InstancePaths? Locate(string dataFolder, string? runtimeFolder, string tempFolder, out string problem)
    {
        var user = CurrentUser();
        var key = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolder)))))[..16];
        var reasons = new List<string>();
        if (!string.IsNullOrEmpty(runtimeFolder))
        {
            if (!Path.IsPathFullyQualified(runtimeFolder))
            {
                reasons.Add($"XDG_RUNTIME_DIR ({runtimeFolder}) is not an absolute path");
            }
            else if (NotPrivate(RegularFile.Describe(runtimeFolder, followLinks: true), user) is { } notPrivate)
            {
                reasons.Add($"XDG_RUNTIME_DIR {runtimeFolder} {notPrivate}");
            }
            else if (Within(Path.Combine(runtimeFolder, "dawnbell"), key, user, reasons) is { } found)
            {
                problem = string.Empty;
                return found;
            }
        }

        var inTemp = Within(Path.Combine(tempFolder, "dawnbell-" + user.ToString(CultureInfo.InvariantCulture)), key, user, reasons);
        problem = string.Join("; ", reasons);
        return inTemp;
    }

    /// <summary>Why a folder with this description is not one only <paramref name="user"/> can enter; null when it is.</summary>
    public static string? NotPrivate(FileDescription? folder, uint user) => folder switch
    {
        null => "does not exist",
        { Kind: not "a folder" } => $"is {folder.Kind}, not a folder",
        _ when folder.Owner != user => $"belongs to another user (user ID {folder.Owner})",
        _ when (folder.Permissions & GroupAndOthers) != 0 => $"can be entered by other users (mode {Convert.ToString(folder.Permissions, 8)})",
        _ => null,
    };

    /// <summary>The user ID this program runs as.</summary>
    public static uint CurrentUser() => OperatingSystem.IsWindows() ? 0 : EffectiveUserNative();

    private static InstancePaths? Within(string folder, string key, uint user, List<string> reasons)
    {
        var socket = Path.Combine(folder, key + ".sock");
        if (Encoding.UTF8.GetByteCount(socket) > MaxSocketPathBytes)
        {
            reasons.Add($"the socket path {socket} is longer than {MaxSocketPathBytes} bytes");
            return null;
        }

        try
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(folder);
                return new InstancePaths(folder, socket, Path.Combine(folder, key + ".lock"));
            }

            Directory.CreateDirectory(folder, Private);
            var description = RegularFile.Describe(folder);

            // Ours but opened up (by hand, or an umask at creation): close it again.
            if (description is { Kind: "a folder" } && description.Owner == user && (description.Permissions & GroupAndOthers) != 0)
            {
                File.SetUnixFileMode(folder, Private);
                description = RegularFile.Describe(folder);
            }

            if (OperatingSystem.IsLinux() && NotPrivate(description, user) is { } notPrivate)
            {
                reasons.Add($"{folder} {notPrivate}");
                return null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reasons.Add($"{folder} cannot be made ({e.Message})");
            return null;
        }

        return new InstancePaths(folder, socket, Path.Combine(folder, key + ".lock"));
    }

    [LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint EffectiveUserNative();
}
