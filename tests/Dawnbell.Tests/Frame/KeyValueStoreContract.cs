/*
 * States the behaviour that the in-memory and the SQLite store share, as one abstract set of tests
 * that each class at the end runs against its own store. xUnit creates a new instance for each
 * test case, so a case starts with an empty store and ends with Dispose. A store keeps the type
 * along with each value, and a read as another type gives the default instead of converting.
 */
using Dawnbell.Linux;
using Dawnbell.Platform;

namespace Dawnbell.Tests.Frame;

/// <summary>What every key-value store must do; run against each store kind.</summary>
public abstract class KeyValueStoreContract : IDisposable
{
    /// <summary>Values of each stored type, with the type name the store reports.</summary>
    public static TheoryData<object, string> Values => new()
    {
        { 0, "int" }, { 1, "int" }, { -1, "int" }, { int.MaxValue, "int" }, { int.MinValue, "int" },
        { 0f, "float" }, { 0.33f, "float" }, { -1.5f, "float" }, { float.MaxValue, "float" }, { float.Epsilon, "float" },
        { float.PositiveInfinity, "float" }, { float.NegativeInfinity, "float" }, { float.NaN, "float" },
        { "", "string" }, { "日本語＾ちゃん", "string" }, { "it's \"quoted\"; DROP TABLE kv; --", "string" }, { "nul\0inside", "string" },
        { "{\"year\":2024,\"month\":5}", "string" }, { new string('x', 100_000), "string" },
    };

    /// <summary>
    /// Must return the same store throughout a test, because values written through it are read
    /// back through it.
    /// </summary>
    protected abstract IKeyValueStore Store { get; }

    [Theory]
    [MemberData(nameof(Values))]
    public void A_value_round_trips_with_its_type(object value, string type)
    {
        // The defaults passed below occur in none of the rows, so a value that was lost cannot
        // pass as one that was read back.
        object read;
        switch (value)
        {
            case int i:
                Store.SetInt("k", i);
                read = Store.GetInt("k", 12345);
                break;
            case float f:
                Store.SetFloat("k", f);
                read = Store.GetFloat("k", 12345f);
                break;
            default:
                Store.SetString("k", (string)value);
                read = Store.GetString("k", "default");
                break;
        }

        // Compares boxed values with Equals, for which NaN equals NaN, so that row can pass; the
        // == operator would say no.
        Assert.Equal(value, read);
        Assert.Equal(type, Store.TypeOf("k"));
        Assert.True(Store.HasKey("k"));
    }

    [Fact]
    public void Absent_keys_give_the_named_default_or_the_type_default()
    {
        Assert.Equal(0, Store.GetInt("absent"));
        Assert.Equal(-1, Store.GetInt("absent", -1));
        Assert.Equal(0f, Store.GetFloat("absent"));
        Assert.Equal(0.5f, Store.GetFloat("absent", 0.5f));
        Assert.Equal("", Store.GetString("absent"));
        Assert.Equal("0", Store.GetString("absent", "0"));
        Assert.False(Store.HasKey("absent"));
        Assert.Equal("none", Store.TypeOf("absent"));
    }

    [Fact]
    public void A_read_of_another_type_gives_the_default_and_a_write_replaces_the_type()
    {
        Store.SetString("k", "5");
        // The text "5" is not parsed as a number: the read gives the default 9.
        Assert.Equal(9, Store.GetInt("k", 9));
        Assert.Equal(2f, Store.GetFloat("k", 2f));

        // A key holds one value of one type, so this write also removes the text stored before.
        Store.SetInt("k", 5);
        Assert.Equal("int", Store.TypeOf("k"));
        Assert.Equal("x", Store.GetString("k", "x"));
        Assert.Equal(3f, Store.GetFloat("k", 3f));

        Store.SetFloat("k", 1f);
        Assert.Equal(7, Store.GetInt("k", 7));
        Assert.Equal(1f, Store.GetFloat("k"));
    }

    [Fact]
    public void Delete_removes_only_its_key_and_deleting_an_absent_key_is_harmless()
    {
        Store.SetInt("a", 1);
        Store.SetInt("b", 2);
        Store.DeleteKey("a");
        Store.DeleteKey("never-there");
        Assert.False(Store.HasKey("a"));
        Assert.Equal(-1, Store.GetInt("a", -1));
        Assert.Equal(2, Store.GetInt("b"));
    }

    [Fact]
    public void Keys_are_exact_texts()
    {
        Store.SetInt("AlarmInstance_1", 1);
        Store.SetInt("alarminstance_1", 2);
        // The percent sign and the underscore are wildcards in an SQL LIKE, so a store that
        // matched keys by pattern would mix up these three. Letter case counts as well.
        Store.SetInt("AlarmInstance_%", 3);
        Assert.Equal(1, Store.GetInt("AlarmInstance_1"));
        Assert.Equal(2, Store.GetInt("alarminstance_1"));
        Assert.Equal(3, Store.GetInt("AlarmInstance_%"));
        Assert.False(Store.HasKey("AlarmInstance_"));
    }

    /// <summary>
    /// Frees nothing itself. A subclass that owns resources releases them first and then calls
    /// this.
    /// </summary>
    public virtual void Dispose() => GC.SuppressFinalize(this);
}

public sealed class MemoryKeyValueStoreTests : KeyValueStoreContract
{
    /// <summary>
    /// Set once for each instance; a property that built a store on every access would lose each
    /// value written.
    /// </summary>
    protected override IKeyValueStore Store { get; } = new MemoryKeyValueStore();
}

public sealed class SqliteKeyValueStoreContractTests : KeyValueStoreContract
{
    private readonly TempFolder folder = new();
    private readonly SqliteKeyValueStore store;

    /// <summary>
    /// Built in the constructor because it needs the folder, and a field initializer cannot use
    /// another instance field.
    /// </summary>
    public SqliteKeyValueStoreContractTests() => store = new SqliteKeyValueStore(folder.File("store.db"), TimeProvider.System);

    protected override IKeyValueStore Store => store;

    public override void Dispose()
    {
        // The store is closed before the folder that holds its file is deleted.
        store.Dispose();
        folder.Dispose();
        base.Dispose();
    }
}
