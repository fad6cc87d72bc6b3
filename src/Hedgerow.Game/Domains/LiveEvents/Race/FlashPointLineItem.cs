using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Art.Icons;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>
/// One racer of the plain-bar race: avatar, name, a bar of the levels towards the goal with the count, the finish
/// flag on the player's own bar, and the button that shows what the league's crate holds.
/// </summary>
public sealed class FlashPointLineItem : MonoBehaviour
{
    public static readonly Color PlayerBackground = new(0f, 1f, 0f, 1f);
    public static readonly Color RivalBackground = new(0.5f, 0.5f, 0.5f, 1f);
    public const float SetupPopScale = 1.5f;
    public const float SetupPopSeconds = 0.2f;

    public FlashPointSystem? flashPointSystem;
    public SpriteList? avatarList;
    public Image? progressionSlider;
    public Image? playerIconImage;
    public Image? backgroundColor;
    public Text? playerNameText;
    public Text? countText;
    public GameObject? finishIcon;
    public Button? rewardInfoButton;
    public Image? rewardInfoImage;

    public RacePlayerData? Data { get; private set; }
    public bool IsReal { get; private set; }
    /// <summary>The bar's fill now.</summary>
    public float Shown => progressionSlider?.fillAmount ?? 0f;
    public int Goal { get; private set; } = 1;

    private bool _bound;

    public void Init(RacePlayerData data, float progression)
    {
        // Rows are built at run time, after they awoke: the button is bound on the first Init.
        if (!_bound && rewardInfoButton != null)
        {
            Subscriptions.Add(rewardInfoButton.onClick.Subscribe(OnRewardInfoClicked));
            _bound = true;
        }
        Data = data;
        IsReal = data.isReal;
        Goal = Math.Max(1, flashPointSystem?.CurrentLeague?.levelGoal ?? 1);
        if (backgroundColor != null) backgroundColor.color = IsReal ? PlayerBackground : RivalBackground;
        if (progressionSlider != null) progressionSlider.color = IsReal ? RaceArt.BarSelf : RaceArt.BarRival;
        SetName(data.name);
        SetAvatar(data.iconID);
        finishIcon?.SetActive(IsReal);
        // The button shows the crate it tells about: the league's first.
        if (flashPointSystem?.CurrentLeague is { rewards.Count: > 0 } league) RewardIcons.Show(rewardInfoImage, league.rewards[0].chestSprite);
        SetProgression(progression, 0f);
    }

    /// <summary>The player's row says "you"; a rival's shows its name.</summary>
    public void SetName(string name)
    {
        if (playerNameText == null) return;
        playerNameText.supportRichText = false;
        playerNameText.text = IsReal ? GameText.Get("you") : name ?? "";
    }

    public void SetAvatar(int iconID)
    {
        if (playerIconImage == null) return;
        var sprite = avatarList?.Get(iconID);
        if (sprite == null) return;
        playerIconImage.sprite = sprite;
        playerIconImage.color = Color.white;
    }

    /// <summary>Moves the bar to a share of the goal, over the duration or at once.</summary>
    public void SetProgression(float progress, float duration)
    {
        if (progressionSlider == null) return;
        float target = Math.Clamp(progress, 0f, 1f);
        Tweens.Kill(progressionSlider);
        if (duration > 0f)
            progressionSlider.DOFillAmount(target, duration).OnUpdate(UpdateCount).OnComplete(UpdateCount);
        else
        {
            progressionSlider.fillAmount = target;
            UpdateCount();
        }
    }

    // The count follows the racer's levels; it is written when the bar moves so a row never shows a number ahead of it.
    private void UpdateCount()
    {
        if (countText != null && Data != null) countText.text = $"{Math.Min(Data.completedLevelAmount, Goal)}/{Goal}";
    }

    /// <summary>Hides the avatar and the background until the entrance pops them in.</summary>
    public void HidePlayerInfo()
    {
        playerIconImage?.gameObject.SetActive(false);
        backgroundColor?.gameObject.SetActive(false);
    }

    /// <summary>The entrance: avatar and background pop in from a larger size.</summary>
    public void StartSetupAnim()
    {
        foreach (var part in new Component?[] { playerIconImage, backgroundColor })
        {
            if (part == null) continue;
            part.gameObject.SetActive(true);
            var t = part.transform;
            Tweens.Kill(t);
            t.localScale = new Vector3(SetupPopScale);
            t.DOScale(1f, SetupPopSeconds).SetLink(gameObject);
        }
    }

    public void OnRewardInfoClicked()
    {
        if (rewardInfoButton == null) return;
        Sound.SoundManager.PlaySoundEffect("ui_click");
        PanelManager.Get<FlashPointRewardInfoView>()?.Show(rewardInfoButton.transform.position);
    }

    /// <summary>Builds a row under the parent at a height from its top.</summary>
    public static FlashPointLineItem Create(Transform parent, int index, float top, float height)
    {
        var rt = UiKit.Rect("Row" + index, parent, new Vector2(0.5f, 1f), new Vector2(1200f, height), new Vector2(0f, -top - height / 2f));
        var row = rt.gameObject.AddComponent<FlashPointLineItem>();
        // The background is a shaded plate the row's colour tints, so the player's row reads green and the rivals' grey.
        var backRt = UiKit.Span("Background", rt, Vector2.Zero, Vector2.One);
        row.backgroundColor = UiKit.Fill(backRt, RivalBackground, ImageShape.RoundedRectangle, 40f);
        row.backgroundColor.sprite = RowPlate;
        row.backgroundColor.raycastTarget = false;
        var frame = UiKit.Rect("Frame", rt, new Vector2(0f, 0.5f), new Vector2(height - 30f, height - 30f), new Vector2(20f + (height - 30f) / 2f, 0f));
        UiKit.Fill(frame, UiKit.Night.WithAlpha(0.5f), ImageShape.Circle).raycastTarget = false;
        var icon = UiKit.Rect("Avatar", frame, new Vector2(0.5f, 0.5f), new Vector2(height - 44f, height - 44f), Vector2.Zero);
        row.playerIconImage = UiKit.Fill(icon, UiKit.Olive, ImageShape.Circle);
        row.playerIconImage.raycastTarget = false;
        float left = height + 10f;
        var name = UiKit.Rect("Name", rt, new Vector2(0f, 0.7f), new Vector2(600f, 64f), new Vector2(left, 0f), new Vector2(0f, 0.5f));
        row.playerNameText = UiKit.Label(name, "", 52f, UiKit.Ink, TextAnchor.MiddleLeft);
        var count = UiKit.Rect("Count", rt, new Vector2(1f, 0.7f), new Vector2(200f, 64f), new Vector2(-200f, 0f), new Vector2(1f, 0.5f));
        row.countText = UiKit.Label(count, "", 50f, UiKit.Brass, TextAnchor.MiddleRight);
        var track = UiKit.Rect("Track", rt, new Vector2(0f, 0.3f), new Vector2(1200f - left - 220f, 44f), new Vector2(left, 0f), new Vector2(0f, 0.5f));
        row.progressionSlider = UiKit.ProgressBar(track, RaceArt.BarTrack, RaceArt.BarRival, 22f);
        var flag = UiKit.Rect("Finish", track, new Vector2(1f, 0.5f), new Vector2(70f, 70f), new Vector2(6f, 14f));
        RaceArt.Emblem(flag, new Vector2(0.5f, 0.5f), 70f);
        row.finishIcon = flag.gameObject;
        var infoRt = UiKit.Rect("RewardInfo", rt, new Vector2(1f, 0.5f), new Vector2(150f, 150f), new Vector2(-95f, 0f));
        row.rewardInfoButton = UiKit.Button(infoRt, UiKit.Night.WithAlpha(0.55f), 75f);
        var crate = UiKit.Rect("Crate", infoRt, new Vector2(0.5f, 0.5f), new Vector2(120f, 120f), Vector2.Zero);
        var crateImage = crate.gameObject.AddComponent<Image>();
        crateImage.raycastTarget = false;
        row.rewardInfoImage = crateImage;
        return row;
    }

    private static Sprite RowPlate => _rowPlate.Value ??= Sprite.Create(Texture2D.VerticalGradient(32, Color.Hex("#8A8A8A"), Color.Hex("#505050")));
    private static readonly Hedgerow.Engine.EngineLocal<Sprite> _rowPlate = new();
}
