/*
 * Shows the player's final rank in the closed contest and finishes the run through one of two
 * buttons. Show works out the rank and sets the win or loss layout, and ButtonRoutine brings in
 * the one button that fits. Claim pays the crate and opens the chest page, while Continue ends the
 * run without a reward; _done lets only the first press through until the next Show. The upsell
 * lock handed to Show goes back to false when the flow is over, from this panel or, after a claim,
 * from OnChestClosed. CreateTemplate builds the layout and wires the fields.
 */
using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Effects2D;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Chest;
using Hedgerow.Game.League;
using Hedgerow.Game.Login;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.Navigation;
using Hedgerow.Game.UI.PanelSystem;
using Hedgerow.Game.Upsell;

namespace Hedgerow.Game.LiveEvents.Headshot;

/// <summary>The closed contest's final rank: ranks 1 to 3 claim their crate (paid and the run closed in one save), the rest continue.</summary>
public sealed class HeadshotHavocEndPanel : MonoBehaviour, IUpsellPage
{
    public HeadshotHavocSystem? system;
    public ChestSystem? chestSystem;
    public RectTransform? placementInfoArea;
    public Vector2 middlePoint = new(0f, 0f);
    public Text? playerOrderText;
    public Image? rewardImage;
    public GameObject? loseInfo;
    public Button? continueButton;
    public Button? claimButton;
    public GameObject? winBackground;
    public GameObject? loseBackground;
    public RectTransform? card;
    public EventWinEffects? winEffects;
    public UIParticleEmitter? chestShiny;

    /// <summary>
    /// Lock lent by the caller of Show. Writing false releases it, and the field is nulled once the
    /// lock is released or handed on.
    /// </summary>
    private BoolVariable? _upsellLock;
    private Vector2 _placementHome;
    private bool _done;

    public PanelView View => GetComponent<PanelView>()!;
    public string RewardKey { get; private set; } = "";
    public bool IsWin { get; private set; }

    /// <summary>
    /// Feeds both the label and the tracked "FinalRank:" event, so changing a text here also
    /// changes the event name. Ranks outside 1 to 5 come out as the bare number: 6 gives "6".
    /// </summary>
    public static string RankText(int rank) => rank switch
    {
        1 => "1st", 2 => "2nd", 3 => "3rd", 4 => "4th", 5 => "5th",
        _ => rank.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    protected override void Awake()
    {
        // Remembers the laid-out position before Show can move the area to middlePoint, so a later
        // win can put it back.
        if (placementInfoArea != null) _placementHome = placementInfoArea.anchoredPosition;
        if (claimButton != null) Subscriptions.Add(claimButton.onClick.Subscribe(Claim));
        if (continueButton != null) Subscriptions.Add(continueButton.onClick.Subscribe(Continue));
    }

    public void Show(BoolVariable? upsellLock)
    {
        _upsellLock = upsellLock;
        _done = false;
        transform.SetAsLastSibling();
        View.Show();
        // With no run to report, the lock just stored must be released before hiding, because
        // neither button will be there to do it.
        if (system == null || !system.IsOperationCreated)
        {
            ClearFlag();
            View.Hide(true);
            return;
        }
        int r = system.GetRealPlayerOrder();
        // A win also needs a configured reward for the rank: rank 3 with only two rewards counts
        // as a loss, so GetRewardKey is not asked for a missing entry.
        IsWin = r is >= 1 and <= 3 && r <= system.Binder.config.rewards.Count;
        rewardImage?.gameObject.SetActive(IsWin);
        winBackground?.SetActive(IsWin);
        loseInfo?.SetActive(!IsWin);
        loseBackground?.SetActive(!IsWin);
        if (placementInfoArea != null) placementInfoArea.anchoredPosition = IsWin ? _placementHome : middlePoint;
        RewardKey = IsWin ? system.GetRewardKey(r) : "";
        if (IsWin && rewardImage != null) rewardImage.sprite = LeagueArt.ChestIcon(chestSystem, RewardKey);
        var rankText = RankText(r);
        if (playerOrderText != null) playerOrderText.text = rankText;
        // The panel can be shown again, so the previous showing's button pulse and tweens must end
        // before new ones drive the same transforms.
        StopAllCoroutines();
        winEffects?.Stop();
        StartCoroutine(ButtonRoutine(IsWin ? claimButton : continueButton));
        if (card != null) StartCoroutine(EventTweens.Enter(EventTweens.Group(card.gameObject), 0f, 0.6f, 0.3f, Ease.OutBack));
        if (IsWin)
        {
            winEffects?.Play();
            chestShiny?.Play();
            if (rewardImage != null) StartCoroutine(EventTweens.Scale(rewardImage.transform, 0.3f, 1f, 0.35f, Ease.OutBack));
        }
        system.Track("FinalRank:" + rankText);
        system.Track("EventEnded");
    }

    /// <summary>
    /// Both buttons share one spot, so this leaves only the used one active. It starts at zero
    /// scale, waits 0.3 s, grows in 0.2 s and then pulses.
    /// </summary>
    private IEnumerator ButtonRoutine(Button? used)
    {
        foreach (var b in new[] { claimButton, continueButton })
        {
            if (b == null) continue;
            b.transform.localScale = Vector3.Zero;
            b.gameObject.SetActive(b == used);
        }
        // With no button wired for this outcome, both stay hidden and there is nothing to animate.
        if (used == null) yield break;
        var t = used.transform;
        yield return new WaitForSeconds(0.3f);
        yield return EventTweens.Scale(t, 0f, 1f, 0.2f);
        yield return EventTweens.Pulse(t);
    }

    public void Claim()
    {
        if (_done || system == null) return;
        // Set before paying, so a second press returns above and cannot claim the crate twice.
        _done = true;
        SoundManager.PlaySoundEffect("ui_click");
        // Ownership of the lock moves to the chest flow. The field is cleared so that this panel
        // no longer releases it while the chest page is open.
        var flag = _upsellLock;
        _upsellLock = null;
        // The lambda turns the rank's reward key into chest contents. Without a chest system it
        // answers the empty key and no reward.
        var paid = system.ClaimRankReward(key => chestSystem?.GetChestReward(key) ?? (ChestSystem.EmptyKey, null));
        var page = PanelManager.Get<ChestPage>();
        // The lock is released when the chest page closes. If nothing was paid or there is no
        // chest page, the closing step runs at once instead, so the lock is not left held.
        if (paid is { } crate && page != null) page.Show(crate, OnChestClosed, flag);
        else OnChestClosed(flag);
        View.Hide(true);
    }

    /// <summary>
    /// Static and given the lock as an argument, so it does not depend on the panel, which is
    /// already hidden by the time the chest closes.
    /// </summary>
    private static void OnChestClosed(BoolVariable? flag)
    {
        if (flag != null) flag.Value = false;
        NavigationBarView.BackToMissions();
    }

    public void Continue()
    {
        if (_done || system == null) return;
        _done = true;
        SoundManager.PlaySoundEffect("ui_click");
        // There is no crate on this path, so ending the operation is the only change handed to
        // CommitGrant.
        system.CommitGrant(system.EndOperation);
        View.Hide(true);
        ClearFlag();
    }

    /// <summary>
    /// Nulling the field makes a repeated call harmless: it cannot release a lock that someone else
    /// has taken since.
    /// </summary>
    private void ClearFlag()
    {
        if (_upsellLock != null) _upsellLock.Value = false;
        _upsellLock = null;
    }

    /// <summary>The panel's template, registered under "HeadshotHavocEndPanel".</summary>
    public static Template CreateTemplate(GameSystems? systems) => new(nameof(HeadshotHavocEndPanel), parent =>
    {
        var view = UiKit.Page(nameof(HeadshotHavocEndPanel), parent, nameof(HeadshotHavocEndPanel), canLoad: true);
        var root = (RectTransform)view.transform;
        UiKit.Fill(root, UiKit.Night.WithAlpha(0.92f));
        var panel = root.gameObject.AddComponent<HeadshotHavocEndPanel>();
        panel.system = systems?.HeadshotHavoc;
        panel.chestSystem = systems?.Chests;
        var card = UiKit.Rect("Card", root, new Vector2(0.5f, 0.5f), new Vector2(1240f, 1900f), Vector2.Zero);
        // The two backgrounds both fill the card and come before the other content; Show activates
        // one of them.
        var win = UiKit.Rect("WinBackground", card);
        win.Stretch();
        win.gameObject.AddComponent<Image>().sprite = Sprite.Create(Texture2D.VerticalGradient(64, Color.Hex("#6A5222"), UiKit.OliveDark));
        panel.winBackground = win.gameObject;
        var lose = UiKit.Rect("LoseBackground", card);
        lose.Stretch();
        lose.gameObject.AddComponent<Image>().sprite = Sprite.Create(Texture2D.VerticalGradient(64, Color.Hex("#3A3E38"), UiKit.Night));
        panel.loseBackground = lose.gameObject;

        UiKit.Term(UiKit.Rect("Title", card, new Vector2(0.5f, 1f), new Vector2(1100f, 150f), new Vector2(0f, -130f)), "hh_title", 92f, UiKit.Brass);
        UiKit.Term(UiKit.Rect("Ended", card, new Vector2(0.5f, 1f), new Vector2(1100f, 90f), new Vector2(0f, -240f)), "hh_event_over", 54f, UiKit.InkDim);

        var area = UiKit.Rect("PlacementInfo", card, new Vector2(0.5f, 0.5f), new Vector2(900f, 300f), new Vector2(0f, 380f));
        UiKit.Fill(area, UiKit.Night.WithAlpha(0.6f), ImageShape.RoundedRectangle, 50f).raycastTarget = false;
        UiKit.Term(UiKit.Rect("Caption", area, new Vector2(0.5f, 0.78f), new Vector2(860f, 80f), Vector2.Zero), "hh_final_rank", 52f, UiKit.Ink);
        panel.playerOrderText = UiKit.Label(UiKit.Rect("Order", area, new Vector2(0.5f, 0.35f), new Vector2(860f, 170f), Vector2.Zero), "", 140f, UiKit.Brass);
        panel.placementInfoArea = area;
        // On a loss the rank area drops from y 380 to y 100, into the room left by the hidden
        // crate.
        panel.middlePoint = new Vector2(0f, 100f);

        var reward = UiKit.Rect("Reward", card, new Vector2(0.5f, 0.5f), new Vector2(520f, 520f), new Vector2(0f, -80f));
        panel.rewardImage = reward.gameObject.AddComponent<Image>();
        panel.rewardImage.raycastTarget = false;
        var loseInfo = UiKit.Rect("LoseInfo", card, new Vector2(0.5f, 0.5f), new Vector2(1000f, 260f), new Vector2(0f, -200f));
        UiKit.Term(loseInfo, "hh_lose_info", 56f, UiKit.Ink);
        panel.loseInfo = loseInfo.gameObject;

        var claim = UiKit.Rect("Claim", card, new Vector2(0.5f, 0f), new Vector2(700f, 190f), new Vector2(0f, 220f));
        panel.claimButton = UiKit.Button(claim, UiKit.Amber, 70f);
        UiKit.Term(claim, "Label", "claim", 84f, UiKit.Brown);
        // Same anchor, size and offset as the claim button, which works because ButtonRoutine
        // activates only one of them.
        var cont = UiKit.Rect("Continue", card, new Vector2(0.5f, 0f), new Vector2(700f, 190f), new Vector2(0f, 220f));
        panel.continueButton = UiKit.Button(cont, UiKit.Olive, 70f);
        UiKit.Term(cont, "Label", "continue", 84f, UiKit.Ink);
        panel.card = card;
        panel.chestShiny = Art.Effects.UiParticlePresets.Add(reward, Art.Effects.UiParticlePresets.Sparkle);
        panel.winEffects = EventWinEffects.Add(root);
        return view.gameObject;
    });
}
