/*
 * Exercises SqliteKeyValueStore on real files in a temporary folder: persistence, damaged or
 * foreign databases, the size limit for strings, and work without a usable file or after disposal.
 * Most tests first prepare the file through a store, raw SQL or plain file writes, then open a
 * store on it and check its values, the log and any file moved aside. A fake clock fixes the time
 * used in the names of moved files.
 */
using Dawnbell.Linux;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;

namespace Dawnbell.Tests.Frame;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly FakeTimeProvider clock = new(new DateTimeOffset(2026, 12, 23, 4, 5, 6, TimeSpan.Zero));

    /// <summary>
    /// The table layout the store accepts as its own. The value column has no declared type, so
    /// SQLite keeps integers, floats and text as they were written.
    /// </summary>
    private const string OurTable = "CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value)";

    private string StorePath => folder.File("store.db");

    [Fact]
    public void Values_survive_reopening()
    {
        // The block closes this store first, so the values read below must come from the file.
        using (var store = new SqliteKeyValueStore(StorePath, TimeProvider.System))
        {
            store.SetInt("i", 42);
            store.SetFloat("f", 0.33f);
            store.SetString("s", "あいう");
            store.SetString("gone", "x");
            store.DeleteKey("gone");
        }

        using var reopened = new SqliteKeyValueStore(StorePath, TimeProvider.System);
        Assert.Equal(42, reopened.GetInt("i"));
        Assert.Equal(0.33f, reopened.GetFloat("f"));
        Assert.Equal("あいう", reopened.GetString("s"));
        Assert.False(reopened.HasKey("gone"));
    }

    [Fact]
    public void A_write_is_visible_to_another_connection_at_once()
    {
        // Both stores stay open together, so the second can see the value only if SetString itself
        // committed it, not the disposal.
        using var store = new SqliteKeyValueStore(StorePath, TimeProvider.System);
        store.SetString("s", "committed");
        using var other = new SqliteKeyValueStore(StorePath, TimeProvider.System);
        Assert.Equal("committed", other.GetString("s"));
    }

    /// <summary>
    /// Each function takes the path of a healthy store and returns the bytes to put in its place.
    /// The second case keeps a valid header, so the damage shows only further into the file.
    /// </summary>
    public static TheoryData<string, Func<string, byte[]>> Damages => new()
    {
        { "not a database", _ => "this is not an SQLite file, just some text that is long enough to fill a header."u8.ToArray() },
        { "damaged pages", path => DamagePages(File.ReadAllBytes(path)) },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_moved_aside_kept_and_a_fresh_store_starts(string damage, Func<string, byte[]> damaged)
    {
        WriteManyRows();
        var bytes = damaged(StorePath);
        File.WriteAllBytes(StorePath, bytes);
        using var log = new LogCapture();

        using var store = new SqliteKeyValueStore(StorePath, clock);

        // The fake clock stands still, so this is the very second the store saw: 20261223-040506
        // in UTC.
        var aside = StorePath + ".damaged-" + clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(File.Exists(aside), damage);
        // The moved file must match byte for byte, so that whatever can still be rescued from it
        // is kept.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Contains(log.Lines, l => l.Contains("ERROR", StringComparison.Ordinal) && l.Contains("damaged", StringComparison.Ordinal) && l.Contains(aside, StringComparison.Ordinal));
        Assert.False(store.HasKey("row0"));
        store.SetInt("fresh", 1);
        Assert.Equal(1, store.GetInt("fresh"));
    }

    /// <summary>
    /// Each row gives a description, the SQL that builds the file, and whether the store should
    /// accept it. An empty database or a kv table with the right columns is accepted, and an
    /// additional table does no harm; a file with tables but no such kv is moved aside.
    /// </summary>
    public static TheoryData<string, string[], bool> Schemas => new()
    {
        { "a kv table of other columns", ["CREATE TABLE kv (a, b)", "INSERT INTO kv VALUES ('name', 'x')"], false },
        { "another program's tables only", ["CREATE TABLE notes (id INTEGER PRIMARY KEY, body TEXT)", "INSERT INTO notes (body) VALUES ('x')"], false },
        { "an empty database", [], true },
        { "our table beside a later version's", [$"{OurTable}", "INSERT INTO kv VALUES ('row', 'int', 7)", "CREATE TABLE extra (x)"], true },
    };

    [Theory]
    [MemberData(nameof(Schemas))]
    public void A_database_whose_tables_are_not_ours_is_moved_aside_and_kept(string what, string[] statements, bool ours)
    {
        // Without pooling, disposal really closes the file before it is read and reopened. Opening
        // creates the file even when no statement follows, so the empty case also has something to
        // read.
        using (var connection = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
        {
            connection.Open();
            foreach (var sql in statements)
            {
                using var command = connection.CreateCommand();
                command.CommandText = sql;
                command.ExecuteNonQuery();
            }
        }

        var before = File.ReadAllBytes(StorePath);
        using var log = new LogCapture();

        using var store = new SqliteKeyValueStore(StorePath, clock);

        var asides = Directory.GetFiles(folder.Path, "store.db.damaged-*");
        Assert.Equal(ours ? 0 : 1, asides.Length);
        if (ours)
        {
            // 7 is the row inserted by the last schema; the empty database has no such row and
            // gives the default 0.
            Assert.Equal(statements.Length > 0 ? 7 : 0, store.GetInt("row"));
        }
        else
        {
            Assert.Equal(before, File.ReadAllBytes(asides[0]));
            Assert.Equal(1, log.Count("is damaged"));
        }

        Assert.True(store.SetInt("fresh", 1), what);
        Assert.Equal(1, store.GetInt("fresh"));
        Assert.True(store.Persistent);
    }

    [Fact]
    public void A_second_damage_at_the_same_second_keeps_both_damaged_files()
    {
        File.WriteAllText(StorePath, "garbage one, long enough to be read as a header by the library");
        new SqliteKeyValueStore(StorePath, clock).Dispose();
        File.WriteAllText(StorePath, "garbage two, long enough to be read as a header by the library");
        // The clock has not moved, so both files want the same timestamped name, and the store has
        // to find another one rather than overwrite the first.
        new SqliteKeyValueStore(StorePath, clock).Dispose();

        // Sorted by content, because neither the directory order nor the names say which file came
        // first.
        var asides = Directory.GetFiles(folder.Path, "store.db.damaged-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["garbage one, long enough to be read as a header by the library", "garbage two, long enough to be read as a header by the library"], asides);
    }

    /// <summary>
    /// The limit is inclusive: a value of exactly MaxValueBytes is still read, one byte more is
    /// not.
    /// </summary>
    [Theory]
    [InlineData(SqliteKeyValueStore.MaxValueBytes, true)]
    [InlineData(SqliteKeyValueStore.MaxValueBytes + 1, false)]
    public void A_string_value_longer_than_any_of_the_program_reads_as_absent_unread(int bytes, bool read)
    {
        using (var connection = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // Raw SQL plants the value without going through the store's setters. The second row
            // shows that an oversized neighbour does not spoil other keys.
            command.CommandText = OurTable + "; INSERT INTO kv VALUES ('AlarmInstance_0', 'string', $v), ('UserSetting-Name', 'string', 'あかり')";
            // This character takes one byte in UTF-8, so the string's length equals its size in
            // bytes.
            command.Parameters.AddWithValue("$v", new string('{', bytes));
            command.ExecuteNonQuery();
        }

        using var log = new LogCapture();
        using var store = new SqliteKeyValueStore(StorePath, TimeProvider.System);

        // Above the limit the caller's default "none" comes back, which is 4 characters long.
        Assert.Equal(read ? bytes : 4, store.GetString("AlarmInstance_0", "none").Length);
        Assert.Equal(read ? 0 : 1, log.Count("more than any value of the program"));
        Assert.Equal("あかり", store.GetString("UserSetting-Name"));
        // The type is still known, so the oversized row is ignored on reading but not deleted.
        Assert.Equal("string", store.TypeOf("AlarmInstance_0"));
    }

    [Fact]
    public void An_unusable_location_falls_back_to_memory_without_throwing()
    {
        File.WriteAllText(folder.File("a-file"), "");
        using var log = new LogCapture();
        // The path treats a regular file as a folder, so no database can be created there.
        using var store = new SqliteKeyValueStore(Path.Combine(folder.File("a-file"), "store.db"), TimeProvider.System);
        store.SetInt("k", 3);
        Assert.Equal(3, store.GetInt("k"));
        Assert.Equal(1, log.Count("cannot open"));
    }

    [Fact]
    public void Reads_and_writes_after_dispose_log_instead_of_throwing()
    {
        var store = new SqliteKeyValueStore(StorePath, TimeProvider.System);
        store.Dispose();
        using var log = new LogCapture();
        // After disposal setters report failure by returning false, and getters return the
        // caller's default.
        Assert.False(store.SetInt("k", 1));
        Assert.False(store.SetString("s", "x"));
        Assert.Equal(5, store.GetInt("k", 5));
        Assert.False(store.HasKey("k"));
        Assert.NotEmpty(log.Lines);
    }

    public void Dispose()
    {
        // Pooled connections can hold the database file open, which on some systems stops the
        // folder from being deleted.
        SqliteConnection.ClearAllPools();
        folder.Dispose();
    }

    private static byte[] DamagePages(byte[] file)
    {
        // Keep the 100-byte header and the first page's schema; scribble over the table's pages.
        var pageSize = (file[16] << 8) | file[17];
        // The page size is stored high byte first: 0x10 and 0x00 give 4096, so overwriting would
        // start at offset 4096, the second page.
        for (var i = pageSize; i < file.Length; i++)
        {
            file[i] = (byte)(i * 7);
        }

        return file;
    }

    /// <summary>
    /// Writes some 20,000 characters, so that the file has table pages beyond the first for
    /// DamagePages to overwrite.
    /// </summary>
    private void WriteManyRows()
    {
        using var store = new SqliteKeyValueStore(StorePath, TimeProvider.System);
        for (var i = 0; i < 200; i++)
        {
            store.SetString("row" + i, new string('v', 100));
        }
    }
}
