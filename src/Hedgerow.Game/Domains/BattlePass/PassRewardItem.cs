using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Text;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.UI.LineInfo;
using RewardModel = Hedgerow.Game.BattlePass.BattlePassStepModel.RewardModel;

namespace Hedgerow.Game.BattlePass;

/// <summary>One reward of a step row: locked until the step is reached, then available until claimed.</summary>
public sealed class PassRewardItem : MonoBehaviour
{
    public enum PathType
    {
        Free = 0,
        Premium = 1,
    }

    public GameObject? lockedOverlay, lockObject, collectedObject, claimBackground, glyph;
    public Image? background;
    public Image? iconImage;
    public Text? infoText;
    public Button? claimButton;
    /// <summary>The sparks of a claim, clear until a reward is collected.</summary>
    public CanvasGroup? claimParticles;

    public PassRewardState ItemState { get; private set; }
    public RewardModel? Model { get; private set; }
    public PathType RewardPathType { get; private set; }
    public int Index { get; private set; }
    /// <summary>The view that shows this reward; chosen once, when the row is first built.</summary>
    public PassRewardView? View { get; private set; }

    private Action<PassRewardItem>? _onClicked;

    public void Init(RewardModel model, PathType type, PassRewardState state, int index, Action<PassRewardItem> onClicked, BattlePassSystem system)
    {
        Model = model;
        RewardPathType = type;
        Index = index;
        _onClicked = onClicked;
        if (View == null)
        {
            View = PassRewardView.AddTo(gameObject, model, system);
            View?.Fill(this, system);
            if (claimButton != null) Subscriptions.Add(claimButton.onClick.Subscribe(() => _onClicked?.Invoke(this)));
        }
        SetState(state);
    }

    public void SetState(PassRewardState state)
    {
        ItemState = state;
        lockObject?.SetActive(state == PassRewardState.Locked);
        lockedOverlay?.SetActive(state == PassRewardState.Locked);
        claimBackground?.SetActive(state == PassRewardState.Available && View != null);
        collectedObject?.SetActive(state == PassRewardState.Collected);
        if (background != null)
            background.color = state switch
            {
                PassRewardState.Available => RewardPathType == PathType.Premium ? PassColors.PremiumLit : PassColors.FreeLit,
                PassRewardState.Collected => PassColors.Collected,
                _ => RewardPathType == PathType.Premium ? PassColors.PremiumDim : PassColors.FreeDim,
            };
    }

    /// <summary>Marks the reward collected, with a flash of sparks that fades in and out.</summary>
    public void Collect()
    {
        SetState(PassRewardState.Collected);
        if (claimParticles == null) return;
        var group = claimParticles;
        Tweens.Kill(group);
        group.alpha = 0f;
        Tweens.To(() => group.alpha, v => group.alpha = v, 1f, 0.3f)
            .SetEase(Ease.OutCubic).SetLoops(2, LoopType.Yoyo).SetUpdate(true).SetTarget(group).SetLink(gameObject);
    }

    /// <summary>A tap that cannot claim: a collected reward says so, a step not reached says that.</summary>
    public void Fail()
    {
        if (ItemState == PassRewardState.Collected) LineInfoManager.Show(GameText.Get("reward_collected"), 1f);
        else if (ItemState == PassRewardState.Locked) LineInfoManager.Show(GameText.Get("level_error"), 1f);
    }
}
