/*
 * Shows the team's score during a level as if the points earned so far were already added. Start
 * clears the binder's alliesChallengeEarnScore, notes the team's score and subscribes to the two
 * counters; each change then runs Add, which raises the earned points, redraws and plays a short
 * pop. The panel does not write the team's score: AlliesChallengeSystem.OnLevelCompleted reads the
 * earned points and adds them. Build has to fill the fields before Start runs.
 */
using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.UI.Components;

namespace Hedgerow.Game.LiveEvents.Allies;

/// <summary>
/// The level's tournament counter: every kill adds the kill points and every headshot kill the headshot points to
/// what the level earns the team, which the tournament takes when the level is won. The counters' reset to 0 adds nothing.
/// </summary>
public sealed class AlliesChallengeScoreInfoPanel : MonoBehaviour
{
    public AlliesChallengeSystem? system;
    public IntVariable? currentHeadshotCount;
    public IntVariable? currentKillCount;
    public Text? scoreText;

    /// <summary>
    /// Read once at the start of the level; Show adds the earned points to it, so 500 with 30
    /// earned reads 530.
    /// </summary>
    private int _startScore;

    public int Shown { get; private set; }

    protected override void Start()
    {
        // Without a joined, open tournament or either counter the panel hides and subscribes to
        // nothing, so it leaves the earned points untouched.
        if (system is not { Enabled: true, IsLive: true, IsOperationCreated: true } s || currentHeadshotCount == null || currentKillCount == null)
        {
            gameObject.SetActive(false);
            return;
        }
        // Cleared before subscribing, so points left from an earlier level are not paid with this
        // one.
        s.Binder.alliesChallengeEarnScore.Value = 0;
        _startScore = s.PlayerTeam?.teamScore ?? 0;
        Show();
        // Each change adds the points once, whatever number the counter holds. With the default
        // scores, a change in both counters brings 10 + 10 = 20.
        Subscriptions.Add(currentKillCount.Subscribe(v => Add(v, s.KillScore)));
        Subscriptions.Add(currentHeadshotCount.Subscribe(v => Add(v, s.HeadshotScore)));
    }

    private void Add(int counter, int points)
    {
        if (counter == 0 || system == null) return;
        var earn = system.Binder.alliesChallengeEarnScore;
        earn.Value = Scripts.Amounts.Add(earn.Value, points);
        Show();
        StartCoroutine(Pop());
    }

    private void Show()
    {
        Shown = Scripts.Amounts.Add(_startScore, system?.Binder.alliesChallengeEarnScore.Value ?? 0);
        if (scoreText != null) scoreText.text = Shown.ToString(CultureInfo.InvariantCulture);
    }

    private System.Collections.IEnumerator Pop()
    {
        float t = 0f;
        while (t < 0.2f)
        {
            t += Engine.Timing.Time.deltaTime;
            // The scale falls from 1.2 to 1, passing 1.1 after 0.1 seconds; the clamp stops a long
            // frame from taking it below 1. It is set outright rather than multiplied, so
            // overlapping pops do not build up.
            float k = 1.2f - 0.2f * Math.Clamp(t / 0.2f, 0f, 1f);
            transform.localScale = new Vector3(k, k, 1f);
            yield return null;
        }
        transform.localScale = Vector3.One;
    }

    /// <param name="binder">The level's kill and headshot counts, which the counter adds up.</param>
    public static AlliesChallengeScoreInfoPanel Build(Transform parent, Vector2 anchor, Vector2 position, AlliesChallengeSystem? system, GlobalBinder? binder)
    {
        var rt = UiKit.Rect("AlliesChallengeCounter", parent, anchor, new Vector2(300f, 120f), position);
        UiKit.Fill(rt, AlliesChallengeArt.Face.WithAlpha(0.9f), ImageShape.RoundedRectangle, 40f).raycastTarget = false;
        var badge = UiKit.Rect("Badge", rt, new Vector2(0f, 0.5f), new Vector2(84f, 84f), new Vector2(62f, 0f));
        UiKit.Fill(badge, UiKit.Brass, ImageShape.Circle).raycastTarget = false;
        var mark = UiKit.Rect("Mark", badge, new Vector2(0.5f, 0.5f), new Vector2(64f, 64f), Vector2.Zero).gameObject.AddComponent<Image>();
        mark.raycastTarget = false;
        Art.Icons.RewardIcons.Show(mark, Art.Icons.RewardIcons.TeamStar);
        var panel = rt.gameObject.AddComponent<AlliesChallengeScoreInfoPanel>();
        panel.system = system;
        // A null binder leaves both counters null, which makes Start hide the panel.
        panel.currentHeadshotCount = binder?.currentHeadshotCount;
        panel.currentKillCount = binder?.currentKillCount;
        panel.scoreText = UiKit.Label(UiKit.Rect("Score", rt, new Vector2(0f, 0.5f), new Vector2(190f, 100f), new Vector2(205f, 0f)), "", 60f, UiKit.Ink);
        panel.scoreText.raycastTarget = false;
        return panel;
    }
}
