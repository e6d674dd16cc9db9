using System.Globalization;
using Dawnbell.Engine;
using Microsoft.Data.Sqlite;

namespace Dawnbell.Platform;

/// <summary>
/// The key-value store in an SQLite file: one row per key with its type. Every write is its own committed
/// transaction (write-ahead log, synchronous=FULL), so a killed process keeps either the old or the new value.
/// A file that is not a database or fails its integrity check is renamed aside (kept) and a fresh store starts.
/// Reads never throw; a failing read or write is logged and the read gives its default.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    private const string IntType = "int";
    private const string FloatType = "float";
    private const string StringType = "string";
    private const string NoType = "none";

    // Only these errors say the file itself is bad; others (busy, cannot open, disk full) leave it in place.
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly Lock gate = new();
    private readonly SqliteConnection connection;

    /// <param name="path">The store file; its folder is created when missing.</param>
    /// <param name="clock">Wall clock for the suffix of a damaged file moved aside.</param>
    public SqliteKeyValueStore(string path, TimeProvider clock)
    {
        Path = System.IO.Path.GetFullPath(path);
        connection = OpenOrRecover(Path, clock);
    }

    /// <summary>The store file.</summary>
    public string Path { get; }

    public int GetInt(string key, int defaultValue = 0) =>
        Read(key, IntType, defaultValue, static v => Convert.ToInt32(v, CultureInfo.InvariantCulture));

    /// <summary>SQLite keeps no NaN: a NaN float is stored as NULL and read back as NaN.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        Read(key, FloatType, defaultValue, static v => v is DBNull ? float.NaN : (float)Convert.ToDouble(v, CultureInfo.InvariantCulture));

    public string GetString(string key, string defaultValue = "") =>
        Read(key, StringType, defaultValue, static v => v as string ?? string.Empty);

    public void SetInt(string key, int value) => Write(key, IntType, value);

    public void SetFloat(string key, float value) => Write(key, FloatType, float.IsNaN(value) ? DBNull.Value : (double)value);

    public void SetString(string key, string value) => Write(key, StringType, value);

    public bool HasKey(string key) => TypeOf(key) != NoType;

    public void DeleteKey(string key) =>
        Run(nameof(DeleteKey), key, "DELETE FROM kv WHERE key = $key", static command => command.ExecuteNonQuery());

    public string TypeOf(string key)
    {
        var type = NoType;
        Run(nameof(TypeOf), key, "SELECT type FROM kv WHERE key = $key", command => type = command.ExecuteScalar() as string ?? NoType);
        return type;
    }

    public void Dispose()
    {
        lock (gate)
        {
            connection.Dispose();
        }
    }

    private static SqliteConnection OpenOrRecover(string path, TimeProvider clock)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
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
            Log.Error($"SqliteKeyValueStore - cannot open {path} ({e.Message}); values are kept in memory only until the program ends.");
            return Open(":memory:");
        }
    }

    private static SqliteConnection Open(string path)
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadWriteCreate };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            Pragma(connection, "PRAGMA journal_mode=WAL");
            Pragma(connection, "PRAGMA synchronous=FULL");
            var check = Pragma(connection, "PRAGMA integrity_check(1)");
            if (check != "ok")
            {
                throw new StoreDamagedException($"integrity check: {check}");
            }

            Pragma(connection, "CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value)");
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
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
        Run($"Get {type}", key, "SELECT type, value FROM kv WHERE key = $key", command =>
        {
            using var reader = command.ExecuteReader();
            if (reader.Read() && reader.GetString(0) == type)
            {
                result = convert(reader.GetValue(1));
            }
        });
        return result;
    }

    private void Write(string key, string type, object value) =>
        Run($"Set {type}", key, "INSERT INTO kv (key, type, value) VALUES ($key, $type, $value) ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value", command =>
        {
            command.Parameters.AddWithValue("$type", type);
            command.Parameters.AddWithValue("$value", value);
            command.ExecuteNonQuery();
        });

    /// <summary>Runs one statement with $key bound; a failure is logged, never thrown.</summary>
    private void Run(string operation, string key, string sql, Action<SqliteCommand> run)
    {
        lock (gate)
        {
            try
            {
                using var command = connection.CreateCommand();
                command.CommandText = sql;
                command.Parameters.AddWithValue("$key", key);
                run(command);
            }
            catch (Exception e) when (e is SqliteException or InvalidCastException or FormatException or OverflowException or InvalidOperationException or ObjectDisposedException)
            {
                Log.Error($"SqliteKeyValueStore.{operation} - \"{key}\": {e.Message}");
            }
        }
    }

    /// <summary>The file is a database whose integrity check fails.</summary>
    private sealed class StoreDamagedException(string message) : Exception(message);
}
