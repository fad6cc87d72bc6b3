using System.Collections;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.PanelSystem;
using EngineTweens = Hedgerow.Engine.Tweens.Tweens;

namespace Hedgerow.Game.Player;

/// <summary>
/// The heal the revive and the medkit share: back into cover, the heal pose with the green pulse while the health
/// counts up over 1.5 s, then cover again. The player cannot be hurt from the first step to the last.
/// </summary>
public static class HealRoutine
{
    public const float CountDuration = 1.5f;
    private static readonly WaitForSeconds FirstWait = new(0.15f);
    private static readonly WaitForSeconds PulseWait = new(1.5f);

    /// <param name="owner">The component whose object the tweens live with.</param>
    /// <param name="startHealth">Where the count starts; null: the present health.</param>
    public static IEnumerator Run(PlayerController player, PlayerVariables v, int targetHealth, MonoBehaviour owner, int? startHealth = null)
    {
        player.DamageReceiver.damageProf = true;
        player.StopFiring();
        player.StopAllCoroutines();
        yield return player.BackToCover();

        v.characterState.Value = CharacterState.Heal;
        PanelManager.Get("AimButtonView")?.Hide();
        var heal = PanelManager.Get("HealEffectView");
        heal?.Show();
        if (startHealth is { } s) v.playerHealth.Value = s;
        var count = TransformTweens.Own(EngineTweens.To(() => v.playerHealth.Value, h => v.playerHealth.Value = h, targetHealth, CountDuration), owner);
        yield return FirstWait;

        Tween? pulse = null;
        if (heal != null) pulse = heal.CanvasGroup.DOFade(0f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetLink(owner.gameObject);
        SoundManager.PlaySoundEffect("heal");
        yield return PulseWait;

        pulse?.Kill();
        count.Kill();
        heal?.Hide();
        PanelManager.Get("AimButtonView")?.Show();
        player.DamageReceiver.damageProf = false;
        v.playerHealth.Value = targetHealth;
        v.characterState.Value = CharacterState.Cover;
    }
}
