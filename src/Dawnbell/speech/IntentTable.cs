using System.Text.Json.Serialization;
using Dawnbell.Storage;

namespace Dawnbell.Speech;

/// <summary>
/// A conversation table in its JSON form: the entities (named word lists) and the intents (what the character answers
/// to), each phrase a regular-expression keyword. See docs/closet.md.
/// </summary>
public sealed class IntentsEntitiesJsonContainer
{
    public List<Entity> entities = [];
    public List<Intent> intents = [];

    /// <summary>The table in <paramref name="json"/>, or null when the text is not one.</summary>
    public static IntentsEntitiesJsonContainer? FromJson(string? json) => PlainJson.Deserialize<IntentsEntitiesJsonContainer>(json);
}

/// <summary>A named list of keywords that phrases refer to by <see cref="keyword"/>.</summary>
public sealed class Entity
{
    public string keyword = "";
    public List<string> words = [];

    public Entity()
    {
    }

    /// <summary>An entity whose only word is its keyword.</summary>
    public Entity(string keyword)
    {
        this.keyword = keyword;
        words = [keyword];
    }

    public override string ToString() => keyword;
}

/// <summary>What the character answers to: its id, its answers, the phrases that trigger it and its priority.</summary>
public sealed class Intent
{
    /// <summary>The intent's id, reported as the response id.</summary>
    public string keyword = "";

    /// <summary>The answers: situation keys of the voice set's lines, one of which is spoken.</summary>
    public List<string> response = [];
    public List<IntentPhrase> phrases = [];

    /// <summary>The priority; 0 or less means none.</summary>
    public double yuusenJuni;
}

/// <summary>One keyword pattern of an intent, and the entities whose words also trigger it.</summary>
public sealed class IntentPhrase
{
    public string keyword = "";
    public List<string> EntitiesID = [];

    /// <summary>Carried with the table; not read.</summary>
    public List<string> phraseKeys = [];

    /// <summary>The entity of each <see cref="EntitiesID"/> slot (null where no entity has that id); filled when the table is loaded.</summary>
    [JsonIgnore]
    public Entity?[] entities = [];

    /// <summary>The owning intent; filled when the table is loaded.</summary>
    [JsonIgnore]
    public Intent? myIntent;
}

/// <summary>The answer of a look-up: the intent's id, the keyword that matched and "true" or "false".</summary>
public readonly record struct LookUpResult(string responseID, string phrase, string matchFlag)
{
    public static LookUpResult Unmatch { get; } = new("Unmatch", "Unmatch", "false");
}
