namespace Hedgerow.Engine.Platform;

/// <summary>The feedback presets a pulse can ask for.</summary>
public enum HapticPreset
{
    LightImpact = 0,
    MediumImpact = 1,
    HeavyImpact = 2,
    RigidImpact = 3,
}

/// <summary>Short vibration pulses of the device, switched off by the player's setting.</summary>
public interface IHaptics
{
    /// <summary>False: every pulse is dropped.</summary>
    bool Enabled { get; set; }

    /// <summary>Plays one pulse of a preset, when enabled.</summary>
    void Play(HapticPreset preset);
}

/// <summary>
/// Stands in for the phone's vibration motor, which the desktop has not: it counts what was asked and plays nothing.
/// </summary>
public sealed class RecordingHaptics : IHaptics
{
    private readonly int[] _played = new int[4];

    public bool Enabled { get; set; } = true;

    /// <summary>The preset of the last pulse that was played, or none.</summary>
    public HapticPreset? Last { get; private set; }

    /// <summary>Pulses played so far of a preset (dropped ones not counted).</summary>
    public int Count(HapticPreset preset) => _played[(int)preset];

    public void Play(HapticPreset preset)
    {
        if (!Enabled || (uint)preset >= (uint)_played.Length) return;
        _played[(int)preset]++;
        Last = preset;
    }
}

/// <summary>The running engine's haptics service; a recording stand-in unless a host set another.</summary>
public static class Haptics
{
    /// <summary>The service (made on first use).</summary>
    public static IHaptics Current
    {
        get
        {
            var e = Engine.Current;
            var h = e.GetService<IHaptics>();
            if (h == null) e.SetService(h = new RecordingHaptics());
            return h;
        }
    }

    public static void Play(HapticPreset preset) => Current.Play(preset);
}
