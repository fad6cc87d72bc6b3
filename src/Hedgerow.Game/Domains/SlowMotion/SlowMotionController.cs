using System.Collections;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.ABTest;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.UI.PanelSystem;
using EngineTweens = Hedgerow.Engine.Tweens.Tweens;

namespace Hedgerow.Game.SlowMotion;

/// <summary>
/// A bullet kill slows the world for a moment behind a white kill flash, when the remote switch allows and bullet
/// time is not running; one effect at a time, on unscaled time.
/// </summary>
public sealed class SlowMotionController : ISystem
{
    // One wait object for all of this one's routines: each yield sets its length.
    private readonly ReusableWait _wait = new();

    public const string KillEffectPage = "KillEffect";

    private MonoBehaviour? _host;
    // Follows the kill event handed in last.
    private readonly SubscriptionBag _kill = new();
    private BoolVariable? _isBulletTime;
    private bool _isEffectActive;
    private Ramp _in = new(), _out = new();
    private CanvasGroup? _flashGroup;
    private Action? _flashOut;

    public BoolVariable isSlowMotionOnKillActive { get; } = new(true, "isSlowMotionOnKillActive");
    public float preDelayDuration = 0.05f;
    public float timeScaleSlowMotion = 0.3f;
    public float slowMotionDuration = 0.35f;
    public float fadeInDuration = 0.1f;
    public float fadeOutDuration = 0.25f;
    public Ease fadeInEase = Ease.OutQuad;
    public Ease fadeOutEase = Ease.InQuad;

    public bool IsEffectActive => _isEffectActive;
    public int EffectsStarted { get; private set; }

    /// <summary>Keeps the host that runs the effect and follows the bullet kills of the level-wide binder.</summary>
    public void Init(MonoBehaviour host, GameEvent enemyKillWithBulletEvent, BoolVariable isBulletTime)
    {
        _host = host;
        _isEffectActive = false;
        _kill.Dispose();
        _isBulletTime = isBulletTime;
        _kill.Add(enemyKillWithBulletEvent.Subscribe(OnKill));
    }

    public void LoadRemoteConfig() => isSlowMotionOnKillActive.Value = DVR.SlowMotionKillEnabled.Value;

    private void OnKill()
    {
        if (!isSlowMotionOnKillActive.Value || _isBulletTime is { Value: true } || _isEffectActive || _host == null || _host.IsDestroyed) return;
        _isEffectActive = true;
        EffectsStarted++;
        _host.RunCoroutine(Effect());
    }

    private IEnumerator Effect()
    {
        yield return _wait.Unscaled(preDelayDuration);
        if (PanelManager.Get(KillEffectPage) is { } flash)
        {
            var group = flash.CanvasGroup;
            flash.gameObject.SetActive(true);
            if (!ReferenceEquals(group, _flashGroup)) FlashOn(group);
            group.DOFade(1f, 0.05f).SetUpdate(true).OnComplete(_flashOut!).Recyclable();
        }
        _in = ScaleTo(_in, timeScaleSlowMotion, fadeInDuration, fadeInEase);
        yield return _wait.Unscaled(fadeInDuration);
        yield return _wait.Unscaled(slowMotionDuration);
        _out = ScaleTo(_out, TimeManager.DefaultTimeScale, fadeOutDuration, fadeOutEase);
        yield return _wait.Unscaled(fadeOutDuration);
        _isEffectActive = false;
        // A pause taken during the effect keeps its lock; only unpause, restart and the menu reset time.
        if (_isBulletTime is not { Value: true }) TimeManager.ResetTemporaryTime();
    }

    // Apart from the routine, so that its captured group is not made on every effect.
    private void FlashOn(CanvasGroup group)
    {
        _flashGroup = group;
        _flashOut = () => group.DOFade(0f, 0.05f).Recyclable();
    }

    // A ramp of the time scale between two ends, kept for the next effect; one still running is left to finish and a
    // fresh one takes its place, so two ramps never share their ends.
    private sealed class Ramp
    {
        public float from, target;
        public TweenHandle tween;
        public readonly Action<float> set;

        public Ramp() => set = t => TimeManager.SetEffectTimeScale(from + (target - from) * t);
    }

    private static readonly Func<float> RampStart = static () => 0f;

    private static Ramp ScaleTo(Ramp ramp, float target, float duration, Ease ease)
    {
        if (ramp.tween.IsActive) ramp = new Ramp();
        ramp.from = Engine.Engine.Current.Time.timeScale;
        ramp.target = target;
        ramp.tween = EngineTweens.To(RampStart, ramp.set, 1f, duration).SetEase(ease).SetUpdate(true).Recyclable();
        return ramp;
    }
}
