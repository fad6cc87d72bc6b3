/*
 * Starts engines and takes folder locks on a temporary data folder to check who may use it and
 * what a failed final save reports. A second holder must be turned away before it changes a file,
 * and the folder must be free again once the first is disposed. The quit tests go from Prefs
 * through Engine.Quit to the exit code that ExitStatus.AfterQuit returns. Each test has its own
 * folder, which Dispose removes.
 */
using Hedgerow.Engine.Hosting;
using Hedgerow.Engine.Storage;

namespace Hedgerow.Engine.Tests.Storage;

/// <summary>The game's data folder as a second start or another program meets it.</summary>
public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name keeps the cases from
    /// sharing a lock or a store.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hedgerow-folder", Guid.NewGuid().ToString("N"));

    private EngineOptions Options(TimeSpan? busy = null) => new()
    {
        DataDirectory = _dir,
        ContentDirectory = Path.Combine(_dir, "Content"),
        LogToConsole = false,
        StoreBusyTimeout = busy,
    };

    [Fact]
    public void SecondGameOnOneFolder_IsRefusedClearly_AndTouchesNothing()
    {
        using (var first = new Engine(Options()))
        {
            first.Prefs.SetString("player_data", "{\"money\":900}");
            first.Prefs.Save();
            // Taken while the first game is still open, so the comparison below shows what the
            // refused attempt alone did to the files.
            var files = Snapshot();

            var e = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(_dir));
            Assert.Contains("already running", e.Message);
            Assert.Contains(_dir, e.Message);
            Assert.Equal(files, Snapshot());
        }

        // The lock goes with the game that held it.
        using var next = new Engine(Options());
        Assert.Equal("{\"money\":900}", next.Prefs.GetString("player_data"));
    }

    [Fact]
    public void GameStartedWhileTheFolderIsHeld_FailsBeforeOpeningAnything()
    {
        Directory.CreateDirectory(_dir);
        using (var held = DataFolderLock.Acquire(_dir))
        {
            Assert.Throws<DataFolderInUseException>(() => new Engine(Options()));
            // Neither the store nor the log file may exist yet, which shows that the lock is taken
            // before both are opened.
            Assert.False(File.Exists(Path.Combine(_dir, "prefs.db")));
            Assert.False(File.Exists(Path.Combine(_dir, "hedgerow.log")));
        }

        using var engine = new Engine(Options());
        Assert.True(File.Exists(Path.Combine(_dir, "prefs.db")));
    }

    [Fact]
    public void StoreLockedAtQuit_GivesANonZeroExitAndAMessage_AndTheSavedProgressStays()
    {
        var error = new StringWriter();
        int code;
        // The short busy timeout makes the blocked save give up soon.
        using (var engine = new Engine(Options(TimeSpan.FromMilliseconds(50))))
        {
            engine.Prefs.SetInt("coins", 5);
            engine.Prefs.Save();
            engine.Prefs.SetInt("coins", 6);
            // Without pooling, disposing the connection really closes it and ends its transaction,
            // so the store can be opened again below.
            using var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(_dir, "prefs.db")};Pooling=False");
            other.Open();
            using (var begin = other.CreateCommand())
            {
                // The exclusive transaction stays open until the end of the block, so both the
                // quit and the exit status are worked out while the store is locked.
                begin.CommandText = "BEGIN EXCLUSIVE;";
                begin.ExecuteNonQuery();
            }

            engine.Quit();
            code = ExitStatus.AfterQuit(engine, error);
        }

        Assert.Equal(ExitStatus.FinalSaveFailed, code);
        Assert.Contains("could not save your progress", error.ToString());
        using var again = new SqlitePreferenceStore(Path.Combine(_dir, "prefs.db"));
        // Five was saved before the lock. Six was only set, and its save at quit failed, so it
        // must not be in the file.
        Assert.Equal(5, again.GetInt("coins"));
    }

    [Fact]
    public void CleanQuit_ExitsZero()
    {
        using var engine = new Engine(Options());
        engine.Prefs.SetInt("coins", 1);
        engine.Quit();
        Assert.Equal(ExitStatus.Ok, ExitStatus.AfterQuit(engine, TextWriter.Null));
    }

    [Theory]
    // Another game holds the lock (as Linux, macOS and Windows report it).
    [InlineData("held", 11, "is already running with the data folder")]
    [InlineData("held", 35, "is already running with the data folder")]
    [InlineData("held", unchecked((int)0x80070020), "is already running with the data folder")]
    // A read-only disk or mount that holds a lock file from an earlier game is not another game.
    [InlineData("read-only", 30, "is read-only, so the game cannot save there")]
    [InlineData("denied", 13, "cannot write in the data folder")]
    [InlineData("other", 5, "cannot be locked: other")]
    public void ALockThatCannotBeTaken_SaysWhy(string message, int error, string said)
    {
        // The number reaches only the IOException, as its HResult; the denied case is recognised
        // by its exception type. The Windows value is larger than an int can hold, hence the
        // unchecked cast to a negative number.
        Exception cause = message == "denied" ? new UnauthorizedAccessException("Access to the path is denied.") : new IOException(message, error);
        var refusal = DataFolderLock.Refusal(_dir, cause);
        Assert.Contains(said, refusal.Message);
        Assert.Contains(_dir, refusal.Message);
        Assert.Equal(message == "held", refusal is DataFolderInUseException);
        // The system's own wording for a denied access must not reach the player, while the
        // "other" case does pass its cause's message on.
        Assert.DoesNotContain("Access to the path", refusal.Message);
    }

    // The lock file itself cannot be read while it is held.
    private Dictionary<string, string> Snapshot() =>
        Directory.EnumerateFiles(_dir).Where(f => Path.GetFileName(f) != DataFolderLock.FileName)
            .ToDictionary(f => Path.GetFileName(f)!, f => Convert.ToHexString(File.ReadAllBytes(f)));

    public void Dispose()
    {
        // Pooled connections keep the database file open after they are disposed, and on Windows
        // an open file would stop the folder from being deleted.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // A missing folder also raises an IOException, so a test that never created one ends
        // quietly.
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }
}
