using Hedgerow.Engine;

namespace Hedgerow.Game.Scripts;

/// <summary>The level's binder as the shared scripts see it: where kills are counted, and whether bullet time runs.</summary>
public interface ILevelBinder
{
    /// <summary>True while bullet time owns the time scale.</summary>
    bool IsBulletTime { get; }

    /// <summary>A killing headshot: one more on the level's headshot count, and its event.</summary>
    void HeadshotKill();

    void ExplosiveBarrelKill();

    void ToxicBarrelKill();
}

/// <summary>The running engine's level binder, set by the binder while it lives.</summary>
public static class LevelBinder
{
    private static readonly EngineLocal<ILevelBinder> _current = new();

    public static ILevelBinder? Current { get => _current.Value; set => _current.Value = value; }
}
