using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Effects2D;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Game.Art.Effects;

namespace Hedgerow.Game.LiveEvents;

/// <summary>A won event's celebration over its end panel: confetti falling and fireworks bursting at a few spots in turn.</summary>
public sealed class EventWinEffects : MonoBehaviour
{
    /// <summary>Where the fireworks burst, from the middle of the panel, one after another.</summary>
    public static readonly Vector2[] BurstSpots = [new(-380f, 420f), new(380f, 520f), new(0f, 640f), new(-300f, 180f), new(320f, 260f)];
    public const int BurstSize = 40;
    public const float BurstInterval = 0.35f;

    public UIParticleEmitter? confetti;
    public UIParticleEmitter? fireworks;

    public bool IsPlaying => confetti is { isBusy: true } || fireworks is { isBusy: true };

    public void Play()
    {
        StopAllCoroutines();
        confetti?.Play();
        StartCoroutine(Bursts());
    }

    public void Stop()
    {
        StopAllCoroutines();
        confetti?.Stop(clear: true);
        fireworks?.Stop(clear: true);
    }

    private IEnumerator Bursts()
    {
        foreach (var spot in BurstSpots)
        {
            fireworks?.Burst(BurstSize, spot);
            Sound.SoundManager.PlaySoundEffect("os_reward_firework");
            yield return new WaitForSeconds(BurstInterval);
        }
    }

    /// <summary>The effects over the whole of <paramref name="parent"/>, drawn above what is there, taking no presses.</summary>
    public static EventWinEffects Add(Transform parent)
    {
        var confetti = UiParticlePresets.Add(parent, UiParticlePresets.Win, "Confetti");
        var fireworks = UiParticlePresets.Add(parent, UiParticlePresets.Fireworks, "Fireworks");
        var effects = confetti.gameObject.AddComponent<EventWinEffects>();
        effects.confetti = confetti;
        effects.fireworks = fireworks;
        return effects;
    }
}
