using Dawnbell.Storage;

namespace Dawnbell.News;

/// <summary>The news index ("newsList.json"), and the stored list of items already shown in the home pop-up: item file names in display order.</summary>
public sealed class NewsContentsList
{
    public List<string> fileNames = [];

    public string ToJson() => PlainJson.Serialize(this);

    /// <summary>The list in <paramref name="json"/>; null when it is empty or does not parse (names that are null are dropped).</summary>
    public static NewsContentsList? FromJson(string? json)
    {
        var list = PlainJson.Deserialize<NewsContentsList>(json);
        if (list is not null)
        {
            list.fileNames = [.. (list.fileNames ?? []).Where(n => !string.IsNullOrEmpty(n))];
        }

        return list;
    }
}

/// <summary>One news item file: the date as shown, a title, a message, an optional picture and an optional link (UTF-8 JSON).</summary>
public sealed class NewsContents
{
    public string date = "";
    public string title = "";
    public string message = "";

    /// <summary>The picture's file name relative to the news root; empty for none.</summary>
    public string imageName = "";

    /// <summary>The address a tap on the picture opens; empty for none.</summary>
    public string url = "";

    /// <summary>The item in <paramref name="json"/>; null when it does not parse. Missing members read as empty.</summary>
    public static NewsContents? FromJson(string? json)
    {
        var item = PlainJson.Deserialize<NewsContents>(json);
        if (item is not null)
        {
            item.date ??= "";
            item.title ??= "";
            item.message ??= "";
            item.imageName ??= "";
            item.url ??= "";
        }

        return item;
    }
}
