/*
 * Runs a button that offers to double a reward for a rewarded ad. Create builds the button and the
 * view, Init stores the callback and starts the delayed appearance, and a click passes the
 * callback to RewardedGrant and closes the offer. The canvas group carries the open state: alpha
 * and raycast blocking change together, so a hidden offer takes no presses. Init can be called
 * again to make a new offer.
 */
using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Ads;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.UI.Components;

namespace Hedgerow.Game.Chest;

/// <summary>A claim-x2 offer: appears half a second after it is set up and runs its callback once for a watched ad.</summary>
public sealed class DoubleRewardView : MonoBehaviour
{
    public const string DefaultPlacement = "chest_double_reward";
    public const float AppearDelay = 0.5f;

    public AdsSystem? adsSystem;
    public RewardedButton? claimX2Button;
    public string _placementID = DefaultPlacement;

    private Action? _callBack;
    private CanvasGroup _group = null!;
    private Action _onClick = null!;

    public bool IsOpen => _group.alpha > 0f && _group.blocksRaycasts;

    protected override void Awake()
    {
        _group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        _group.alpha = 0f;
        _group.blocksRaycasts = false;
        // Set here for Init to hand to the button, so Awake has to run before Init.
        _onClick = OnClaim;
    }

    public void Init(Action callback)
    {
        _callBack = callback;
        claimX2Button?.Init(_onClick, _placementID);
        // Paired with StopCheck in OnClaim, so the button's checking lasts only as long as the
        // offer.
        claimX2Button?.StartCheck();
        StartCoroutine(Appear());
    }

    private IEnumerator Appear()
    {
        yield return new WaitForSeconds(AppearDelay);
        _group.alpha = 1f;
        _group.blocksRaycasts = true;
    }

    private void OnClaim()
    {
        // Copied to a local because the field is cleared below, possibly before the ad has given
        // its answer.
        var callback = _callBack;
        RewardedGrant.Once(adsSystem == null ? null : adsSystem.ShowCustomReward, _placementID, () => callback?.Invoke());
        // Whatever the answer, the offer is spent.
        _callBack = null;
        _group.alpha = 0f;
        _group.blocksRaycasts = false;
        claimX2Button?.StopCheck();
    }

    /// <summary>A claim-x2 button on the rectangle, hidden until it is set up.</summary>
    public static DoubleRewardView Create(RectTransform rt, AdsSystem? ads)
    {
        // Added before the view so that its Awake finds this group instead of adding one.
        rt.gameObject.AddComponent<CanvasGroup>();
        var button = RewardedButton.Create(UiKit.Span("Button", rt, Vector2.Zero, Vector2.One), UiKit.Amber, "double_reward", 60f, UiKit.Brown);
        var view = rt.gameObject.AddComponent<DoubleRewardView>();
        view.claimX2Button = button;
        view.adsSystem = ads;
        return view;
    }
}
