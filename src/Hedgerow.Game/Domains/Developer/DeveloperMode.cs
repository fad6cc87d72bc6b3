namespace Hedgerow.Game.Developer;

/// <summary>
/// Whether the developer page is built into this run: the executable sets it for the "--developer" flag.
/// Off, the ten-press button is inert, so a shipped build has no cheats. The flag belongs to the running engine.
/// </summary>
public static class DeveloperMode
{
    private sealed class Flag
    {
        public bool enabled;
    }

    public static bool Enabled
    {
        get => Engine.Engine.HasCurrent && Engine.Engine.Current.GetService<Flag>() is { enabled: true };
        set
        {
            // Off is what a run without the flag has already; only switching it on needs a run.
            if (!value && !Engine.Engine.HasCurrent) return;
            Engine.Engine.Current.SetService(new Flag { enabled = value });
        }
    }
}
