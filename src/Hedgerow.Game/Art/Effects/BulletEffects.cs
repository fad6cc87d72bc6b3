/*
 * Registers a tracer and a muzzle template for each of six bullet kinds, keyed by BulletManager's
 * folder names plus the kind's name, so renaming a kind here changes its resource path. Register
 * only creates the templates; their delegates load the EffectLibrary effects through the captured
 * registry when they run. An effect that loads as null is left out and the rest of the look still
 * appears.
 */
using System.Numerics;
using Hedgerow.Engine.Effects;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Resources;

namespace Hedgerow.Game.Art.Effects;

/// <summary>The tracer and muzzle looks of the bullet kinds, under "Bullets/" and "Muzzles/" by name.</summary>
public static class BulletEffects
{
    public static void Register(ResourceRegistry r)
    {
        Tracer(r, "Default", new Color(1f, 0.86f, 0.45f), null);
        Tracer(r, "Fire", new Color(1f, 0.45f, 0.1f), EffectLibrary.FlameBullet);
        Tracer(r, "Ice", new Color(0.55f, 0.9f, 1f), EffectLibrary.FreezeBullet);
        Tracer(r, "Lighting", new Color(0.75f, 0.8f, 1f), EffectLibrary.ImpactSparks);
        Tracer(r, "Explosive", new Color(1f, 0.6f, 0.2f), null);
        Tracer(r, "RapidFire", new Color(1f, 0.95f, 0.6f), null);
        Muzzle(r, "Default", null);
        Muzzle(r, "Fire", EffectLibrary.FlameImpact);
        Muzzle(r, "Ice", EffectLibrary.FreezeImpact);
        Muzzle(r, "Lighting", EffectLibrary.ImpactSparks);
        Muzzle(r, "Explosive", null);
        Muzzle(r, "RapidFire", null);
    }

    private static void Tracer(ResourceRegistry r, string name, Color color, string? trail)
    {
        var template = new Template("Bullet " + name, parent =>
        {
            var go = new GameObject("Bullet " + name, parent);
            var streak = new GameObject("Streak", go.transform).AddComponent<ShapeRenderer>();
            streak.shape = Shape.Box;
            streak.color = color;
            // Thirty times longer than wide, so the box reads as a line along the bullet's local z
            // axis.
            streak.size = new Vector3(0.03f, 0.03f, 0.9f);
            streak.castShadows = false;
            if (trail != null) r.Load<Template>(trail)?.Instantiate(go.transform);
            return go;
        });
        // The factory returns the one captured template instead of building another on each call.
        r.Register(SpecialBullet.BulletManager.BulletResourceFolderName + name, () => template);
    }

    private static void Muzzle(ResourceRegistry r, string name, string? extra)
    {
        var template = new Template("Muzzle " + name, parent =>
        {
            // The flash itself is the root; without one, an empty object stands in, so the extra
            // effect still has a parent.
            var go = r.Load<Template>(EffectLibrary.MuzzleFlash)?.Instantiate(parent) ?? new GameObject("Muzzle " + name, parent);
            if (extra != null) r.Load<Template>(extra)?.Instantiate(go.transform);
            return go;
        });
        r.Register(SpecialBullet.BulletManager.MuzzleResourceFolderName + name, () => template);
    }
}
