using System.Numerics;
using Hedgerow.Engine.Effects2D;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.Art.Effects;

/// <summary>The game's UI particle looks: fireworks over a win, dust under a runner's feet, falling confetti, sparkles round a prize.</summary>
public static class UiParticlePresets
{
    /// <summary>Sparks thrown every way that fall and fade; fire with <see cref="UIParticleEmitter.Burst"/> at a few spots in turn.</summary>
    public static UIParticleSettings Fireworks { get; } = new()
    {
        maxParticles = 240,
        lifetimeMin = 0.7f, lifetimeMax = 1.2f,
        speedMin = 140f, speedMax = 320f,
        spread = 360f,
        gravity = 260f,
        drag = 1.2f,
        sizeMin = 4f, sizeMax = 7f,
        endSize = 0.4f,
        fadeOut = 0.5f,
        shape = UIParticleShape.Streak,
        stretch = 3f,
        colors = new[] { Color.Hex("#FFD34D"), Color.Hex("#FF6B4A"), Color.Hex("#FFF6D8"), Color.Hex("#7FE0FF"), Color.Hex("#B8FF6B") },
    };

    /// <summary>A small puff that rises and spreads, for a step or a landing.</summary>
    public static UIParticleSettings Dust { get; } = new()
    {
        maxParticles = 24,
        lifetimeMin = 0.35f, lifetimeMax = 0.6f,
        speedMin = 20f, speedMax = 60f,
        angle = 90f, spread = 150f,
        gravity = -30f,
        drag = 2f,
        sizeMin = 8f, sizeMax = 14f,
        endSize = 2.2f,
        fadeIn = 0.1f, fadeOut = 0.7f,
        area = new Vector2(24f, 4f),
        colors = new[] { Color.Hex("#C9B79A").WithAlpha(0.75f), Color.Hex("#A8957A").WithAlpha(0.7f), Color.Hex("#E2D6C0").WithAlpha(0.65f) },
    };

    /// <summary>Confetti falling from the top of its rectangle while playing.</summary>
    public static UIParticleSettings Win { get; } = new()
    {
        maxParticles = 160,
        rate = 55f,
        duration = 2.5f,
        lifetimeMin = 2f, lifetimeMax = 3f,
        speedMin = 60f, speedMax = 180f,
        angle = -90f, spread = 50f,
        gravity = 90f,
        drag = 0.8f,
        sizeMin = 9f, sizeMax = 14f,
        fadeOut = 0.25f,
        spinMin = -400f, spinMax = 400f,
        origin = new Vector2(0.5f, 1f),
        area = new Vector2(1100f, 10f),
        shape = UIParticleShape.Ribbon,
        colors = new[] { Color.Hex("#E84A4A"), Color.Hex("#F5C542"), Color.Hex("#4AA8E8"), Color.Hex("#5CCB6A"), Color.Hex("#F5F1E6") },
    };

    /// <summary>Soft glints round a prize while playing.</summary>
    public static UIParticleSettings Sparkle { get; } = new()
    {
        maxParticles = 40,
        rate = 10f,
        lifetimeMin = 0.5f, lifetimeMax = 0.9f,
        speedMin = 5f, speedMax = 25f,
        spread = 360f,
        sizeMin = 5f, sizeMax = 9f,
        endSize = 0.2f,
        fadeIn = 0.3f, fadeOut = 0.5f,
        spinMin = 90f, spinMax = 180f,
        area = new Vector2(160f, 160f),
        shape = UIParticleShape.Square,
        colors = new[] { Color.Hex("#FFF6D8"), Color.Hex("#FFD34D") },
    };

    /// <summary>Adds a full-size, click-through emitter with <paramref name="settings"/> under <paramref name="parent"/>.</summary>
    public static UIParticleEmitter Add(Transform parent, UIParticleSettings settings, string name = "Particles")
    {
        var rt = new RectTransform();
        var go = new GameObject(name, parent, rt);
        rt.Stretch();
        var emitter = go.AddComponent<UIParticleEmitter>();
        emitter.settings = settings;
        return emitter;
    }
}
