namespace Dawnbell.Speech;

/// <summary>The lines of one situation ("画面タッチ", ...), without two lines of the same id.</summary>
public sealed class UseDescriptionSet
{
    public UseDescriptionSet(string useDescription, string characterID)
    {
        this.useDescription = useDescription;
        this.characterID = characterID;
    }

    public string useDescription { get; }

    /// <summary>The character of the first line added.</summary>
    public string characterID { get; }

    public List<SpeakPart> serifuList { get; } = [];

    /// <summary>True while every line's bundle is still open.</summary>
    public bool IsLive => serifuList.TrueForAll(p => p.IsLive);

    /// <summary>One line drawn uniformly with <paramref name="random"/>; null for an empty set.</summary>
    public SpeakPart? GetRandomScript(Random random) => serifuList.Count == 0 ? null : serifuList[random.Next(serifuList.Count)];

    /// <summary>Equal situation and character, as many lines, and the same line ids in the same order.</summary>
    public static bool Compare(UseDescriptionSet? a, UseDescriptionSet? b) =>
        a is not null && b is not null && a.characterID == b.characterID && a.useDescription == b.useDescription
        && a.serifuList.Count == b.serifuList.Count && a.serifuList.Zip(b.serifuList).All(p => p.First.id == p.Second.id);
}
