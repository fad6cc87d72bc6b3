/*
 * Watches the player's health and answers each drop with two sounds and a panel set to full alpha,
 * then faded out; healing and unchanged values do nothing. Play and Stop share one tween handle,
 * so a new flash or a stop first ends the running fade.
 */
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Player;
using Hedgerow.Game.Sound;

namespace Hedgerow.Game.GameHUD;

/// <summary>The full-screen red flash and hurt sounds when the player loses health.</summary>
public sealed class DamageEffect : MonoBehaviour
{
    public const float FadeDuration = 0.2f;

    private PlayerVariables _v = PlayerVariables.Current;
    private TweenHandle _fade;

    public CanvasGroup? damagePanel;

    public PlayerVariables variables { get => _v; set => _v = value; }

    private const string HeadshotSoundKey = "headshot";
    private const string HurtSoundKey = "player_hurt";

    protected override void Start()
    {
        if (damagePanel != null) damagePanel.alpha = 0f;
        SoundManager.Prewarm(HeadshotSoundKey, 1);
        SoundManager.Prewarm(HurtSoundKey, 1);
        Subscriptions.Add(_v.playerHealth.Subscribe((old, value) => { if (value < old) Play(); }));
    }

    public void Play()
    {
        // The sounds come before the panel check, so they play without a panel too.
        SoundManager.PlaySoundEffect(HeadshotSoundKey);
        SoundManager.PlaySoundEffect(HurtSoundKey);
        if (damagePanel == null) return;
        _fade.Kill();
        damagePanel.alpha = 1f;
        _fade = TransformTweens.Own(damagePanel.DOFade(0f, FadeDuration).SetEase(Ease.InQuad), this).Recyclable();
    }

    public void Stop()
    {
        // Killed before the alpha is cleared, so that no running fade writes to it afterwards.
        _fade.Kill();
        if (damagePanel != null) damagePanel.alpha = 0f;
    }
}
