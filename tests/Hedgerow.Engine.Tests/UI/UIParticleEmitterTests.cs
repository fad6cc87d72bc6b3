/*
 * Checks the UI particle emitter by bursting, playing and stepping it by hand, then counting live
 * particles or reading the circles the UI draws for them. Each test makes a TestEngine first,
 * because Emitter then builds the emitter's node on a canvas. Emitter also seeds the random
 * numbers, so the particles' lifetimes repeat from run to run.
 */
using System.Numerics;
using Hedgerow.Engine.Effects2D;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;

namespace Hedgerow.Engine.Tests.UI;

public sealed class UIParticleEmitterTests
{
    private static UIParticleEmitter Emitter(UIParticleSettings settings, out RectTransform rect)
    {
        var canvas = UiBuilder.Canvas();
        rect = UiBuilder.Rect("Fx", canvas, Vector2.Zero, new Vector2(200, 200));
        var e = rect.gameObject.AddComponent<UIParticleEmitter>();
        e.settings = settings;
        e.Seed(7);
        return e;
    }

    [Fact]
    public void Burst_IsCappedByThePool_AndEveryParticleDiesAtTheEndOfItsLife()
    {
        using var t = new TestEngine();
        var e = Emitter(new UIParticleSettings { maxParticles = 10, lifetimeMin = 0.5f, lifetimeMax = 1f }, out _);

        e.Burst(25);
        Assert.Equal(10, e.aliveCount);

        e.Step(0.6f);
        // Lifetimes lie between 0.5 and 1, so age 0.6 falls where some of the ten are dead and
        // others alive. The next step brings the age to 1.1, past the longest life.
        Assert.InRange(e.aliveCount, 1, 9);
        e.Step(0.5f);
        Assert.Equal(0, e.aliveCount);
        Assert.False(e.isBusy);
    }

    [Fact]
    public void Play_EmitsAtItsRate_AndStopsByItselfAfterItsDuration()
    {
        using var t = new TestEngine();
        var e = Emitter(new UIParticleSettings { maxParticles = 100, rate = 20f, duration = 1f, lifetimeMin = 5f, lifetimeMax = 5f }, out _);

        e.Play();
        for (int i = 0; i < 10; i++) e.Step(0.05f);
        Assert.Equal(10, e.aliveCount);
        for (int i = 0; i < 20; i++) e.Step(0.05f);
        // Thirty steps of 0.05 add up to 1.5, but emission ends at duration 1, which gives 20 x 1
        // = 20 particles. A life of 5 keeps them all in the count.
        Assert.False(e.isPlaying);
        Assert.Equal(20, e.aliveCount);
    }

    [Fact]
    public void GravityPullsDown_AndTheUiDrawsEachLiveParticleInsideTheFade()
    {
        using var t = new TestEngine();
        var e = Emitter(new UIParticleSettings
        {
            maxParticles = 4, lifetimeMin = 1f, lifetimeMax = 1f, speedMin = 0f, speedMax = 0f,
            gravity = 100f, fadeOut = 0.5f, colors = new[] { Color.red },
        }, out var rect);

        e.Burst(4);
        e.Step(0.75f);
        var ui = UiSystem.Current;
        ui.Refresh(true);
        var centre = rect.WorldRect().center;
        int drawn = 0;
        for (int i = 0; i < ui.DrawList.Count; i++)
        {
            ref readonly var c = ref ui.DrawList[i];
            if (c.kind != UiDrawKind.Circle) continue;
            drawn++;
            Assert.True(c.rect.center.Y < centre.Y, "a falling particle sits below where it started");
            // The fade covers the last half of a life of 1, so at age 0.75 there is 0.25 / 0.5 =
            // 0.5 of the alpha left.
            Assert.Equal(0.5f, c.color.a, 2);
        }
        Assert.Equal(4, drawn);
    }

    [Fact]
    public void DisablingTheEmitter_ClearsItsParticles()
    {
        using var t = new TestEngine();
        var e = Emitter(new UIParticleSettings { rate = 10f }, out var rect);
        e.Play();
        e.Burst(5);

        rect.gameObject.SetActive(false);

        Assert.Equal(0, e.aliveCount);
        Assert.False(e.isPlaying);
    }
}
