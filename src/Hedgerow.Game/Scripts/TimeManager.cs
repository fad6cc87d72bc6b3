using Hedgerow.Engine;

namespace Hedgerow.Game.Scripts;

/// <summary>
/// The engine's time scale with a lock: while a constant scale holds (the pause), temporary changes
/// (bullet time, explosions, kill slow motion) are ignored.
/// </summary>
public static class TimeManager
{
    private static Engine.Engine? _owner;
    private static float _defaultTimeScale = 1f;
    private static float _defaultFixedDeltaTime = 1f / 60f;
    private static bool _isTimeScaleFixed;

    /// <summary>The time scale captured when the class was first used with the running engine.</summary>
    public static float DefaultTimeScale { get { Capture(); return _defaultTimeScale; } }

    /// <summary>The fixed physics step captured with <see cref="DefaultTimeScale"/>.</summary>
    public static float DefaultFixedDeltaTime { get { Capture(); return _defaultFixedDeltaTime; } }

    /// <summary>True while a constant scale holds.</summary>
    public static bool IsTimeScaleFixed { get { Capture(); return _isTimeScaleFixed; } }

    public static void SetTimeScale(float timeScale)
    {
        Capture();
        if (_isTimeScaleFixed) return;
        Engine.Engine.Current.Time.timeScale = timeScale;
    }

    public static void SetTimeScale(float timeScale, float deltaTime)
    {
        Capture();
        if (_isTimeScaleFixed) return;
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
        if (GameManagement.GlobalBinder.Instance is { isBulletTime.Value: true }) return;
        SetTimeScale(timeScale);
    }

    /// <summary>Holds a scale until <see cref="ResetTime"/>; a second constant scale cannot replace the first.</summary>
    public static void SetConstTimeScale(float timeScale)
    {
        Capture();
        if (_isTimeScaleFixed) return;
        _isTimeScaleFixed = true;
        Engine.Engine.Current.Time.timeScale = timeScale;
    }

    /// <summary>Ends any constant scale and restores the defaults: for unpause, restart and leaving a level.</summary>
    public static void ResetTime()
    {
        Capture();
        _isTimeScaleFixed = false;
        SetTimeScale(_defaultTimeScale, _defaultFixedDeltaTime);
    }

    /// <summary>
    /// The end of a temporary effect (bullet time, slow motion): restores the defaults only when no constant
    /// scale holds, so an effect that ends on unscaled time during the pause leaves the game paused.
    /// </summary>
    public static void ResetTemporaryTime()
    {
        Capture();
        if (_isTimeScaleFixed) return;
        SetTimeScale(_defaultTimeScale, _defaultFixedDeltaTime);
    }

    // Each engine is a new run: its defaults are taken when this class first meets it, and no lock carries over.
    private static void Capture()
    {
        var engine = Engine.Engine.Current;
        if (ReferenceEquals(engine, _owner)) return;
        _owner = engine;
        _defaultTimeScale = engine.Time.timeScale;
        _defaultFixedDeltaTime = engine.Time.fixedDeltaTime;
        _isTimeScaleFixed = false;
    }
}
