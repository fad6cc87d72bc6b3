namespace Hedgerow.Game.Developer;

/// <summary>
/// Whether the developer page is built into this run: the executable sets it for Debug builds or the
/// "--developer" flag. Off, the ten-press button is inert, so a shipped build has no cheats.
/// </summary>
public static class DeveloperMode
{
    public static bool Enabled { get; set; }
}
