/*
 * Runs the step between the event's offer and the joined tournament. Show resets the page to its
 * searching state, OnFindClicked has the system generate a team and starts the Search coroutine,
 * and Search reveals Start once the teammate slots have finished. OnStartChallengeClicked then
 * joins with the chosen name and emblem, saves, and opens the challenge page. The lock received by
 * Show is kept until Start, which either hands it to the challenge page or sets it to false.
 */
using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.League;
using Hedgerow.Game.Login;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.LiveEvents.Allies;

/// <summary>
/// The team-up page: the player names the team, picks its emblem and searches for two teammates; Start challenge
/// joins the tournament and opens its page for the first time. There is no way out before joining, unless the
/// window closed meanwhile: then Start only closes.
/// </summary>
public sealed class AlliesChallengeTeamUpPage : MonoBehaviour, Upsell.IUpsellPage
{
    public const string DefaultTeamName = "Your Team";

    public AlliesChallengeSystem? system;
    public SpriteList? avatarList;
    public Button? startChallengeButton;
    public Button? findTeamMatesButton;
    public Button? cancelQueueButton;
    public Button? teamAvatarChangeButton;
    public AlliesChallengePlayerInfo[] bots = [];
    public AlliesChallengePlayerInfo? realPlayer;
    public InputField? teamNameInputField;
    public Image? teamIconImage;

    /// <summary>
    /// Held from Show until Start is pressed; whoever holds it last has to set it to false.
    /// </summary>
    private BoolVariable? _upsellLock;
    /// <summary>
    /// Outlives a closing of the page: Show applies it again, whereas the name goes back to the
    /// default.
    /// </summary>
    private int _teamAvatarID;
    private string _teamName = DefaultTeamName;

    public PanelView View { get; private set; } = null!;
    public string TeamName => _teamName;
    public int TeamAvatarID => _teamAvatarID;
    public bool StartShown => startChallengeButton != null && startChallengeButton.gameObject.activeSelf;

    /// <summary>
    /// Only controls already linked at this moment get a handler, so one assigned later would not
    /// react.
    /// </summary>
    protected override void Awake()
    {
        View = GetComponent<PanelView>()!;
        if (startChallengeButton != null) Subscriptions.Add(startChallengeButton.onClick.Subscribe(OnStartChallengeClicked));
        if (findTeamMatesButton != null) Subscriptions.Add(findTeamMatesButton.onClick.Subscribe(OnFindClicked));
        // Searching again is the same action as the first search, hence the shared handler.
        if (cancelQueueButton != null) Subscriptions.Add(cancelQueueButton.onClick.Subscribe(OnFindClicked));
        if (teamAvatarChangeButton != null) Subscriptions.Add(teamAvatarChangeButton.onClick.Subscribe(OnChangeAvatarClicked));
        if (teamNameInputField != null) Subscriptions.Add(teamNameInputField.onValueChanged.Subscribe(v => _teamName = v));
    }

    public void Show(BoolVariable? upsellLock)
    {
        _upsellLock = upsellLock;
        SoundManager.PlaySoundEffect("ac_teamup_panel_open");
        if (system != null) realPlayer?.InitPlayer(system.Binder.playerAvatarID.Value, system.Binder.playerName.Value);
        foreach (var b in bots) b.Hide();
        // Setting the text without notifying skips the handler that copies it to _teamName, so the
        // field and _teamName have to be reset together.
        teamNameInputField?.SetTextWithoutNotify(DefaultTeamName);
        _teamName = DefaultTeamName;
        View.Show();
        transform.SetAsLastSibling();
        // Find is the only one of the three buttons offered until a search has finished.
        findTeamMatesButton?.gameObject.SetActive(true);
        startChallengeButton?.gameObject.SetActive(false);
        cancelQueueButton?.gameObject.SetActive(false);
        SetTeamIcon(_teamAvatarID);
    }

    private void SetTeamIcon(int id)
    {
        _teamAvatarID = id;
        if (teamIconImage != null) teamIconImage.sprite = avatarList?.Get(id);
    }

    public void OnChangeAvatarClicked()
    {
        SoundManager.PlaySoundEffect("ui_click");
        // SetTeamIcon goes along as the callback, so a picked emblem updates both the stored id
        // and the image.
        PanelManager.Get<ProfileAvatarPage>()?.Show(_teamAvatarID, SetTeamIcon);
    }

    public void OnFindClicked()
    {
        SoundManager.PlaySoundEffect("ui_click");
        if (system == null) return;
        // Must come before Search, which reads its teammates from the list this call prepares.
        system.GeneratePlayersTeam();
        findTeamMatesButton?.gameObject.SetActive(false);
        startChallengeButton?.gameObject.SetActive(false);
        cancelQueueButton?.gameObject.SetActive(false);
        // Ends a search still running, so two of them never fill the same slots or reveal Start
        // early.
        StopAllCoroutines();
        StartCoroutine(Search(system));
    }

    private IEnumerator Search(AlliesChallengeSystem s)
    {
        // Copied to a list, so the slots and the wait below work on one fixed set of teammates.
        var mates = s.playerTeamList.Where(p => !p.isReal).ToList();
        var random = Engine.Engine.Current.Random;
        int s1 = random.Range(3, 5), s2 = random.Range(3, 5);
        var names = s.Binder.teammateNames;
        // The flag goes to the smaller number: draws of 3 and 4 give true to the first slot and
        // false to the second, and equal draws give false to both.
        if (bots.Length > 0 && mates.Count > 0) bots[0].InitTeammate(mates[0].iconID, mates[0].name, s1, s1 < s2, names);
        if (bots.Length > 1 && mates.Count > 1) bots[1].InitTeammate(mates[1].iconID, mates[1].name, s2, s2 < s1, names);
        while (bots.Take(mates.Count).Any(b => !b.IsComplete)) yield return null;
        // Only as many slots as there are teammates are waited for, so an unused slot cannot hold
        // Start back; with no teammates it appears without a wait.
        startChallengeButton?.gameObject.SetActive(true);
        cancelQueueButton?.gameObject.SetActive(true);
    }

    public void OnStartChallengeClicked()
    {
        SoundManager.PlaySoundEffect("ui_click");
        if (system == null) return;
        // Taken out of the field first, so a second press finds null and cannot release a lock
        // already passed on.
        var flag = _upsellLock;
        _upsellLock = null;
        system.Track("EventStarted");
        if (!system.StartOperation(_teamAvatarID, _teamName))
        {
            // Switched off or past the window meanwhile: nothing was joined, and the page only closes.
            if (flag != null) flag.Value = false;
            Hide();
            return;
        }
        // Reached only after a successful join, so a refused start saves nothing here.
        system.SaveData(true);
        var page = PanelManager.Get<AlliesChallengePage>();
        // The challenge page takes over the lock; if there is no such page, it is released here
        // instead.
        if (page != null) page.Show(true, flag);
        else if (flag != null) flag.Value = false;
        Hide();
    }

    /// <summary>
    /// Does not touch the lock, so a caller has to settle it first, as Start does.
    /// </summary>
    public void Hide()
    {
        StopAllCoroutines();
        View.Hide(true);
    }

    /// <summary>
    /// Without systems the page still builds, but Find and Start then do no more than click.
    /// </summary>
    public static Template CreateTemplate(GameSystems? systems) => new(nameof(AlliesChallengeTeamUpPage), parent =>
    {
        var view = UiKit.Page(nameof(AlliesChallengeTeamUpPage), parent, nameof(AlliesChallengeTeamUpPage), canLoad: true);
        var root = (RectTransform)view.transform;
        UiKit.Fill(root, AlliesChallengeArt.Dark);
        var avatars = systems?.Avatars ?? Art.Icons.AvatarIcons.CreateList();
        var soldiers = systems?.SoldierPictures;
        var title = UiKit.Rect("Title", root, new Vector2(0.5f, 0.9f), new Vector2(1300f, 150f), Vector2.Zero);
        UiKit.Term(title, "ac_teamup_title", 96f, UiKit.Brass);
        var icon = UiKit.Rect("TeamIcon", root, new Vector2(0.5f, 0.76f), new Vector2(300f, 300f), Vector2.Zero);
        var change = UiKit.Button(icon, AlliesChallengeArt.Face, 150f);
        var iconImage = AlliesChallengeArt.Avatar(icon, new Vector2(0.5f, 0.5f), 260f, Vector2.Zero);
        UiKit.Term(icon, "Edit", "ac_change_emblem", 40f, UiKit.Ink).rectTransform.anchoredPosition = new Vector2(0f, -190f);
        var fieldRt = UiKit.Rect("TeamName", root, new Vector2(0.5f, 0.62f), new Vector2(900f, 140f), Vector2.Zero);
        var field = UiKit.InputField(fieldRt, GameText.Get("ac_team_name"), 64f);
        // Typed markup stays visible as plain characters instead of styling the name.
        if (field.textComponent != null) field.textComponent.supportRichText = false;
        var slots = UiKit.Rect("Slots", root, new Vector2(0.5f, 0.4f), new Vector2(1300f, 560f), Vector2.Zero);
        var self = AlliesChallengePlayerInfo.Create(slots, "Player", new Vector2(0.5f, 0.5f), avatars, soldiers);
        var mate1 = AlliesChallengePlayerInfo.Create(slots, "Teammate1", new Vector2(0.17f, 0.5f), avatars, soldiers);
        var mate2 = AlliesChallengePlayerInfo.Create(slots, "Teammate2", new Vector2(0.83f, 0.5f), avatars, soldiers);
        var find = Race.RaceArt.TermButton(root, "Find", new Vector2(0.5f, 0.16f), new Vector2(800f, 180f), "ac_find_teammates", UiKit.Amber, UiKit.Brown, 72f);
        // Shares its place and size with Find, so the two must not be visible together; Show,
        // OnFindClicked and Search switch them.
        var start = Race.RaceArt.TermButton(root, "StartChallenge", new Vector2(0.5f, 0.16f), new Vector2(800f, 180f), "ac_start_challenge", UiKit.Amber, UiKit.Brown, 72f);
        var cancel = Race.RaceArt.TermButton(root, "Again", new Vector2(0.5f, 0.07f), new Vector2(560f, 130f), "ac_search_again", UiKit.Olive, UiKit.Ink, 54f);
        var page = root.gameObject.AddComponent<AlliesChallengeTeamUpPage>();
        page.system = systems?.AlliesChallenge;
        page.avatarList = systems?.Avatars;
        page.startChallengeButton = start;
        page.findTeamMatesButton = find;
        page.cancelQueueButton = cancel;
        page.teamAvatarChangeButton = change;
        // Order matters: Search puts the first teammate in the left slot and the second in the
        // right.
        page.bots = [mate1, mate2];
        page.realPlayer = self;
        page.teamNameInputField = field;
        page.teamIconImage = iconImage;
        return root.gameObject;
    });
}
