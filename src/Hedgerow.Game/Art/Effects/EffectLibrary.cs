using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Resources;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.Art.Effects;

/// <summary>The game's effects, built from the recipes in "Effects/effects.json" and registered as templates under "Effects/".</summary>
public static class EffectLibrary
{
    public const string RecipesPath = "Effects/effects.json";

    public const string MuzzleFlash = "Effects/MuzzleFlash";
    public const string BulletTracer = "Effects/BulletTracer";
    public const string BloodPuff = "Effects/BloodPuff";
    public const string ImpactDust = "Effects/ImpactDust";
    public const string ImpactSparks = "Effects/ImpactSparks";
    public const string Explosion = "Effects/Explosion";
    public const string Smoke = "Effects/Smoke";
    public const string Fire = "Effects/Fire";
    public const string GasCloud = "Effects/GasCloud";
    public const string FreezeBullet = "Effects/FreezeBullet";
    public const string FlameBullet = "Effects/FlameBullet";
    public const string FreezeImpact = "Effects/FreezeImpact";
    public const string FlameImpact = "Effects/FlameImpact";
    public const string BasePartCompleted = "Effects/BasePartCompleted";
    public const string BaseCompleted = "Effects/BaseCompleted";

    // The effects every fight spawns, with room for the most that play at once, so spawning in a fight builds nothing.
    // The enemies' tracers come with their flight (EnemyTracer.PrewarmTracers).
    private static readonly (string Path, int Count)[] FightEffects =
        [(MuzzleFlash, 24), (ImpactDust, 24), (BloodPuff, 8)];

    /// <summary>Builds the fight's effects ahead, while a level loads; <paramref name="playerMuzzle"/> is the player's muzzle effect.</summary>
    public static void PrewarmFight(string? playerMuzzle)
    {
        var pool = Hedgerow.Engine.Effects.EffectPool.Current;
        foreach (var (path, count) in FightEffects) pool.Prewarm(path, count);
        if (playerMuzzle != null) pool.Prewarm(playerMuzzle, 4);
    }

    /// <summary>Every path above.</summary>
    public static readonly string[] All =
    [
        MuzzleFlash, BulletTracer, BloodPuff, ImpactDust, ImpactSparks, Explosion, Smoke, Fire, GasCloud,
        FreezeBullet, FlameBullet, FreezeImpact, FlameImpact, BasePartCompleted, BaseCompleted,
    ];

    /// <summary>Registers the effect templates with the running engine's resources.</summary>
    public static void Register() => Register(Engine.Engine.Current.Resources);

    /// <summary>Registers one template per recipe; a broken recipe file is logged and registers nothing.</summary>
    public static void Register(ResourceRegistry resources)
    {
        var errors = new List<string>();
        var table = ContentReader.Read<EffectTable>(resources, RecipesPath, errors);
        foreach (var recipe in table?.effects ?? [])
        {
            var problem = recipe.Check();
            if (problem != null)
            {
                errors.Add($"{RecipesPath}: {problem}");
                continue;
            }
            resources.Register("Effects/" + recipe.name, () => new Template(recipe.name, recipe.Build));
        }
        if (errors.Count > 0 && Engine.Engine.HasCurrent)
            foreach (var e in errors) Engine.Engine.Current.Log.Error($"{e}; that effect is not shown");
    }
}
