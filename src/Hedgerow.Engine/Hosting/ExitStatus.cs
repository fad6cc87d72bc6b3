namespace Hedgerow.Engine.Hosting;

/// <summary>The process's exit codes, and the one a run ends with once the engine has quit.</summary>
public static class ExitStatus
{
    public const int Ok = 0;
    /// <summary>The store or the data folder could not be opened (another game holds it, a damaged file).</summary>
    public const int CannotStart = 1;
    public const int BadArguments = 2;
    /// <summary>The save at quit failed after its attempts; what was saved before stays.</summary>
    public const int FinalSaveFailed = 3;
    /// <summary>No window could be opened (no display); the headless host needs none.</summary>
    public const int NoDisplay = 4;

    /// <summary>The exit code after <see cref="Engine.Quit"/>; a failed final save is written to <paramref name="error"/>.</summary>
    public static int AfterQuit(Engine engine, TextWriter error)
    {
        // A lost final save is a failure the player must hear of, not a clean exit.
        if (engine.FinalSaveError == null) return Ok;
        // A terminal closed under the game (its hang-up) takes the message with it; the log keeps it.
        try { error.WriteLine($"Hedgerow could not save your progress on quit: {engine.FinalSaveError} The progress saved before stays."); }
        catch (IOException) { }
        return FinalSaveFailed;
    }
}
