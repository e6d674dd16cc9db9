using System.Globalization;
using System.Security.Cryptography;

namespace Dawnbell.Content;

/// <summary>
/// The version hash of a bundle: the first 128 bits of the SHA-256 of the bundle file's bytes, written as 32
/// lower-case hexadecimal digits. A file whose bytes give another hash is not that version.
/// </summary>
public static class BundleHash
{
    public const int Digits = 32;

    public static string Format(UInt128 value) => value.ToString("x32", CultureInfo.InvariantCulture);

    public static bool TryParse(string? text, out UInt128 value)
    {
        value = default;
        return text is { Length: Digits } && text.All(char.IsAsciiHexDigit)
            && UInt128.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>The hash of the bytes a finished incremental SHA-256 has seen.</summary>
    public static string Finish(IncrementalHash sha256)
    {
        ArgumentNullException.ThrowIfNull(sha256);
        return Convert.ToHexStringLower(sha256.GetHashAndReset(), 0, Digits / 2);
    }

    /// <summary>The hash of a file's bytes.</summary>
    public static string OfFile(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan);
        return Convert.ToHexStringLower(SHA256.HashData(stream), 0, Digits / 2);
    }
}
