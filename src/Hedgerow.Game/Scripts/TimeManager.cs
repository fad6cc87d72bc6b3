using Hedgerow.Engine;

namespace Hedgerow.Game.Scripts;

/// <summary>
/// The engine's time scale with a lock: while a constant scale holds (the pause), temporary changes
/// (bullet time, explosions, kill slow motion) are ignored.
/// </summary>
public static class TimeManager
{
    /// <summary>The time scale captured when the class was first used with the running engine.</summary>
    public static float DefaultTimeScale => State.defaultTimeScale;

    /// <summary>The fixed physics step captured with <see cref="DefaultTimeScale"/>.</summary>
    public static float DefaultFixedDeltaTime => State.defaultFixedDeltaTime;

    /// <summary>True while a constant scale holds.</summary>
    public static bool IsTimeScaleFixed => State.isTimeScaleFixed;

    public static void SetTimeScale(float timeScale)
    {
        if (State.isTimeScaleFixed) return;
        Engine.Engine.Current.Time.timeScale = timeScale;
    }

    public static void SetTimeScale(float timeScale, float deltaTime)
    {
        if (State.isTimeScaleFixed) return;
        var time = Engine.Engine.Current.Time;
        time.timeScale = timeScale;
        time.fixedDeltaTime = deltaTime;
    }

    /// <summary>
    /// A short effect's scale (kill slow motion, a blast): skipped while bullet time runs, which owns the scale
    /// until its flight ends, and while a constant scale holds.
    /// </summary>
    public static void SetEffectTimeScale(float timeScale)
    {
        if (LevelBinder.Current is { IsBulletTime: true }) return;
        SetTimeScale(timeScale);
    }

    /// <summary>Holds a scale until <see cref="ResetTime"/>; a second constant scale cannot replace the first.</summary>
    public static void SetConstTimeScale(float timeScale)
    {
        var state = State;
        if (state.isTimeScaleFixed) return;
        state.isTimeScaleFixed = true;
        Engine.Engine.Current.Time.timeScale = timeScale;
    }

    /// <summary>Ends any constant scale and restores the defaults: for unpause, restart and leaving a level.</summary>
    public static void ResetTime()
    {
        var state = State;
        state.isTimeScaleFixed = false;
        SetTimeScale(state.defaultTimeScale, state.defaultFixedDeltaTime);
    }

    /// <summary>
    /// The end of a temporary effect (bullet time, slow motion): restores the defaults only when no constant
    /// scale holds, so an effect that ends on unscaled time during the pause leaves the game paused.
    /// </summary>
    public static void ResetTemporaryTime()
    {
        var state = State;
        if (state.isTimeScaleFixed) return;
        SetTimeScale(state.defaultTimeScale, state.defaultFixedDeltaTime);
    }

    // Each engine is a new run: its defaults are taken when this class first meets it, and no lock carries over.
    private static TimeLock State
    {
        get
        {
            var engine = Engine.Engine.Current;
            var state = engine.GetService<TimeLock>();
            if (state == null)
            {
                state = new TimeLock { defaultTimeScale = engine.Time.timeScale, defaultFixedDeltaTime = engine.Time.fixedDeltaTime };
                engine.SetService(state);
            }
            return state;
        }
    }

    private sealed class TimeLock
    {
        public float defaultTimeScale;
        public float defaultFixedDeltaTime;
        public bool isTimeScaleFixed;
    }
}
