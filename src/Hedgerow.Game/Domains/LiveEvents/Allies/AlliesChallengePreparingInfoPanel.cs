/*
 * Gives the shared event intro its tournament content. The overrides supply the window, the start
 * condition, the rule terms and the sound, and Prepare resets the panel and fills in the reward.
 * AfterRules then plays the big reward's entrance, for which Reveal lifts and shrinks the block of
 * rules. Start does not join anything here; OpenNext passes the flag on to the team-up page.
 */
using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Engine.Effects2D;
using Hedgerow.Game.Login;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;

namespace Hedgerow.Game.LiveEvents.Allies;

/// <summary>
/// The tournament's intro: three rules drop in one by one, then the big reward (the weapon, or the crate when the
/// weapon is owned) and the countdown. Start appears only while the window is open and leads to the team-up page.
/// </summary>
public sealed class AlliesChallengePreparingInfoPanel : EventIntroPanel
{
    /// <summary>
    /// The template builds one line per term in this order, and RuleTerms returns the same list, so
    /// lines and terms match by index. The line spacing in the template is laid out for three.
    /// </summary>
    public static readonly string[] InfoTerms = ["team_up_desc", "outscore_desc", "hugereward_desc"];
    /// <summary>
    /// Shared by the picture's rectangle in the template and the box passed with the picture in
    /// Prepare.
    /// </summary>
    private static readonly Vector2 RewardBox = new(440f, 260f);

    public AlliesChallengeSystem? system;
    public Weapon.WeaponSystem? weapons;
    public Chest.ChestSystem? chests;
    public Text? rewardText;
    public Image? rewardImage;
    public CanvasGroup? bigRewardParent;
    public Text? bigRewardText;
    public RectTransform? infoParent;
    public CanvasGroup? glowObject;
    /// <summary>Where the rules move to, and the size they shrink to, when the big reward comes in.</summary>
    public Vector2 infoRevealPosition = new(0f, 330f);
    /// <summary>
    /// With the template's layout the rules go from 620 high at y 120 to 560 high at y 330; the
    /// width stays 1100.
    /// </summary>
    public Vector2 infoRevealSize = new(1100f, 560f);

    /// <summary>
    /// The rules' layout before any reveal, kept so that Prepare can put them back.
    /// </summary>
    private Vector2 _infoHome, _infoSize;

    /// <summary>
    /// A missing system counts as not live. The switch is tested as well as the dates, so a
    /// tournament that is switched off cannot be started inside its window.
    /// </summary>
    private bool Live => system is { Enabled: true, IsLive: true };

    /// <summary>
    /// Null without a system; otherwise both times are read from it on each call, not stored.
    /// </summary>
    protected override (DateTime start, DateTime end)? Window => system is { } s ? (s.OperationStartTime, s.OperationEndTime) : null;
    protected override bool WindowIsOpen => Live;
    protected override bool CanStart => Live;
    protected override IReadOnlyList<string> RuleTerms => InfoTerms;
    protected override string OpeningSound => "ac_pre_event_opening";
    protected override bool PopsLateStart => true;

    protected override void Awake()
    {
        // Read before the base's Awake runs and before Reveal has moved anything; a later reading
        // could take the shrunken layout for the home one.
        if (infoParent != null) (_infoHome, _infoSize) = (infoParent.anchoredPosition, infoParent.sizeDelta);
        base.Awake();
    }

    protected override void Prepare(bool windowOpen)
    {
        if (bigRewardParent != null) bigRewardParent.alpha = 0f;
        if (bigRewardText != null) bigRewardText.text = "";
        // A previous opening leaves the rules lifted and shrunk. Without this the next Reveal
        // would start where it ends and nothing would move.
        if (infoParent != null) (infoParent.anchoredPosition, infoParent.sizeDelta) = (_infoHome, _infoSize);
        // The reset above needs no system, so it is done even when there is no reward to show.
        if (system == null) return;
        if (rewardText != null) rewardText.text = AlliesChallengeArt.RewardName(system, weapons);
        AlliesChallengeArt.Show(rewardImage, AlliesChallengeArt.RewardPicture(system, weapons, chests, open: true), RewardBox);
    }

    // After the rules: the big reward comes in and its line is typed, before the timer.
    protected override IEnumerator AfterRules()
    {
        yield return new WaitForSeconds(0.4f);
        // Waited for, so the line about the top team is not typed until the prize is in place. The
        // pauses and the reveal come to 1.65 seconds, typing not counted.
        yield return Reveal();
        yield return new WaitForSeconds(0.25f);
        SoundManager.PlaySoundEffect("ac_pre_event_info_writing");
        if (bigRewardText != null) yield return EventTweens.Type(bigRewardText, GameText.Get("top_team_desc"), 1f);
        yield return new WaitForSeconds(0.25f);
    }

    /// <summary>The big reward comes in: the rules make room, the glow swells behind the prize and the prize pops up.</summary>
    private IEnumerator Reveal()
    {
        SoundManager.PlaySoundEffect("ac_big_reward_reveal");
        if (bigRewardParent != null) bigRewardParent.alpha = 1f;
        if (glowObject != null)
        {
            // Set to nothing before the two tweens start, so the glow cannot flash at full size
            // first.
            glowObject.alpha = 0f;
            glowObject.transform.localScale = new Vector3(0f, 0f, 1f);
            StartCoroutine(EventTweens.Scale(glowObject.transform, 0f, 1f, 0.75f, Ease.OutBack));
            StartCoroutine(EventTweens.Fade(glowObject, 0f, 1f, 0.3f));
        }
        // Runs beside the glow and takes 0.3 seconds, so the prize stands still well before the
        // rules have finished moving.
        if (rewardImage != null) StartCoroutine(EventTweens.Scale(rewardImage.transform, 0.3f, 1f, 0.3f, Ease.InQuad));
        if (infoParent == null)
        {
            // As long as the move below, so the steps after it keep their timing when there are no
            // rules to move.
            yield return new WaitForSeconds(0.75f);
            yield break;
        }
        var (from, size) = (infoParent.anchoredPosition, infoParent.sizeDelta);
        // This move is the part that is waited for, and so sets the length of the reveal. At p =
        // 0.5 the template's rules stand at y 225 and are 590 high.
        yield return EventTweens.Run(0.75f, Ease.OutCirc, p =>
        {
            infoParent.anchoredPosition = from + (infoRevealPosition - from) * p;
            infoParent.sizeDelta = size + (infoRevealSize - size) * p;
        });
    }

    /// <summary>After the window's end a Start press only closes, as the close button does.</summary>
    protected override void StartRefused()
    {
        SoundManager.PlaySoundEffect("ui_click");
        Hide();
    }

    /// <summary>
    /// Nothing to do at the press: the way on leads through the team-up page.
    /// </summary>
    protected override void Join() { }

    /// <summary>
    /// The flag travels with the player to the next page, and the result tells the base whether
    /// that page could be shown.
    /// </summary>
    protected override bool OpenNext(BoolVariable? flag) => ShowPage<AlliesChallengeTeamUpPage>(flag);

    public static Template CreateTemplate(GameSystems? systems) => new(nameof(AlliesChallengePreparingInfoPanel), parent =>
    {
        var view = UiKit.Page(nameof(AlliesChallengePreparingInfoPanel), parent, nameof(AlliesChallengePreparingInfoPanel), canLoad: true);
        var root = (RectTransform)view.transform;
        var shade = UiKit.Rect("Background", root);
        shade.Stretch();
        // The shade is itself a button, handed to the panel below as its background button.
        var background = UiKit.Button(shade, UiKit.Night.WithAlpha(0.75f), 0f);
        var box = Race.RaceArt.Box(root, new Vector2(1240f, 1700f), AlliesChallengeArt.Dark);
        var header = UiKit.Rect("Header", box, new Vector2(0.5f, 1f), new Vector2(1240f, 240f), Vector2.Zero, new Vector2(0.5f, 1f));
        UiKit.Fill(header, AlliesChallengeArt.Face, ImageShape.RoundedRectangle, 60f).raycastTarget = false;
        UiKit.Term(header, "Title", "ac_event_title", 96f, UiKit.Brass);
        // Position and size here are what Awake stores as the rules' home.
        var infoArea = UiKit.Rect("Info", box, new Vector2(0.5f, 0.5f), new Vector2(1100f, 620f), new Vector2(0f, 120f));
        var infos = new List<CanvasGroup>();
        var texts = new List<Text>();
        for (int j = 0; j < InfoTerms.Length; j++)
        {
            // The anchors are 0.83, 0.50 and 0.17 of the area's height, so the lines close up when
            // Reveal shrinks it: from about 205 apart to about 185, still more than a line's 170.
            var line = UiKit.Rect("Info" + j, infoArea, new Vector2(0.5f, 0.83f - 0.33f * j), new Vector2(1100f, 170f), Vector2.Zero);
            UiKit.Fill(line, UiKit.Night.WithAlpha(0.6f), ImageShape.RoundedRectangle, 40f).raycastTarget = false;
            texts.Add(UiKit.Label(UiKit.Rect("Text", line, new Vector2(0.5f, 0.5f), new Vector2(1040f, 160f), Vector2.Zero), "", 52f, UiKit.Ink));
            // A group per line lets the lines appear one at a time. Groups and texts are added in
            // the same pass, so index j means the same rule in both lists.
            infos.Add(line.gameObject.AddComponent<CanvasGroup>());
        }
        // Shares the middle of the box with the rules, which is why they have to make room before
        // it is shown.
        var big = UiKit.Rect("BigReward", box, new Vector2(0.5f, 0.5f), new Vector2(1100f, 520f), new Vector2(0f, -190f));
        var bigGroup = big.gameObject.AddComponent<CanvasGroup>();
        var glowRt = UiKit.Rect("Glow", big, new Vector2(0.5f, 0.5f), new Vector2(560f, 420f), new Vector2(0f, -10f));
        UiKit.Fill(glowRt, UiKit.Brass.WithAlpha(0.22f), ImageShape.Circle).raycastTarget = false;
        UiKit.Fill(UiKit.Rect("Core", glowRt, new Vector2(0.5f, 0.5f), new Vector2(340f, 250f), Vector2.Zero), UiKit.Brass.WithAlpha(0.3f), ImageShape.Circle).raycastTarget = false;
        var glow = glowRt.gameObject.AddComponent<CanvasGroup>();
        var sparkle = Art.Effects.UiParticlePresets.Add(glowRt, Art.Effects.UiParticlePresets.Sparkle);
        sparkle.playOnEnable = true;
        var desc = UiKit.Label(UiKit.Rect("Desc", big, new Vector2(0.5f, 1f), new Vector2(1080f, 90f), new Vector2(0f, -45f)), "", 50f, UiKit.InkDim);
        var picture = UiKit.Rect("Picture", big, new Vector2(0.5f, 0.5f), RewardBox, new Vector2(0f, -10f)).gameObject.AddComponent<Image>();
        picture.raycastTarget = false;
        var reward = UiKit.Label(UiKit.Rect("Reward", big, new Vector2(0.5f, 0f), new Vector2(1080f, 100f), new Vector2(0f, 60f)), "", 76f, UiKit.Brass);
        var timeInfo = UiKit.Rect("TimeInfo", box, new Vector2(0.5f, 0f), new Vector2(900f, 200f), new Vector2(0f, 330f));
        var timerTitle = UiKit.Term(UiKit.Rect("Title", timeInfo, new Vector2(0.5f, 0.75f), new Vector2(900f, 70f), Vector2.Zero), "of_event_starts_in", 50f, UiKit.InkDim);
        var time = UiKit.Label(UiKit.Rect("Time", timeInfo, new Vector2(0.5f, 0.3f), new Vector2(900f, 100f), Vector2.Zero), "", 80f, UiKit.Brass);
        var start = Race.RaceArt.TermButton(box, "Start", new Vector2(0.5f, 0.07f), new Vector2(760f, 180f), "start", UiKit.Amber, UiKit.Brown, 84f);
        // Start and Close stand on the same anchor, so they take turns; with both up, one would
        // cover the other.
        var close = Race.RaceArt.TermButton(box, "Close", new Vector2(0.5f, 0.07f), new Vector2(560f, 150f), "close", UiKit.Olive, UiKit.Ink);
        var panel = root.gameObject.AddComponent<AlliesChallengePreparingInfoPanel>();
        panel.system = systems?.AlliesChallenge;
        panel.weapons = systems?.WeaponSystem;
        panel.chests = systems?.Chests;
        // The timer, button and rule-line fields set here are inherited from the event intro;
        // those declared above belong to the big reward and its reveal.
        panel.remainingTimeText = time;
        panel.timerTitleText = timerTitle;
        panel.startButton = start;
        panel.closeButton = close;
        panel.backgroundButton = UI.PanelSystem.PopupBackground.On(background);
        panel.rewardText = reward;
        panel.rewardImage = picture;
        panel.bigRewardParent = bigGroup;
        panel.bigRewardText = desc;
        panel.glowObject = glow;
        panel.infoParent = infoArea;
        panel.infoObjects = infos;
        panel.infoTexts = texts;
        panel.timeInfo = timeInfo;
        panel.buttonUIShiny = start.gameObject.AddComponent<UIShine>();
        // Unseen from the start, as Prepare also leaves it, until Reveal sets it to 1.
        bigGroup.alpha = 0f;
        return root.gameObject;
    });
}
