using System.Runtime.CompilerServices;

namespace Hedgerow.Engine.Timing;

/// <summary>The frame clock of one engine: scaled and unscaled time, deltas, frame count.</summary>
public sealed class TimeState
{
    private float _timeScale = 1f;

    /// <summary>Multiplier of game time; frames still tick at 0.</summary>
    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    // The running clocks add up in double: a float sum stops moving once a slowed step is below its resolution
    // (past about 68 minutes of play a bullet-time step no longer registers).
    private double _time, _unscaledTime;

    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public float time => (float)_time;
    public float unscaledTime => (float)_unscaledTime;
    public int frameCount { get; private set; }
    /// <summary>Physics step in scaled seconds.</summary>
    public float fixedDeltaTime { get; set; } = 1f / 60f;
    public float fixedUnscaledDeltaTime => fixedDeltaTime;
    public float fixedTime { get; internal set; }
    public bool inFixedTimeStep { get; internal set; }
    public float realtimeSinceStartup => unscaledTime;
    public int targetFrameRate { get; set; } = 60;
    public int vSyncCount { get; set; }

    internal void Advance(float unscaledDt)
    {
        if (unscaledDt < 0f || float.IsNaN(unscaledDt)) unscaledDt = 0f;
        // A long stall (debugger, window drag) must not turn into a huge jump.
        if (unscaledDt > 0.25f) unscaledDt = 0.25f;
        unscaledDeltaTime = unscaledDt;
        deltaTime = unscaledDt * _timeScale;
        _unscaledTime += unscaledDt;
        _time += deltaTime;
        frameCount++;
    }
}

/// <summary>The running engine's frame clock.</summary>
public static class Time
{
    private static TimeState S => Engine.Current.Time;
    public static float timeScale { get => S.timeScale; set => S.timeScale = value; }
    public static float deltaTime
    {
        // Read by nearly every behaviour's update: inlined, it costs the thread's engine and two fields.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            var s = S;
            return s.inFixedTimeStep ? s.fixedDeltaTime : s.deltaTime;
        }
    }
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float time => S.time;
    public static float unscaledTime => S.unscaledTime;
    public static int frameCount => S.frameCount;
    public static float fixedDeltaTime { get => S.fixedDeltaTime; set => S.fixedDeltaTime = value; }
    public static float fixedTime => S.fixedTime;
    public static float realtimeSinceStartup => S.realtimeSinceStartup;
    public static float timeSinceLevelLoad => S.time;
}

/// <summary>Application-wide settings and events.</summary>
public static class Application
{
    public static int targetFrameRate { get => Engine.Current.Time.targetFrameRate; set => Engine.Current.Time.targetFrameRate = value; }
    public static bool isPlaying => Engine.HasCurrent;
    public static bool isFocused => Engine.Current.IsFocused;
    public static bool isPaused => Engine.Current.IsPaused;
    /// <summary>The user's data folder of this run.</summary>
    public static string persistentDataPath => Engine.Current.Options.DataDirectory;
    public static string version => Engine.Current.Options.Version;
    /// <summary>Asks the host to close after this frame.</summary>
    public static void Quit() => Engine.Current.RequestQuit();
}

/// <summary>Frame pacing settings.</summary>
public static class QualitySettings
{
    public static int vSyncCount { get => Engine.Current.Time.vSyncCount; set => Engine.Current.Time.vSyncCount = value; }
}
