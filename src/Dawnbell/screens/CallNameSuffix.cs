using System.Collections.Frozen;

namespace Dawnbell.Screens;

/// <summary>The call-name suffix shown after the user's name, from its stored key.</summary>
public static class CallNameSuffix
{
    private static readonly FrozenDictionary<string, string> Kana = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["Chan"] = "ちゃん",
        ["Sama"] = "さま",
        ["Kun"] = "くん",
        ["San"] = "さん",
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>"Chan", "Sama", "Kun" and "San" give their kana when <paramref name="japanese"/>, else the key itself; any other key gives "".</summary>
    public static string Of(string suffixKey, bool japanese) =>
        Kana.TryGetValue(suffixKey, out var kana) ? (japanese ? kana : suffixKey) : "";
}
