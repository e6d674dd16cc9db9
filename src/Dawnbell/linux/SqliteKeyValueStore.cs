using System.Globalization;
using Dawnbell.Engine;
using Dawnbell.Platform;
using Microsoft.Data.Sqlite;

namespace Dawnbell.Linux;

/// <summary>
/// The key-value store in an SQLite file: one row per key with its type. Every write is its own committed
/// transaction (write-ahead log, synchronous=FULL), so a killed process keeps either the old or the new value.
/// A file that is not a database, fails its integrity check or holds tables that are not ours is renamed aside
/// (kept) and a fresh store starts. A file that cannot be written (a read-only disk) is read into memory, and
/// changes are kept there until the program ends (<see cref="Persistent"/> is false).
/// Reads never throw; a failing read or write is logged, the read gives its default and the write false.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    /// <summary>No value the program stores comes near this; a longer one (another tool wrote it) reads as absent, unread.</summary>
    public const int MaxValueBytes = 16 * 1024 * 1024;

    private const string IntType = "int";
    private const string FloatType = "float";
    private const string StringType = "string";
    private const string NoType = "none";
    private const string CreateTable = "CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value)";

    // Only these errors say the file itself is bad; others (busy, cannot open, disk full) leave it in place.
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private static readonly string[] Columns = ["key", "type", "value"];

    private readonly Lock gate = new();
    private readonly SqliteConnection connection;

    /// <param name="path">The store file; its folder is created when missing.</param>
    /// <param name="clock">Wall clock for the suffix of a damaged file moved aside.</param>
    public SqliteKeyValueStore(string path, TimeProvider clock)
    {
        Path = System.IO.Path.GetFullPath(path);
        connection = OpenOrRecover(Path, clock, out var persistent);
        Persistent = persistent;
    }

    /// <summary>The store file.</summary>
    public string Path { get; }

    /// <summary>False when the file could not be opened for writing and the values live in memory only.</summary>
    public bool Persistent { get; }

    public int GetInt(string key, int defaultValue = 0) =>
        Read(key, IntType, defaultValue, static v => Convert.ToInt32(v, CultureInfo.InvariantCulture));

    /// <summary>SQLite keeps no NaN: a NaN float is stored as NULL and read back as NaN.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        Read(key, FloatType, defaultValue, static v => v is DBNull ? float.NaN : (float)Convert.ToDouble(v, CultureInfo.InvariantCulture));

    public string GetString(string key, string defaultValue = "") =>
        Read(key, StringType, defaultValue, static v => v as string ?? string.Empty);

    public bool SetInt(string key, int value) => Write(key, IntType, value);

    public bool SetFloat(string key, float value) => Write(key, FloatType, float.IsNaN(value) ? DBNull.Value : (double)value);

    public bool SetString(string key, string value) => Write(key, StringType, value);

    public bool HasKey(string key) => TypeOf(key) != NoType;

    public bool DeleteKey(string key) =>
        Run(nameof(DeleteKey), key, "DELETE FROM kv WHERE key = $key", static command => command.ExecuteNonQuery());

    public string TypeOf(string key)
    {
        var type = NoType;
        _ = Run(nameof(TypeOf), key, "SELECT type FROM kv WHERE key = $key", command => type = command.ExecuteScalar() as string ?? NoType);
        return type;
    }

    public void Dispose()
    {
        lock (gate)
        {
            connection.Dispose();
        }
    }

    private static SqliteConnection OpenOrRecover(string path, TimeProvider clock, out bool persistent)
    {
        persistent = true;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            if (RegularFile.KindAt(path) is { } kind && kind != "a regular file")
            {
                throw new IOException($"{path} is {kind}, not a store file");
            }

            try
            {
                return Open(path);
            }
            catch (Exception e) when (e is SqliteException { SqliteErrorCode: SqliteCorrupt or SqliteNotADatabase } or StoreDamagedException)
            {
                var aside = SqliteStoreFiles.MoveAside(path, clock);
                Log.Error($"SqliteKeyValueStore - the store {path} is damaged ({e.Message}); it was moved to {aside} and a fresh store was started.");
            }

            return Open(path);
        }
        catch (Exception e) when (e is SqliteException or StoreDamagedException or IOException or UnauthorizedAccessException)
        {
            persistent = false;
            // A URI name, so that the store file can be attached by its URI below.
            var memory = Connect("file::memory:");
            Pragma(memory, CreateTable);
            var copied = CopyInto(memory, path);
            Log.Error(copied > 0
                ? $"SqliteKeyValueStore - cannot write {path} ({e.Message}); its {copied} value(s) were read, and changes are kept in memory only until the program ends."
                : $"SqliteKeyValueStore - cannot open {path} ({e.Message}); values are kept in memory only until the program ends.");
            return memory;
        }
    }

    private static SqliteConnection Connect(string dataSource)
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = dataSource, Pooling = false, Mode = SqliteOpenMode.ReadWriteCreate };
        var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        return connection;
    }

    private static SqliteConnection Open(string path)
    {
        var connection = Connect(path);
        try
        {
            var check = Pragma(connection, "PRAGMA integrity_check(1)");
            if (check != "ok")
            {
                throw new StoreDamagedException($"integrity check: {check}");
            }

            if (!HasOurTable(connection, "main") && Pragma(connection, "SELECT count(*) FROM sqlite_master WHERE type = 'table'") != "0")
            {
                throw new StoreDamagedException("its tables are not a Dawnbell store's");
            }

            // SQLite opens a file it may not write read-only without saying so.
            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            {
                throw new IOException("the file or its folder is read-only");
            }

            Pragma(connection, "PRAGMA journal_mode=WAL");
            Pragma(connection, "PRAGMA synchronous=FULL");
            Pragma(connection, CreateTable);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>True when the schema holds our "kv" table with its three columns; false when it has no "kv" table; throws when its "kv" is another.</summary>
    private static bool HasOurTable(SqliteConnection connection, string schema)
    {
        using var command = connection.CreateCommand();
        command.CommandText = $"PRAGMA {schema}.table_info(kv)";
        using var reader = command.ExecuteReader();
        var columns = new List<string>();
        while (reader.Read())
        {
            columns.Add(reader.GetString(1));
        }

        if (columns.Count == 0)
        {
            return false;
        }

        return columns.Order(StringComparer.Ordinal).SequenceEqual(Columns)
            ? true
            : throw new StoreDamagedException($"its table kv has the columns ({string.Join(", ", columns)}), not (key, type, value)");
    }

    // The values of a store file that cannot be written, read without touching it (nor its log files); the number copied.
    private static int CopyInto(SqliteConnection memory, string path)
    {
        if (!RegularFile.IsRegular(path))
        {
            return 0;
        }

        try
        {
            using var attach = memory.CreateCommand();
            attach.CommandText = "ATTACH DATABASE $uri AS stored";
            attach.Parameters.AddWithValue("$uri", new Uri(path).AbsoluteUri + "?immutable=1");
            attach.ExecuteNonQuery();
            try
            {
                if (!HasOurTable(memory, "stored"))
                {
                    return 0;
                }

                using var copy = memory.CreateCommand();
                copy.CommandText = "INSERT INTO kv SELECT key, type, value FROM stored.kv";
                return copy.ExecuteNonQuery();
            }
            finally
            {
                Pragma(memory, "DETACH DATABASE stored");
            }
        }
        catch (Exception e) when (e is SqliteException or StoreDamagedException)
        {
            Log.Warning($"SqliteKeyValueStore - {path} cannot be read either ({e.Message})");
            return 0;
        }
    }

    private static string? Pragma(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar()?.ToString();
    }

    private T Read<T>(string key, string type, T defaultValue, Func<object, T> convert)
    {
        var result = defaultValue;
        _ = Run($"Get {type}", key, "SELECT type, CASE WHEN octet_length(value) > $max THEN NULL ELSE value END, octet_length(value) FROM kv WHERE key = $key", command =>
        {
            command.Parameters.AddWithValue("$max", MaxValueBytes);
            using var reader = command.ExecuteReader();
            if (!reader.Read() || reader.GetString(0) != type)
            {
                return;
            }

            if (!reader.IsDBNull(2) && reader.GetInt64(2) > MaxValueBytes)
            {
                Log.Warning($"SqliteKeyValueStore.Get {type} - \"{key}\" holds {reader.GetInt64(2)} bytes, more than any value of the program; it reads as absent");
                return;
            }

            result = convert(reader.GetValue(1));
        });
        return result;
    }

    private bool Write(string key, string type, object value) =>
        Run($"Set {type}", key, "INSERT INTO kv (key, type, value) VALUES ($key, $type, $value) ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value", command =>
        {
            command.Parameters.AddWithValue("$type", type);
            command.Parameters.AddWithValue("$value", value);
            command.ExecuteNonQuery();
        });

    /// <summary>Runs one statement with $key bound; false when it failed, which is logged, never thrown.</summary>
    private bool Run(string operation, string key, string sql, Action<SqliteCommand> run)
    {
        lock (gate)
        {
            try
            {
                using var command = connection.CreateCommand();
                command.CommandText = sql;
                command.Parameters.AddWithValue("$key", key);
                run(command);
                return true;
            }
            catch (Exception e) when (e is SqliteException or InvalidCastException or FormatException or OverflowException or InvalidOperationException or ObjectDisposedException)
            {
                Log.Error($"SqliteKeyValueStore.{operation} - \"{key}\": {e.Message}");
                return false;
            }
        }
    }

    /// <summary>The file is a database whose integrity check fails.</summary>
    private sealed class StoreDamagedException(string message) : Exception(message);
}
