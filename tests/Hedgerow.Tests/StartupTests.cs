/*
 * Runs the built game as a separate process and checks its exit code, its error output and what it
 * leaves in its data folder. Most process tests go through Run, which waits for the game to end;
 * the signal test starts its own process because it must act while the game is running. Several
 * tests first make a short normal run to create the store, then hold a lock and run again. The
 * argument tests call the parser directly and start nothing.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Hedgerow.Tests;

/// <summary>The executable as a player starts it: its messages and exit codes.</summary>
public sealed class StartupTests : IDisposable
{
    /// <summary>
    /// The random name gives each test its own folder, so no run meets another's lock or store.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hedgerow-exe-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that only parse arguments never create the folder. Deleting a missing folder
        // throws DirectoryNotFoundException, which is an IOException and is swallowed here too.
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }

    private static (int Code, string Error) Run(string args, string? display)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Hedgerow.dll");
        var start = new ProcessStartInfo("dotnet", $"\"{exe}\" {args}") { RedirectStandardError = true, RedirectStandardOutput = true };
        // The child inherits this process's environment, so both display variables are removed
        // first; otherwise a developer's desktop would give the game a screen.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display != null) start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        // Standard error is read in the background while standard output is read to its end.
        // Reading them one after the other could hang, with the game blocked on a full pipe that
        // nobody empties.
        var error = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), "the game did not end");
        return (process.ExitCode, error.Result);
    }

    [Theory]
    // No display at all, and a display that cannot be opened.
    [InlineData(null)]
    [InlineData(":97")]
    public void WithoutADisplay_TheGameSaysSo_AndExitsNonZero_LeavingNoOpenStore(string? display)
    {
        var (code, error) = Run($"--data-dir \"{_folder}\"", display);

        Assert.Equal(Engine.Hosting.ExitStatus.NoDisplay, code);
        Assert.Contains("no display: use --headless", error);
        // SQLite removes its write-ahead file when the last connection closes properly, so one
        // left here would mean the store was still open at exit.
        Assert.False(File.Exists(Path.Combine(_folder, "prefs.db-wal")));
    }

    /// <summary>
    /// Zero is refused along with negative numbers and text, and a range must run from low to high,
    /// so 200..16 fails. The expected message is compared as a prefix, which leaves room for more
    /// text after it.
    /// </summary>
    [Theory]
    [InlineData("--frames abc", "--frames N: N is a positive number")]
    [InlineData("--frames -5", "--frames N: N is a positive number")]
    [InlineData("--frames 0", "--frames N: N is a positive number")]
    [InlineData("--frame-ms 200..16", "--frame-ms MIN..MAX")]
    [InlineData("--bogus", "Unknown or incomplete option '--bogus'")]
    [InlineData("--store-wait -1", "--store-wait MS: MS is a number")]
    [InlineData("--store-wait soon", "--store-wait MS: MS is a number")]
    public void BadArguments_AreNamed_WithTheUsage(string args, string message)
    {
        // Splitting at spaces is enough because none of these cases has a quoted value.
        var cli = CommandLine.Parse(args.Split(' '));
        Assert.NotNull(cli.Error);
        Assert.StartsWith(message, cli.Error);
    }

    [Fact]
    public void DataDirGivenAFile_IsNotAFolder()
    {
        Directory.CreateDirectory(_folder);
        var file = Path.Combine(_folder, "a-file");
        File.WriteAllText(file, "");
        Assert.Equal($"--data-dir: '{file}' is not a folder", CommandLine.Parse(["--data-dir", file]).Error);
    }

    [Fact]
    public void UsageColumns_LineUp()
    {
        // Where each option's description begins, after the gap of two or more spaces.
        var starts = CommandLine.Usage.Split('\n').Where(l => l.StartsWith("  --", StringComparison.Ordinal))
            .Select(l => System.Text.RegularExpressions.Regex.Match(l, @"^  \S+(?: \S+)? {2,}").Length).Distinct().ToList();
        // One distinct length means that the descriptions share a column. An option line that does
        // not fit the pattern gives length 0 and so fails as a second value.
        Assert.Single(starts);
    }

    /// <summary>
    /// A single number stands for both ends of the range. A minimum of 0 or a part that is not a
    /// number gives null instead of an exception.
    /// </summary>
    [Fact]
    public void FrameRange_ReadsOneNumberOrTwo()
    {
        Assert.Equal((16, 200), CommandLine.ParseRange("16..200"));
        Assert.Equal((50, 50), CommandLine.ParseRange("50"));
        Assert.Null(CommandLine.ParseRange("0..10"));
        Assert.Null(CommandLine.ParseRange("x..10"));
    }

    // The cannot-start window draws in the game's font, found where the game keeps its content.
    [Fact]
    public void TheCannotStartWindowsFont_ShipsWithTheExecutable()
    {
        var font = Game.Art.GameFont.File(new Engine.EngineOptions().ContentDirectory);
        Assert.True(File.Exists(font), font);
    }

    [Fact]
    public void SecondGameOnOneDataFolder_ExitsNonZero_AndTouchesNothingThere()
    {
        // This run fills the folder, so that the snapshot has real files to compare.
        var (first, _) = Run($"--headless --frames 5 --data-dir \"{_folder}\"", null);
        Assert.Equal(0, first);
        var before = FolderFiles();

        int code;
        string error;
        // The test holds the folder lock itself, in the place of a first game that is still
        // running.
        using (Engine.Storage.DataFolderLock.Acquire(_folder))
            (code, error) = Run($"--headless --frames 5 --data-dir \"{_folder}\"", null);

        Assert.Equal(Engine.Hosting.ExitStatus.CannotStart, code);
        Assert.Contains("already running with the data folder", error);
        // The snapshot maps paths to contents, so an added, removed or altered file shows up.
        Assert.Equal(before, FolderFiles());
    }

    [Fact]
    public void StoreLockedByAnotherProgramAtQuit_ExitsNonZero_WithAMessage()
    {
        // The store has to exist before another connection can lock it.
        var (first, _) = Run($"--headless --frames 5 --data-dir \"{_folder}\"", null);
        Assert.Equal(0, first);

        // Without pooling, disposing the connection really closes it and gives up its lock on the
        // file.
        using var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(_folder, "prefs.db")};Pooling=False");
        other.Open();
        using (var begin = other.CreateCommand())
        {
            // A writer's lock: the game still reads its records, but no save can commit.
            begin.CommandText = "BEGIN IMMEDIATE;";
            begin.ExecuteNonQuery();
        }
        // Each of the save's attempts waits this long for the lock, not the store's two seconds.
        var (code, error) = Run($"--headless --frames 5 --store-wait 50 --data-dir \"{_folder}\"", null);

        Assert.Equal(Engine.Hosting.ExitStatus.FinalSaveFailed, code);
        Assert.Contains("could not save your progress on quit", error);
    }

    /// <summary>
    /// A signal leads to the ordinary quit, so the exit code is the game's own and not the one of a
    /// killed process. The last case holds the store locked to show that the final save is really
    /// tried on this path.
    /// </summary>
    [Theory]
    [InlineData(2, false, Engine.Hosting.ExitStatus.Ok)]              // Ctrl+C
    [InlineData(15, false, Engine.Hosting.ExitStatus.Ok)]             // kill, or a desktop logout
    [InlineData(1, false, Engine.Hosting.ExitStatus.Ok)]              // the terminal closed
    [InlineData(15, true, Engine.Hosting.ExitStatus.FinalSaveFailed)] // the quit-save runs, and its failure is told
    public async Task ASignal_QuitsAsClosingTheWindowDoes(int signal, bool storeLocked, int expected)
    {
        var (first, _) = Run($"--headless --frames 5 --data-dir \"{_folder}\"", null);
        Assert.Equal(0, first);
        using var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(_folder, "prefs.db")};Pooling=False");
        // The transaction belongs to the connection, not to the command, so the lock outlasts this
        // block and is held until the method ends.
        if (storeLocked)
        {
            other.Open();
            using var begin = other.CreateCommand();
            begin.CommandText = "BEGIN IMMEDIATE;";
            begin.ExecuteNonQuery();
        }

        var exe = Path.Combine(AppContext.BaseDirectory, "Hedgerow.dll");
        // The frame count is far beyond what can run in the time allowed, so the signal is what
        // ends the game.
        var start = new ProcessStartInfo("dotnet", $"\"{exe}\" --headless --frames 100000000 --data-dir \"{_folder}\"")
        {
            RedirectStandardError = true, RedirectStandardOutput = true,
        };
        using var process = Process.Start(start)!;
        try
        {
            var output = process.StandardOutput.ReadToEndAsync();
            // The first log line comes after the signals are taken.
            Assert.NotNull(await process.StandardError.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)));
            // The first line is already consumed, so this collects the rest, where the message
            // about the failed save is expected.
            var error = process.StandardError.ReadToEndAsync();
            // kill returns 0 when the signal was sent.
            Assert.Equal(0, kill(process.Id, signal));
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
            await output;

            Assert.Equal(expected, process.ExitCode);
            if (storeLocked) Assert.Contains("could not save your progress on quit", await error);
        }
        finally
        {
            // Reached with a live process only when a step above failed; without it the game would
            // keep running and hold the folder.
            if (!process.HasExited) process.Kill();
        }
        // The folder is free for the next game.
        using (Engine.Storage.DataFolderLock.Acquire(_folder)) { }
    }

    /// <summary>
    /// The file mixes a known name with a value of the wrong type, a misspelt name and a valid
    /// entry. The first two are reported and the third is not mentioned, and the exit code stays 0
    /// because a refused value does not stop the game.
    /// </summary>
    [Fact]
    public void OverridesFile_NamesEachValueItRefuses()
    {
        // No game has run yet, so the folder must be made before the file is written.
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "remote_overrides.json"), """{"IS_INTERVAL": "abc", "IS_INTERVL": 5, "LEAGUE_START_LEVEL": 3}""");

        var (code, error) = Run($"--headless --frames 30 --data-dir \"{_folder}\"", null);

        Assert.Equal(0, code);
        Assert.Contains("remote_overrides.json: The remote value \"IS_INTERVAL\" is read as a whole number; \"abc\" is refused", error);
        Assert.Contains("remote_overrides.json: \"IS_INTERVL\" is not a remote value of the game; it is ignored.", error);
        Assert.DoesNotContain("LEAGUE_START_LEVEL", error);
    }

    /// <summary>
    /// Process.Kill sends a signal on Unix that a program cannot handle, so the C library is called
    /// to send the ones the game reacts to.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    // The lock file cannot be read while it is held.
    private Dictionary<string, string> FolderFiles() =>
        Directory.EnumerateFiles(_folder, "*", SearchOption.AllDirectories).Where(f => Path.GetFileName(f) != Engine.Storage.DataFolderLock.FileName)
            .ToDictionary(f => f, f => Convert.ToHexString(File.ReadAllBytes(f)));
}
