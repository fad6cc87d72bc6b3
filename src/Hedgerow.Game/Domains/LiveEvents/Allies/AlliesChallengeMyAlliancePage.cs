/*
 * Shows the player's team as a list of rows rebuilt from the system's team list. Build makes the
 * tab switched off; Show turns it on, lists the members and starts a one-second wait, after which
 * the catch-up may be offered on the player's row. A press on that row runs a rewarded grant, and
 * its callback adds the score and lists again. Rows and the player's row are kept together, and
 * Clear drops both.
 */
using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Ads;
using Hedgerow.Game.Login;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.UI.Components;

namespace Hedgerow.Game.LiveEvents.Allies;

/// <summary>The my-alliance tab: the three members of the player's team by their own score; the player's row offers the catch-up.</summary>
public sealed class AlliesChallengeMyAlliancePage : MonoBehaviour
{
    public AlliesChallengeSystem? system;
    public AdsSystem? adsSystem;
    public SpriteList? avatarList;
    /// <summary>The SDK's ads, handed to the player's row's catch-up button.</summary>
    public TeskDunmo.Facade.ITeskDunmoAds? adsSource;
    public RectTransform? listHolder;

    private readonly List<AlliesChallengeTeamLineItem> _rows = new();
    private AlliesChallengeTeamLineItem? _player;

    public IReadOnlyList<AlliesChallengeTeamLineItem> Rows => _rows;
    public AlliesChallengeTeamLineItem? PlayerRow => _player;
    public bool Active => gameObject.activeSelf;

    protected override void Awake()
    {
    }

    public void Show()
    {
        gameObject.SetActive(true);
        ListPlayers();
        // A second Show without a Hide would otherwise leave two waits running.
        StopAllCoroutines();
        StartCoroutine(CheckLater());
    }

    public void Hide()
    {
        StopAllCoroutines();
        Clear();
        gameObject.SetActive(false);
    }

    private void Clear()
    {
        foreach (var r in _rows) Destroy(r.gameObject);
        _rows.Clear();
        _player = null;
    }

    private IEnumerator CheckLater()
    {
        yield return new WaitForSeconds(1f);
        // The row is read after the wait, so a list rebuilt within that second still gets the
        // button on its current row. Rank 4 qualifies, rank 3 does not.
        if (system is { PlayerTeamRank: > 3, RvEnabled: true }) _player?.ShowCatchUpButton();
    }

    public void ListPlayers()
    {
        if (system == null || listHolder == null) return;
        Clear();
        // Highest score first, and equal scores keep their order in the team list: 50, 80, 50
        // gives 80, the first 50, then the second 50.
        var members = system.playerTeamList.Select((m, i) => (m, i)).OrderByDescending(x => x.m.score).ThenBy(x => x.i).Select(x => x.m).ToList();
        for (int p = 1; p <= members.Count; p++)
        {
            // p is the place shown, counted from 1, so the third row hangs two row heights below
            // the top.
            var m = members[p - 1];
            var row = AlliesChallengeTeamLineItem.Create(listHolder, "ac_catch_up", avatarList, adsSource);
            ((RectTransform)row.transform).anchoredPosition = new Vector2(0f, -(p - 1) * AlliesChallengeTeamLineItem.Height);
            var data = new AlliesChallengeTeamData { teamName = m.isReal ? GameText.Get("ac_you") : m.name, teamIconID = m.iconID, teamScore = m.score, isReal = m.isReal };
            row.Init(data, p, m.isReal ? OnCatchUpClicked : null, system);
            if (m.isReal) _player = row;
            _rows.Add(row);
        }
    }

    public void OnCatchUpClicked()
    {
        if (system == null) return;
        var s = system;
        RewardedGrant.Once(adsSystem == null ? null : adsSystem.ShowCustomReward, s.PlacementID, () =>
        {
            // The grant can arrive after the tab was left or the run ended, so the state is
            // checked again here, not just at the press.
            if (IsDestroyed || !gameObject.activeSelf || !s.IsOperationCreated) return;
            s.AddCatchUpScore();
            ListPlayers();
        });
    }

    public static AlliesChallengeMyAlliancePage Build(RectTransform parent, GameSystems? systems)
    {
        var rt = UiKit.Rect("MyAllianceTab", parent);
        rt.Stretch();
        var list = UiKit.Rect("List", rt, new Vector2(0.5f, 1f), new Vector2(1300f, 700f), Vector2.Zero, new Vector2(0.5f, 1f));
        var tab = rt.gameObject.AddComponent<AlliesChallengeMyAlliancePage>();
        tab.system = systems?.AlliesChallenge;
        tab.adsSystem = systems?.Ads;
        tab.avatarList = systems?.Avatars;
        tab.adsSource = systems?.AdsSource;
        tab.listHolder = list;
        rt.gameObject.SetActive(false);
        return tab;
    }
}
