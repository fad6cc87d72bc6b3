using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Resources;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using EngineTweens = Hedgerow.Engine.Tweens.Tweens;

namespace Hedgerow.Game.GameHUD;

/// <summary>
/// The floating damage number that adds up quick hits, and the hit words of the pipeline, over a target. A killing
/// hit leaves both floating where the target died for 2.5 s.
/// </summary>
public sealed class HitInfoController : MonoBehaviour, Weapon.IHitWordsView
{
    public const float PunchScale = 1.25f;
    public const float PunchHalf = 0.15f;
    public const float FadeDelay = 1.7f;
    public const float FadeDuration = 0.3f;
    public const float KeepAfterDeath = 2.5f;

    // Dropped at death as well as on destroy.
    private readonly SubscriptionBag _health = new();
    private HitInfoItem? _activeDamageInfoItem;
    private HitInfoItem? _activeHitInfoItem;
    private int _damageSum;
    // Each text's punch and fade, kept by handle and reused: a hit makes no new tween objects once they ended.
    private Motion _damageMotion;
    private Motion _hitMotion;
    private Action? _damageFaded;

    private struct Motion
    {
        public ScaleTween? scale;
        public TweenHandle punch;
        public TweenHandle fade;
    }

    public IntVariable? health;
    public Transform? hitInfoPivot;
    public Transform? damageInfoPivot;

    public HitInfoItem? DamageItem => _activeDamageInfoItem;
    public HitInfoItem? HitItem => _activeHitInfoItem;

    protected override void Start()
    {
        health ??= GetComponentInParent<Scripts.DamageReceiver>()?.health;
        if (health != null) _health.Add(health.Subscribe(OnHealthChanged));
        Subscriptions.Add(_health);
    }

    /// <summary>Builds both texts now, unseen, so that a target made while the level loads makes none in the fight.</summary>
    public void PrepareItems()
    {
        _activeDamageInfoItem ??= Hidden(Create(HitInfoTemplates.DamageInfoCanvas, damageInfoPivot));
        _activeHitInfoItem ??= Hidden(Create(HitInfoTemplates.HitInfoCanvas, hitInfoPivot));
    }

    private static HitInfoItem? Hidden(HitInfoItem? item)
    {
        // Built inside a target that sleeps until its step: the item has not woken to take its group yet.
        if (item?.GetComponent<CanvasGroup>() is { } group) group.alpha = 0f;
        return item;
    }

    private void StopListening() => _health.Dispose();

    private void OnHealthChanged(int old, int value)
    {
        if (value >= old) return;
        if (_activeDamageInfoItem == null)
        {
            _activeDamageInfoItem = Create(HitInfoTemplates.DamageInfoCanvas, damageInfoPivot);
            _damageSum = 0;
        }
        var item = _activeDamageInfoItem;
        if (item != null)
        {
            _damageSum += old - value;
            if (item.infoText != null) item.infoText.text = _damageSum.ToString(CultureInfo.InvariantCulture);
            _damageFaded ??= DamageFaded;
            Animate(item, ref _damageMotion, _damageFaded);
        }
        if (value > 0) return;
        StopListening();
        Detach(damageInfoPivot);
        Detach(hitInfoPivot);
    }

    private void Detach(Transform? pivot)
    {
        if (pivot == null) return;
        pivot.SetParent(null, true);
        Destroy(pivot.gameObject, KeepAfterDeath);
    }

    /// <inheritdoc/>
    public void ShowHitInfo(string hitText)
    {
        _activeHitInfoItem ??= Create(HitInfoTemplates.HitInfoCanvas, hitInfoPivot);
        var item = _activeHitInfoItem;
        if (item == null) return;
        if (item.infoText != null) item.infoText.text = hitText;
        Animate(item, ref _hitMotion, null);
    }

    private HitInfoItem? Create(string path, Transform? pivot)
    {
        HitInfoTemplates.Register();
        var template = Resources.Load<Template>(path);
        if (template == null)
        {
            Engine.Engine.Current.Log.Warning($"Hit text template \"{path}\" is missing; no text shows");
            return null;
        }
        // Made at the root and only followed: see FollowingCanvas.
        var go = template.Instantiate();
        FollowingCanvas.Follow(go, pivot ?? transform);
        return go.GetComponent<HitInfoItem>();
    }

    // The sum starts again once the number has faded.
    private void DamageFaded()
    {
        _damageSum = 0;
        if (_activeDamageInfoItem?.infoText is { } text) text.text = "0";
    }

    private void Animate(HitInfoItem item, ref Motion motion, Action? faded)
    {
        motion.punch.Kill();
        motion.fade.Kill();
        item.CanvasGroup.alpha = 1f;
        motion.scale ??= new ScaleTween(item.transform);
        motion.punch = EngineTweens.Sequence()
            .Append(motion.scale.To(PunchScale, PunchHalf))
            .Append(motion.scale.To(1f, PunchHalf))
            .SetTarget(item.transform).SetLink(gameObject).Recyclable();
        var fade = item.CanvasGroup.DOFade(0f, FadeDuration).SetDelay(FadeDelay).SetTarget(item.CanvasGroup).SetLink(gameObject);
        if (faded != null) fade.OnComplete(faded);
        motion.fade = fade.Recyclable();
    }
}
