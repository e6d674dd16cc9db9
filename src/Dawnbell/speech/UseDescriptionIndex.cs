using Dawnbell.Engine;

namespace Dawnbell.Speech;

/// <summary>
/// Every loaded line by situation. Adding a bundle indexes its lines (the first line seen for an id wins); a set whose
/// bundle was closed is rebuilt from the bundles open now when it is next looked up. Main thread only.
/// </summary>
public sealed class UseDescriptionIndex(Func<IEnumerable<LineBundle>> loadedBundles)
{
    private readonly Dictionary<string, UseDescriptionSet> useDescDic = new(StringComparer.Ordinal);

    /// <summary>Indexes every line of every line list of <paramref name="bundle"/>, in bundle and list order.</summary>
    public void AddSpeakPartToUseDescDic(LineBundle? bundle)
    {
        if (bundle is null)
        {
            Log.Info("AddSpeakPartToUseDescDic -> assetBundle is null");
            return;
        }

        foreach (var list in bundle.SpeakPartLists)
        {
            foreach (var line in list)
            {
                var key = line.useDescription;
                if (!useDescDic.TryGetValue(key, out var set) || !set.IsLive)
                {
                    set = new UseDescriptionSet(key, line.characterID);
                    useDescDic[key] = set;
                }

                if (!set.serifuList.Exists(p => p.id == line.id))
                {
                    set.serifuList.Add(line);
                }
            }
        }
    }

    /// <summary>The set of a situation ('.' read as '_'), rebuilt from the open bundles when its lines' bundle was closed; null when none.</summary>
    public UseDescriptionSet? GetUseDesc(string useDescName)
    {
        Log.Info("UseDescriptionSet.GetUseDesc(" + useDescName + ")");
        var key = useDescName.Replace('.', '_');
        if (!useDescDic.TryGetValue(key, out var stored))
        {
            return null;
        }

        if (stored.IsLive)
        {
            return stored;
        }

        useDescDic.Remove(key);
        foreach (var bundle in loadedBundles())
        {
            try
            {
                AddSpeakPartToUseDescDic(bundle);
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or IOException)
            {
                Log.Error("UseDescriptionSet.GetUseDesc - Exception from AddSpeakPartToUseDescDic : " + e);
            }
        }

        return useDescDic.TryGetValue(key, out var rebuilt) ? rebuilt : stored;
    }

    /// <summary>The first indexed line with this id, or null.</summary>
    public SpeakPart? GetSpeakPart(string id)
    {
        foreach (var set in useDescDic.Values)
        {
            if (set.serifuList.Find(p => p.id == id) is { } line)
            {
                return line;
            }
        }

        return null;
    }
}
