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
        if (_effect.Busy) _effect = new EffectRoutine(this);
        _effect.Begin();
        _host.RunCoroutine(_effect);
    }

    // Kept and started again for each kill's effect; a fresh one only while the last is still busy.
    private EffectRoutine _effect;

    public SlowMotionController() => _effect = new EffectRoutine(this);

    /// <summary>The pre-delay, the flash and the ramp in, the slow stretch, then the ramp out; step by step.</summary>
    private sealed class EffectRoutine(SlowMotionController slow) : RestartableRoutine
    {
        public void Begin() => Restart();

        public override bool MoveNext()
        {
            var c = slow;
            switch (Step)
            {
                case 0:
                    return Yield(1, c._wait.Unscaled(c.preDelayDuration));
                case 1:
                    End();
                    c.Flash();
                    c._in = ScaleTo(c._in, c.timeScaleSlowMotion, c.fadeInDuration, c.fadeInEase);
                    return Yield(2, c._wait.Unscaled(c.fadeInDuration));
                case 2:
                    return Yield(3, c._wait.Unscaled(c.slowMotionDuration));
                case 3:
                    End();
                    c._out = ScaleTo(c._out, TimeManager.DefaultTimeScale, c.fadeOutDuration, c.fadeOutEase);
                    return Yield(4, c._wait.Unscaled(c.fadeOutDuration));
                case 4:
                    End();
                    c._isEffectActive = false;
                    // A pause taken during the effect keeps its lock; only unpause, restart and the menu reset time.
                    if (c._isBulletTime is not { Value: true }) TimeManager.ResetTemporaryTime();
                    return false;
                default:
                    return false;
            }
        }
    }

    private void Flash()
    {
        if (PanelManager.Get(KillEffectPage) is not { } flash) return;
        var group = flash.CanvasGroup;
        flash.gameObject.SetActive(true);
        _flashGroup = group;
        // Made once: it fades out whichever page flashed last.
        _flashOut ??= () => _flashGroup?.DOFade(0f, 0.05f).Recyclable();
        group.DOFade(1f, 0.05f).SetUpdate(true).OnComplete(_flashOut).Recyclable();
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
