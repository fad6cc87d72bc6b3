using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Hedgerow.Engine.Storage;

/// <summary>A key-value store of ints, floats and strings; changes are durable once saved.</summary>
public interface IPreferenceStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    /// <summary>Whether the key holds a text (and not a number or a value of another kind).</summary>
    bool IsString(string key);
    /// <summary>Stores the entry of one key, as it is (its kind and its bytes), under another key too.</summary>
    void CopyKey(string fromKey, string toKey);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Commits every change since the last save in one transaction.</summary>
    void Save();
}

/// <summary>The store failed to open or to save; the message says what to do.</summary>
public sealed class PreferenceStoreException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>A store held in memory; nothing survives the process.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetInt(string key, int value) => _values[key] = value;
    public void SetFloat(string key, float value) => _values[key] = value;
    public void SetString(string key, string value) => _values[key] = value ?? "";
    public bool HasKey(string key) => _values.ContainsKey(key);
    public bool IsString(string key) => _values.TryGetValue(key, out var v) && v is string;
    public void CopyKey(string fromKey, string toKey)
    {
        if (_values.TryGetValue(fromKey, out var v)) _values[toKey] = v;
    }
    /// <summary>Stores a value of any kind, as another program might have written it.</summary>
    public void SetRaw(string key, object value) => _values[key] = value;
    /// <summary>The value as stored, whatever its kind, or null.</summary>
    public object? Raw(string key) => _values.TryGetValue(key, out var v) ? v : null;
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();
    /// <summary>When set, every save fails with it, as a store locked by another program would.</summary>
    public PreferenceStoreException? FailSavesWith { get; set; }
    public void Save()
    {
        if (FailSavesWith != null) throw FailSavesWith;
        SaveCount++;
        _committed = new Dictionary<string, object>(_values, StringComparer.Ordinal);
        Committed?.Invoke();
    }

    /// <summary>Called after every save that committed, so a test can keep what a crash at that commit would leave.</summary>
    public Action? Committed { get; set; }

    private Dictionary<string, object> _committed = new(StringComparer.Ordinal);

    /// <summary>
    /// Runs <paramref name="read"/> over what the last save committed only, as a start after a crash would find the
    /// store; the changes not yet saved are back afterwards.
    /// </summary>
    public T ReadCommitted<T>(Func<T> read)
    {
        var live = new Dictionary<string, object>(_values, StringComparer.Ordinal);
        _values.Clear();
        foreach (var (key, value) in _committed) _values[key] = value;
        try { return read(); }
        finally
        {
            _values.Clear();
            foreach (var (key, value) in live) _values[key] = value;
        }
    }

    /// <summary>A new store holding what the last save committed, as a start after a crash would find it.</summary>
    public MemoryPreferenceStore CommittedCopy()
    {
        var copy = new MemoryPreferenceStore();
        foreach (var (key, value) in _committed) copy._values[key] = value;
        copy._committed = new Dictionary<string, object>(_committed, StringComparer.Ordinal);
        return copy;
    }
    public void Dispose() { }
}

/// <summary>The preference store in one SQLite file; reads come from memory, a save commits the changes at once.</summary>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    private enum Kind { Int = 0, Float = 1, String = 2 }

    /// <summary>The wait for another program's lock, per attempt, unless the caller gives one.</summary>
    public static readonly TimeSpan DefaultBusyTimeout = TimeSpan.FromSeconds(2);

    // The kind and value are kept as they were read (an unknown kind, a value stored as bytes), so a copy loses nothing.
    private readonly record struct Entry(int Kind, object Value);

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Entry?> _pending = new(StringComparer.Ordinal);
    private readonly SqliteConnection _connection;
    private bool _deleteAll;

    public string Path { get; }

    public SqlitePreferenceStore(string path, TimeSpan? busyTimeout = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        var busyMs = (int)Math.Clamp((busyTimeout ?? DefaultBusyTimeout).TotalMilliseconds, 0, int.MaxValue);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            _connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = Path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = false,
                DefaultTimeout = Math.Max(1, busyMs / 1000),
            }.ToString());
            _connection.Open();
            Exec($"PRAGMA busy_timeout = {busyMs};");
            Exec("PRAGMA journal_mode = WAL;");
            Exec("PRAGMA synchronous = FULL;");
            var check = Scalar("PRAGMA quick_check;");
            if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
                throw new PreferenceStoreException($"The save file {Path} is damaged ({check}). It was left untouched; move it away to start fresh or restore a backup.");
            Exec("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value TEXT NOT NULL);");
            using var cmd = _connection.CreateCommand();
            cmd.CommandText = "SELECT key, kind, value FROM prefs;";
            using var r = cmd.ExecuteReader();
            while (r.Read()) _values[r.GetString(0)] = new Entry(r.GetInt32(1), r.IsDBNull(2) ? "" : r.GetValue(2));
        }
        catch (PreferenceStoreException)
        {
            _connection?.Dispose();
            throw;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 5 or 6)
        {
            _connection?.Dispose();
            throw new PreferenceStoreException($"The save file {Path} is locked by another program (is the game already running?).", e);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 11 or 26)
        {
            _connection?.Dispose();
            throw new PreferenceStoreException($"The save file {Path} is damaged or not a save file ({e.Message}). It was left untouched; move it away to start fresh or restore a backup.", e);
        }
        catch (UnauthorizedAccessException e)
        {
            _connection?.Dispose();
            throw DataFolderLock.CannotWrite(System.IO.Path.GetDirectoryName(Path)!, e);
        }
        catch (Exception e) when (e is SqliteException or IOException)
        {
            _connection?.Dispose();
            throw new PreferenceStoreException($"The save file {Path} cannot be opened: {e.Message}", e);
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == (int)Kind.Int && v.Value is string t && int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == (int)Kind.Float && v.Value is string t && float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == (int)Kind.String && v.Value is string t ? t : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry((int)Kind.Int, value.ToString(CultureInfo.InvariantCulture)));
    public void SetFloat(string key, float value) => Set(key, new Entry((int)Kind.Float, value.ToString("R", CultureInfo.InvariantCulture)));
    public void SetString(string key, string value) => Set(key, new Entry((int)Kind.String, value ?? ""));
    public bool HasKey(string key) => _values.ContainsKey(key);
    public bool IsString(string key) => _values.TryGetValue(key, out var v) && v.Kind == (int)Kind.String && v.Value is string;

    public void CopyKey(string fromKey, string toKey)
    {
        if (_values.TryGetValue(fromKey, out var v)) Set(toKey, v);
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _pending[key] = null;
    }

    public void DeleteAll()
    {
        _values.Clear();
        _pending.Clear();
        _deleteAll = true;
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = entry;
        _pending[key] = entry;
    }

    public void Save()
    {
        if (_pending.Count == 0 && !_deleteAll) return;
        try
        {
            using var tx = _connection.BeginTransaction();
            if (_deleteAll)
            {
                using var del = _connection.CreateCommand();
                del.Transaction = tx;
                del.CommandText = "DELETE FROM prefs;";
                del.ExecuteNonQuery();
            }
            using var upsert = _connection.CreateCommand();
            upsert.Transaction = tx;
            upsert.CommandText = "INSERT INTO prefs(key, kind, value) VALUES($k, $t, $v) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
            var pk = upsert.Parameters.Add("$k", SqliteType.Text);
            var pt = upsert.Parameters.Add("$t", SqliteType.Integer);
            var pv = upsert.Parameters.Add("$v", SqliteType.Text);
            using var remove = _connection.CreateCommand();
            remove.Transaction = tx;
            remove.CommandText = "DELETE FROM prefs WHERE key = $k;";
            var rk = remove.Parameters.Add("$k", SqliteType.Text);
            foreach (var (key, entry) in _pending)
            {
                if (entry is { } e)
                {
                    pk.Value = key;
                    pt.Value = e.Kind;
                    pv.Value = e.Value;
                    pv.SqliteType = e.Value is byte[] ? SqliteType.Blob : SqliteType.Text;
                    upsert.ExecuteNonQuery();
                }
                else
                {
                    rk.Value = key;
                    remove.ExecuteNonQuery();
                }
            }
            tx.Commit();
            _pending.Clear();
            _deleteAll = false;
        }
        catch (SqliteException e)
        {
            // The changes stay pending, so the next save tries them again.
            throw new PreferenceStoreException($"Saving to {Path} failed: {e.Message}", e);
        }
    }

    /// <summary>Drops the connection without saving, as a crash would.</summary>
    internal void AbandonForTest() => _connection.Dispose();

    public void Dispose() => _connection.Dispose();

    private void Exec(string sql)
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private string? Scalar(string sql)
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar()?.ToString();
    }
}

/// <summary>Saving with a bounded number of attempts, each bounded by the store's own wait for a lock.</summary>
public static class PreferenceStoreSaving
{
    /// <summary>Saves; returns null when saved, else the failure of the last attempt (the changes stay pending).</summary>
    public static PreferenceStoreException? TrySave(IPreferenceStore store, int attempts)
    {
        PreferenceStoreException? last = null;
        for (int i = 0; i < Math.Max(1, attempts); i++)
        {
            try
            {
                store.Save();
                return null;
            }
            catch (PreferenceStoreException e) { last = e; }
        }
        return last;
    }
}

/// <summary>The running engine's preference store.</summary>
public static class PlayerPrefs
{
    private static IPreferenceStore S => Engine.Current.Prefs;
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
}
