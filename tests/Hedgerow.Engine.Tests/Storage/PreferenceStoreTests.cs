/*
 * Exercises the SQLite preference store against a real database file in a temp directory that
 * belongs to one test case. Persistence tests write through one store, end it, and read the same
 * path through a second store or a raw connection, so the assertions see the file and not the
 * first store's memory. The raw helpers go round the store to plant rows of chosen kinds, hold a
 * lock and read a row back. Dispose then removes the directory.
 */
using Hedgerow.Engine.Storage;

namespace Hedgerow.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hedgerow-store", Guid.NewGuid().ToString("N"));
    private string DbPath => Path.Combine(_dir, "prefs.db");

    [Fact]
    public void ValuesSurviveAReopen_WithTheirTypes()
    {
        using (var s = new SqlitePreferenceStore(DbPath))
        {
            s.SetInt("rv_count", 3);
            s.SetFloat("volume", 0.25f);
            s.SetString("player_data", "{\"money\":10}");
            s.SetString("gone", "x");
            s.DeleteKey("gone");
            s.Save();
        }

        using var again = new SqlitePreferenceStore(DbPath);
        Assert.Equal(3, again.GetInt("rv_count"));
        Assert.Equal(0.25f, again.GetFloat("volume"));
        Assert.Equal("{\"money\":10}", again.GetString("player_data"));
        Assert.False(again.HasKey("gone"));
        // The key holds a string, so an int read gives back the caller's default of 9 instead of
        // parsing the text or throwing.
        Assert.Equal(9, again.GetInt("player_data", 9));
    }

    [Fact]
    public void ADroppedConnection_LosesOnlyWhatWasSetAfterTheLastSave()
    {
        var s = new SqlitePreferenceStore(DbPath);
        s.SetInt("saved", 1);
        s.Save();
        s.SetInt("saved", 2);
        s.SetInt("unsaved", 5);
        // Ends the store with no further Save, so the file must still hold the 1 committed before
        // it, not the 2.
        s.AbandonForTest();

        using var again = new SqlitePreferenceStore(DbPath);
        Assert.Equal(1, again.GetInt("saved"));
        Assert.False(again.HasKey("unsaved"));
    }

    [Fact]
    public void ADamagedFile_IsReportedAndLeftAsItWas()
    {
        Directory.CreateDirectory(_dir);
        var junk = new byte[4096];
        // The seed makes the junk the same bytes in each run, so a failure can be repeated.
        new Random(7).NextBytes(junk);
        File.WriteAllBytes(DbPath, junk);

        var e = Assert.Throws<PreferenceStoreException>(() => new SqlitePreferenceStore(DbPath));
        Assert.Contains("damaged", e.Message);
        Assert.Equal(junk, File.ReadAllBytes(DbPath));
    }

    [Theory]
    [InlineData(0, "text")]
    [InlineData(7, "text")]
    [InlineData(0, "blob")]
    [InlineData(2, "blob")]
    public void AnEntryOfAnotherKind_IsNotText_AndIsCopiedWithItsKindAndBytes(int kind, string sqlType)
    {
        // Opening a store once creates the directory and the prefs table that the raw INSERT below
        // relies on.
        using (new SqlitePreferenceStore(DbPath)) { }
        // 0xff cannot occur in UTF-8, so a copy made by way of text would not give these bytes
        // back.
        byte[] bytes = [0x7b, 0xff, 0x00, 0x22, 0xc3];
        using (var raw = Open())
        using (var cmd = raw.CreateCommand())
        {
            cmd.CommandText = "INSERT INTO prefs(key, kind, value) VALUES('player_data', $k, $v);";
            cmd.Parameters.AddWithValue("$k", kind);
            cmd.Parameters.AddWithValue("$v", sqlType == "blob" ? bytes : "{\"money\":5}");
            cmd.ExecuteNonQuery();
        }

        using (var s = new SqlitePreferenceStore(DbPath))
        {
            Assert.True(s.HasKey("player_data"));
            Assert.False(s.IsString("player_data"));
            // The copy has to come before SetString, which replaces the row; afterwards there
            // would only be "{}" to copy.
            s.CopyKey("player_data", "player_data.unreadable");
            s.SetString("player_data", "{}");
            s.Save();
        }

        using var check = Open();
        Assert.Equal(Row(check, "player_data.unreadable"), (kind, sqlType == "blob" ? Convert.ToHexString(bytes) : "{\"money\":5}"));
    }

    [Fact]
    public void ASaveAgainstAnotherProgramsLock_FailsWithinItsBound_AndKeepsTheChangesForTheNextSave()
    {
        using var s = new SqlitePreferenceStore(DbPath, TimeSpan.FromMilliseconds(50));
        s.SetInt("coins", 1);
        s.Save();
        s.SetInt("coins", 2);
        using (var other = Open())
        {
            using (var begin = other.CreateCommand())
            {
                // An exclusive transaction takes the lock at once, without a write, and holds it
                // until this connection closes.
                begin.CommandText = "BEGIN EXCLUSIVE;";
                begin.ExecuteNonQuery();
            }
            var failed = PreferenceStoreSaving.TrySave(s, 2);
            Assert.NotNull(failed);
            Assert.Contains(DbPath, failed!.Message);
        }

        // Nothing is set again after the failed save, so the 2 read below can only come from
        // changes the store kept.
        Assert.Null(PreferenceStoreSaving.TrySave(s, 1));
        s.Dispose();
        using var again = new SqlitePreferenceStore(DbPath);
        Assert.Equal(2, again.GetInt("coins"));
    }

    /// <summary>
    /// Without pooling, disposing the connection really closes the file and ends its lock.
    /// </summary>
    private Microsoft.Data.Sqlite.SqliteConnection Open()
    {
        var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DbPath};Pooling=False");
        c.Open();
        return c;
    }

    /// <summary>
    /// Returns a blob as hex, so blob and text rows compare as plain strings.
    /// </summary>
    private static (int Kind, string Value) Row(Microsoft.Data.Sqlite.SqliteConnection c, string key)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT kind, value FROM prefs WHERE key = $k;";
        cmd.Parameters.AddWithValue("$k", key);
        using var r = cmd.ExecuteReader();
        Assert.True(r.Read(), key);
        var value = r.GetValue(1);
        return (r.GetInt32(0), value is byte[] b ? Convert.ToHexString(b) : (string)value);
    }

    public void Dispose()
    {
        // Pooled connections keep the database file open, which stops the directory from being
        // deleted on Windows.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }
}
