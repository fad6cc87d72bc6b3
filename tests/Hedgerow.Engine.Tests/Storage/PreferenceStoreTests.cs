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
        new Random(7).NextBytes(junk);
        File.WriteAllBytes(DbPath, junk);

        var e = Assert.Throws<PreferenceStoreException>(() => new SqlitePreferenceStore(DbPath));
        Assert.Contains("damaged", e.Message);
        Assert.Equal(junk, File.ReadAllBytes(DbPath));
    }

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }
}
