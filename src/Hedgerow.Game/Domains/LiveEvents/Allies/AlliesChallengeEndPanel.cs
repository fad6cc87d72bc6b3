/*
 * Shows how the tournament ended for the player's team and takes the one click that closes it.
 * CreateTemplate builds the page and wires its fields; Show then fills it from the team's rank,
 * picks the win or loss layout and starts the Entrance coroutine. The claim button pays through
 * the system and may pass on to the chest or loot page, while the continue button only ends the
 * run. The flag given to Show travels along this path: each way out either sets it to false or
 * hands it to the page that opens next.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Effects2D;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Chest;
using Hedgerow.Game.Login;
using Hedgerow.Game.Loot;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.Navigation;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.LiveEvents.Allies;

/// <summary>
/// The tournament's end: ranks 1–3 claim the weapon (or the crate when it is owned), lower ranks continue. Either
/// closes the run; the claim pays and closes it in one save.
/// </summary>
public sealed class AlliesChallengeEndPanel : MonoBehaviour, Upsell.IUpsellPage
{
    public AlliesChallengeSystem? system;
    public GameSystems? systems;
    public Text? teamOrderText;
    public Text? rewardText;
    public Image? rewardImage;
    public Text? titleText;
    public GameObject? rewardObject;
    public GameObject? loseText;
    public Button? continueButton;
    public Button? claimButton;
    /// <summary>The panel's box, which pops in, and the rank, which lands in it.</summary>
    public RectTransform? box;
    /// <summary>The rank's place: high over a win's prize, lower in the middle of a loss.</summary>
    public RectTransform? placementObject;
    public Image? headerImage;
    /// <summary>
    /// A win lifts the rank to leave room for the prize below it; a loss hides the prize, so the
    /// rank can sit nearer the middle.
    /// </summary>
    public static readonly Vector2 WinPlacement = new(0f, 265f);
    public static readonly Vector2 LosePlacement = new(0f, 120f);
    public static readonly Color HeaderWin = AlliesChallengeArt.Face;
    public static readonly Color HeaderLose = Color.Hex("#3A3E44");
    public EventWinEffects? winEffects;
    public UIParticleEmitter? rewardSparkle;

    /// <summary>
    /// Sizes the picture's rectangle in the template and is also the box that Show fits each sprite
    /// into, so the two stay in step.
    /// </summary>
    private static readonly Vector2 RewardBox = new(400f, 230f);

    /// <summary>
    /// The caller's flag, held from Show until the page closes. It is set to null once released or
    /// handed on, so a later exit can't clear a flag that another page now holds.
    /// </summary>
    private BoolVariable? _upsellLock;

    public PanelView View { get; private set; } = null!;
    /// <summary>
    /// Reads the button's own active state, which Show sets from the rank, and OnClaimClicked
    /// relies on it to refuse a claim on a loss.
    /// </summary>
    public bool ClaimShown => claimButton != null && claimButton.gameObject.activeSelf;
    public bool ContinueShown => continueButton != null && continueButton.gameObject.activeSelf;

    protected override void Awake()
    {
        View = GetComponent<PanelView>()!;
        if (continueButton != null) Subscriptions.Add(continueButton.onClick.Subscribe(OnContinueClicked));
        if (claimButton != null) Subscriptions.Add(claimButton.onClick.Subscribe(OnClaimClicked));
    }

    /// <summary>Rank 0 (no team ranked) is never a win.</summary>
    public static bool IsWin(int rank) => rank is >= 1 and <= 3;

    public void Show(BoolVariable? upsellLock)
    {
        // Stored before the check for a run, because the early exit below releases the flag
        // through this field.
        _upsellLock = upsellLock;
        View.Show();
        transform.SetAsLastSibling();
        if (system is not { IsOperationCreated: true } s)
        {
            // With no run there is nothing to claim or continue, so the page closes at once;
            // returning without this would leave the flag held.
            ReleaseAndHide();
            return;
        }
        // Rank 3 shows "#3" with the prize and the claim button; rank 4 shows "#4" with the loss
        // text and the continue button. Rank 0 also takes the loss layout.
        int rank = s.PlayerTeamRank;
        bool win = IsWin(rank);
        if (teamOrderText != null) teamOrderText.text = string.Format(CultureInfo.InvariantCulture, "#{0}", rank);
        claimButton?.gameObject.SetActive(win);
        rewardObject?.SetActive(win);
        continueButton?.gameObject.SetActive(!win);
        loseText?.SetActive(!win);
        if (titleText != null) titleText.text = GameText.Get(win ? "ac_end_win" : "ac_end_lose");
        if (placementObject != null) placementObject.anchoredPosition = win ? WinPlacement : LosePlacement;
        if (headerImage != null) headerImage.color = win ? HeaderWin : HeaderLose;
        if (rewardText != null) rewardText.text = AlliesChallengeArt.RewardName(s, systems?.WeaponSystem);
        // When no picture is found, the helper disables the image instead of leaving a blank
        // square.
        AlliesChallengeArt.Show(rewardImage, AlliesChallengeArt.RewardPicture(s, systems?.WeaponSystem, systems?.Chests), RewardBox);
        SoundManager.PlaySoundEffect(win ? "ac_big_reward_reveal" : "ui_click_close");
        // Stops an entrance left from an earlier Show, which would otherwise change the same
        // scales as the new one.
        StopAllCoroutines();
        StartCoroutine(Entrance(win));
    }

    /// <summary>The box pops in, the rank lands in it, a win's prize swells in with its celebration, and the button pulses.</summary>
    private IEnumerator Entrance(bool win)
    {
        // Only the button that matches the outcome is animated. It stays at zero scale until the
        // rest of the entrance has played.
        var used = win ? claimButton : continueButton;
        if (used != null) used.transform.localScale = Vector3.Zero;
        if (teamOrderText != null) teamOrderText.transform.localScale = Vector3.Zero;
        // Zeroed for both outcomes: a win grows it from 0.3 to full size, while a loss sets it
        // straight back to one.
        if (rewardObject != null) rewardObject.transform.localScale = Vector3.Zero;
        if (box != null) yield return EventTweens.Enter(EventTweens.Group(box.gameObject), 0f, 0.6f, 0.3f, Ease.OutBack);
        if (teamOrderText != null) yield return EventTweens.Scale(teamOrderText.transform, 2f, 1f, 0.25f, Ease.InCubic);
        if (win)
        {
            winEffects?.Play();
            rewardSparkle?.Play();
            if (rewardObject != null) yield return EventTweens.Scale(rewardObject.transform, 0.3f, 1f, 0.3f, Ease.OutBack);
        }
        else if (rewardObject != null) rewardObject.transform.localScale = Vector3.One;
        yield return new WaitForSeconds(0.3f);
        if (used == null) yield break;
        yield return EventTweens.Scale(used.transform, 0f, 1f, 0.2f, Ease.InCubic);
        yield return EventTweens.Pulse(used.transform);
    }

    /// <summary>
    /// Pays first and shows afterwards, so the page that opens only presents a reward already
    /// settled by ClaimRankReward.
    /// </summary>
    public void OnClaimClicked()
    {
        if (system == null || systems == null || !ClaimShown) return;
        SoundManager.PlaySoundEffect("ui_click");
        var weapons = systems.WeaponSystem;
        (string key, IChestRewardData[]? rewards)? roll = null;
        // The system receives three callbacks: whether this key pays the crate, how to add the
        // weapon, and how to roll the crate. The last one stores its result in roll, which
        // therefore stays null when no crate is rolled.
        var paid = system.ClaimRankReward(key => AlliesChallengeArt.PaysCrate(system, weapons, key), weapons.AddWeapon,
            key => roll = systems.Chests.GetChestReward(key));
        // Moved to a local so that the next page can take the flag over; this page must not
        // release it while a reward is still being shown.
        var flag = _upsellLock;
        _upsellLock = null;
        Hide();
        // Three ways on: a rolled crate opens the chest page, a weapon without a roll opens the
        // loot page, and anything else releases the flag here. A crate rolled when there is no
        // chest page takes the last way, since the loot branch needs roll to be null.
        if (roll is { } crate && PanelManager.Get<ChestPage>() is { } chest)
            chest.Show(crate, f =>
            {
                // The chest page is given the flag as its last argument, and this callback clears
                // the one it receives before returning to the missions.
                if (f != null) f.Value = false;
                NavigationBarView.BackToMissions();
            }, flag);
        else if (paid != null && roll == null && PanelManager.Get<LootPage>() is { } loot) loot.ShowLoots("", flag, [new WeaponLootData(paid)]);
        else if (flag != null) flag.Value = false;
    }

    public void OnContinueClicked()
    {
        if (system == null) return;
        SoundManager.PlaySoundEffect("ui_click");
        // Tracked before the commit, while the run is still open.
        system.Track("EventEnded");
        // EndOperation is passed as a delegate, not called here, so CommitGrant runs the closing
        // as part of its own work.
        system.CommitGrant(system.EndOperation);
        ReleaseAndHide();
    }

    /// <summary>
    /// The way out when no other page follows: clears the flag, forgets it and hides.
    /// </summary>
    private void ReleaseAndHide()
    {
        if (_upsellLock != null) _upsellLock.Value = false;
        _upsellLock = null;
        Hide();
    }

    /// <summary>
    /// Leaves the flag alone, so code that calls this directly must already have released it or
    /// taken it over, as OnClaimClicked does.
    /// </summary>
    public void Hide()
    {
        StopAllCoroutines();
        winEffects?.Stop();
        View.Hide(true);
    }

    /// <summary>
    /// Builds the page with empty texts and both outcomes' parts in place; Show later fills the
    /// texts and switches off the parts that don't apply.
    /// </summary>
    public static Template CreateTemplate(GameSystems? systems) => new(nameof(AlliesChallengeEndPanel), parent =>
    {
        var view = UiKit.Page(nameof(AlliesChallengeEndPanel), parent, nameof(AlliesChallengeEndPanel), canLoad: true);
        var root = (RectTransform)view.transform;
        UiKit.Fill(root, UiKit.Night.WithAlpha(0.8f));
        var box = Race.RaceArt.Box(root, new Vector2(1240f, 1400f), AlliesChallengeArt.Dark);
        var header = UiKit.Rect("Header", box, new Vector2(0.5f, 1f), new Vector2(1240f, 240f), Vector2.Zero, new Vector2(0.5f, 1f));
        var headerImage = UiKit.Fill(header, AlliesChallengeArt.Face, ImageShape.RoundedRectangle, 60f);
        headerImage.raycastTarget = false;
        var title = UiKit.Label(header, "Title", "", 84f, UiKit.Brass);
        var placement = UiKit.Rect("Placement", box, new Vector2(0.5f, 0.5f), new Vector2(1000f, 300f), WinPlacement);
        UiKit.Term(UiKit.Rect("Caption", placement, new Vector2(0.5f, 0.5f), new Vector2(1000f, 70f), new Vector2(0f, 65f)), "ac_your_rank", 52f, UiKit.InkDim);
        var order = UiKit.Label(UiKit.Rect("Rank", placement, new Vector2(0.5f, 0.5f), new Vector2(1000f, 180f), new Vector2(0f, -65f)), "", 150f, UiKit.Ink);
        // Anchored at 0.36 of the 1400-high box, which is 196 below its middle, so it lies under
        // the rank that a win places 265 above the middle.
        var reward = UiKit.Rect("Reward", box, new Vector2(0.5f, 0.36f), new Vector2(1000f, 280f), Vector2.Zero);
        UiKit.Fill(reward, AlliesChallengeArt.Face, ImageShape.RoundedRectangle, 50f).raycastTarget = false;
        var rewardText = UiKit.Label(UiKit.Rect("Text", reward, new Vector2(0.5f, 0.5f), new Vector2(560f, 240f), new Vector2(200f, 0f)), "", 72f, UiKit.Brass);
        var rewardPicture = UiKit.Rect("Picture", reward, new Vector2(0.5f, 0.5f), RewardBox, new Vector2(-260f, 0f)).gameObject.AddComponent<Image>();
        rewardPicture.raycastTarget = false;
        var lose = UiKit.Term(box, "Lose", "ac_end_lose_desc", 56f, UiKit.Ink);
        lose.rectTransform.anchoredPosition = new Vector2(0f, -160f);
        // Claim and continue share the same anchor and size, which works because Show activates
        // exactly one of them.
        var claim = Race.RaceArt.TermButton(box, "Claim", new Vector2(0.5f, 0.1f), new Vector2(760f, 180f), "claim", UiKit.Amber, UiKit.Brown, 84f);
        var cont = Race.RaceArt.TermButton(box, "Continue", new Vector2(0.5f, 0.1f), new Vector2(760f, 180f), "continue", UiKit.Olive, UiKit.Ink, 72f);
        var panel = root.gameObject.AddComponent<AlliesChallengeEndPanel>();
        panel.systems = systems;
        // Stays null when there are no systems; Show then treats the page as having no run and
        // closes it.
        panel.system = systems?.AlliesChallenge;
        panel.teamOrderText = order;
        panel.placementObject = placement;
        panel.headerImage = headerImage;
        panel.titleText = title;
        panel.rewardText = rewardText;
        panel.rewardImage = rewardPicture;
        panel.rewardObject = reward.gameObject;
        panel.loseText = lose.gameObject;
        panel.claimButton = claim;
        panel.continueButton = cont;
        panel.box = box;
        panel.rewardSparkle = Art.Effects.UiParticlePresets.Add(reward, Art.Effects.UiParticlePresets.Sparkle);
        panel.winEffects = EventWinEffects.Add(root);
        return root.gameObject;
    });
}
