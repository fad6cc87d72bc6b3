/*
 * Draws one row of the missions tab and turns a tap into a single claim. Build lays out the
 * controls with empty texts and hidden buttons, and Init must follow it to bind the mission, the
 * pass and the callback. UpdateData then redraws the row from the mission data it holds by
 * reference, each time the list is rebuilt. Both collect buttons end in Claim, which locks the row
 * and hands it to the callback; the experience is granted further along that callback, not here.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Text;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Ads;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;

namespace Hedgerow.Game.BattlePass;

/// <summary>One mission row: what to do, how far along, its experience, and once complete, collect and collect twice.</summary>
public sealed class BattlePassMissionItem : MonoBehaviour
{
    public const string PlacementID = BattlePassSystem.DoubleRewardPlacement;
    public const float Height = 340f;
    public static readonly Color completedColor = Color.Hex("#4E6A34");
    public static readonly Color defaultWhiteColor = Color.Hex("#2C3424");

    public Image? bottomImage;
    public Text? descriptionText, progressText, expText;
    public Image? progressBar;
    public GameObject? buttons;
    public Button? collectButton;
    public RewardedButton? doubleCollectButton;

    public BattlePassMissionData? Data { get; private set; }
    public float Progress { get; private set; }
    /// <summary>
    /// Judged from the counts and not from the data's claimed flag; a target of 0 is complete at a
    /// current value of 0.
    /// </summary>
    public bool IsComplete => Data is { } d && d.currentValue >= d.targetValue;

    private Action<BattlePassMissionItem, bool>? _onClaimed;
    private BattlePassSystem? _system;
    /// <summary>
    /// Set by Claim and not cleared in this class; UpdateData reads it so that a later rebuild
    /// keeps a claimed row's buttons hidden.
    /// </summary>
    private bool _claiming;

    /// <summary>
    /// Runs once per row, right after Build, because each call adds further subscriptions for the
    /// collect button and the language change.
    /// </summary>
    public void Init(BattlePassMissionData data, BattlePassSystem system, Action<BattlePassMissionItem, bool> onClaimed, Action<string, Action<bool>>? showRewarded)
    {
        Data = data;
        _system = system;
        _onClaimed = onClaimed;
        if (collectButton != null) Subscriptions.Add(collectButton.onClick.Subscribe(Collect));
        // The tap itself claims nothing: Claim(true) is only handed to RewardedGrant.Once as the
        // callback.
        doubleCollectButton?.Init(() =>
        {
            SoundManager.PlaySoundEffect("ui_click");
            RewardedGrant.Once(showRewarded, PlacementID, () => Claim(true));
        }, PlacementID);
        // A key with no mission in the content shows +0 XP instead of failing.
        if (expText != null) expText.text = "+" + (system.Content.GetMission(data.key)?.expAmount ?? 0) + " XP";
        Subscriptions.Add(LocalizationManager.LanguageChanged.Subscribe(_ => SetInfo()));
        SetInfo();
        UpdateData();
    }

    public void SetInfo()
    {
        if (descriptionText != null && Data != null && _system != null) descriptionText.text = _system.MissionDescription(Data.key);
    }

    public void UpdateData()
    {
        if (Data == null) return;
        // A target of 0 or less counts as full, which avoids a division by zero. The cast keeps
        // the fraction: 3 of 4 gives 0.75, where integer division would give 0. The list sorts its
        // rows by this value.
        Progress = Data.targetValue <= 0 ? 1f : Math.Clamp((float)Data.currentValue / Data.targetValue, 0f, 1f);
        if (progressBar != null) progressBar.fillAmount = Progress;
        bool complete = IsComplete;
        if (bottomImage != null) bottomImage.color = complete ? completedColor : defaultWhiteColor;
        buttons?.SetActive(complete && !_claiming);
        if (progressText != null)
            progressText.text = complete ? GameText.Get("completed") : NumberFormat.Format("{0}/{1}", Math.Min(Data.currentValue, Data.targetValue), Data.targetValue);
        // Runs only while the buttons are offered; Claim and Hide end it with StopCheck. Init and
        // each rebuild come through here, so StartCheck can be called several times before a stop.
        if (complete && !_claiming) doubleCollectButton?.StartCheck();
    }

    private void Collect()
    {
        SoundManager.PlaySoundEffect("ui_click");
        Claim(false);
    }

    private void Claim(bool isDouble)
    {
        // A second tap, or a rewarded callback that arrives after the row was claimed or
        // destroyed, ends here.
        if (_claiming || IsDestroyed) return;
        _claiming = true;
        if (collectButton != null) collectButton.interactable = false;
        doubleCollectButton?.StopCheck();
        buttons?.SetActive(false);
        _onClaimed?.Invoke(this, isDouble);
    }

    public void Hide() => doubleCollectButton?.StopCheck();

    /// <summary>
    /// The row index gives only a first position, since the list sorts its rows and places them
    /// again after building.
    /// </summary>
    public static BattlePassMissionItem Build(RectTransform parent, int row)
    {
        // Anchor and pivot are at the top centre, so rows run downward: row 2 starts at y -680.
        // The card is 30 shorter than the 340 pitch, which leaves the gap between rows.
        var rt = UiKit.Rect("Mission", parent, new Vector2(0.5f, 1f), new Vector2(1320f, Height - 30f), new Vector2(0f, -row * Height), new Vector2(0.5f, 1f));
        var item = rt.gameObject.AddComponent<BattlePassMissionItem>();
        item.bottomImage = UiKit.Fill(rt, defaultWhiteColor, ImageShape.RoundedRectangle, 50f);
        item.bottomImage.raycastTarget = false;
        var desc = UiKit.Rect("Description", rt, new Vector2(0f, 1f), new Vector2(900f, 120f), new Vector2(50f, -20f), new Vector2(0f, 1f));
        item.descriptionText = UiKit.Label(desc, "", 54f, UiKit.Ink, TextAnchor.MiddleLeft);
        var exp = UiKit.Rect("Exp", rt, new Vector2(1f, 1f), new Vector2(300f, 100f), new Vector2(-40f, -30f), new Vector2(1f, 1f));
        UiKit.Fill(exp, UiKit.Night.WithAlpha(0.7f), ImageShape.RoundedRectangle, 40f).raycastTarget = false;
        item.expText = UiKit.Label(exp, "Text", "", 52f, UiKit.Brass);
        var track = UiKit.Rect("Track", rt, new Vector2(0f, 0f), new Vector2(640f, 44f), new Vector2(50f, 70f), new Vector2(0f, 0.5f));
        item.progressBar = UiKit.ProgressBar(track, UiKit.Night, UiKit.Brass, 22f);
        // Shares the track's position and width, so the count lies over the bar.
        var progress = UiKit.Rect("Progress", rt, new Vector2(0f, 0f), new Vector2(640f, 60f), new Vector2(50f, 70f), new Vector2(0f, 0.5f));
        item.progressText = UiKit.Label(progress, "", 40f, UiKit.Ink);
        var buttons = UiKit.Rect("Buttons", rt, new Vector2(1f, 0f), new Vector2(600f, 120f), new Vector2(-30f, 22f), new Vector2(1f, 0f));
        var collect = UiKit.Rect("Collect", buttons, new Vector2(0f, 0.5f), new Vector2(250f, 115f), Vector2.Zero, new Vector2(0f, 0.5f));
        item.collectButton = UiKit.Button(collect, UiKit.Amber, 44f);
        UiKit.Term(collect, "Label", "collect", 50f, UiKit.Brown);
        // The buttons take 250 and 330 of the 600 width from opposite ends, leaving 20 between
        // them.
        var twice = UiKit.Rect("Double", buttons, new Vector2(1f, 0.5f), new Vector2(330f, 115f), Vector2.Zero, new Vector2(1f, 0.5f));
        item.doubleCollectButton = RewardedButton.Create(twice, UiKit.Olive, "double_reward", 40f, UiKit.Ink);
        item.buttons = buttons.gameObject;
        buttons.gameObject.SetActive(false);
        return item;
    }
}
