/*
 * Tests the developer page at two levels. The first class places the page alone on a test canvas,
 * wired to a mission index that the test also holds, and calls its actions directly. The second
 * drives a whole game run, where the page is opened by ten taps and must work over a live level or
 * the home page. Panels are looked up through PanelManager, and waits are bounded by RunUntil so
 * that a missing result fails the test.
 */
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Developer;
using Hedgerow.Game.Tests.UI;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Tests.Developer;

public sealed class DeveloperPageTests : IDisposable
{
    private readonly PageFixture _pages = new();

    /// <summary>
    /// DeveloperMode.Enabled is static and outlives the test, so it is switched off here to keep a
    /// developer row from affecting later tests.
    /// </summary>
    public void Dispose()
    {
        DeveloperMode.Enabled = false;
        _pages.Dispose();
    }

    /// <summary>
    /// The page works on the caller's own index variable, so a test can change it from outside or
    /// read what the page wrote.
    /// </summary>
    private DeveloperPage NewPage(IntVariable index)
    {
        var page = DeveloperPage.CreateTemplate().Instantiate(_pages.Canvas.transform).GetComponent<DeveloperPage>()!;
        page.Wire(index);
        return page;
    }

    [Fact]
    public void TheTwoButtonColumns_LeaveAGapBetweenThem()
    {
        var page = NewPage(new IntVariable(0));
        _pages.Game.RunFrames(1);
        // Both helpers fill this one array, which works because each returns a plain number before
        // the next call overwrites it. Corner 0 gives the left edge and corner 2 the right.
        var c = new System.Numerics.Vector3[4];
        float Left(Hedgerow.Engine.UI.Button b) { ((Hedgerow.Engine.UI.RectTransform)b.transform).GetWorldCorners(c); return c[0].X; }
        float Right(Hedgerow.Engine.UI.Button b) { ((Hedgerow.Engine.UI.RectTransform)b.transform).GetWorldCorners(c); return c[2].X; }
        foreach (var (left, right) in new[] { (page.creditButton!, page.goldButton!), (page.clearCurrencyButton!, page.endButton!), (page.clockResetButton!, page.endSeasonButton!) })
            Assert.True(Right(left) + 20f <= Left(right), $"{left.gameObject.name} ends at {Right(left)}, {right.gameObject.name} starts at {Left(right)}");
    }

    /// <summary>
    /// Indexes run from 0 to 69 in chapters of ten. A chapter step forward is cut at the last
    /// mission, so 59 gives 69, but from within the last chapter nothing moves and 60 stays 60.
    /// Likewise 10 goes back to 0, while 9 is already in the first chapter and stays.
    /// </summary>
    [Theory]
    [InlineData(69, "NextLevel", 69)]
    [InlineData(68, "NextLevel", 69)]
    [InlineData(0, "PreviousLevel", 0)]
    [InlineData(60, "NextChapter", 60)]
    [InlineData(59, "NextChapter", 69)]
    [InlineData(9, "PreviousChapter", 9)]
    [InlineData(10, "PreviousChapter", 0)]
    public void MissionShortcuts_StayWithinTheSeventyMissions(int start, string action, int expected)
    {
        var index = new IntVariable(start);
        var page = NewPage(index);
        // The action is found by name among the public methods, so renaming one or making it
        // private still compiles and fails only here.
        typeof(DeveloperPage).GetMethod(action)!.Invoke(page, null);
        Assert.Equal(expected, index.Value);
    }

    /// <summary>
    /// Index 23 counts from zero, so it is chapter 23 / 10 + 1 = 3 and level 23 % 10 + 1 = 4. It
    /// changes after wiring, which shows that the labels follow the variable and are not just
    /// filled once.
    /// </summary>
    [Fact]
    public void Labels_FollowTheMissionIndex()
    {
        var index = new IntVariable(0);
        var page = NewPage(index);
        index.Value = 23;
        Assert.Equal(("C3", " L4"), (page.infoChapterText!.text, page.infoLevelText!.text));
    }

    /// <summary>
    /// Nine presses fall one short, and in a normal build even the tenth does nothing. The button
    /// holds no reference to the page, which only has to exist on the canvas.
    /// </summary>
    [Theory]
    [InlineData(true, 9, false)]
    [InlineData(true, 10, true)]
    [InlineData(false, 10, false)]
    public void TenthPress_OpensThePage_OnlyInADeveloperBuild(bool developer, int presses, bool opens)
    {
        DeveloperMode.Enabled = developer;
        NewPage(new IntVariable(0));
        var button = new GameObject("Dev").AddComponent<DeveloperPageButton>();
        for (int i = 0; i < presses; i++) button.OnClick();
        _pages.Game.RunFrames(20);
        Assert.Equal(opens, PanelManager.Get<DeveloperPage>()!.View.Visible);
    }

    /// <summary>
    /// The routine is stepped by hand. Its first step shows the panel and stops at a wait, the
    /// retry click makes that wait's condition true, and the next step ends the routine. Hiding the
    /// panel is left to the caller.
    /// </summary>
    [Fact]
    public void MessagePanel_WithoutBackButton_EndsOnRetryAndStaysShown()
    {
        var panel = MessagePanel.CreateTemplate().Instantiate(_pages.Canvas.transform).GetComponent<MessagePanel>()!;
        var routine = panel.Show(false, null);
        Assert.True(routine.MoveNext());
        Assert.False(panel.cancelButton!.gameObject.activeSelf);
        panel.OnRetryButtonClicked();
        var wait = (Hedgerow.Engine.Routines.WaitUntil)routine.Current!;
        Assert.True(wait.Predicate());
        Assert.False(routine.MoveNext());
        Assert.True(panel.GetComponent<PanelView>()!.Visible);
    }
}

/// <summary>The developer page in the real game, opened by ten clicks.</summary>
public sealed class DeveloperPageInGameTests
{
    /// <summary>
    /// Taps through the run's pointer, so the target must really be reachable on screen.
    /// </summary>
    private static void TapTimes(Hedgerow.Game.Tests.Playthrough.GameRun run, GameObject target, int times)
    {
        // The loading panel's fade is over before a player's first click.
        Assert.True(run.RunUntil(() => PanelManager.Get<Hedgerow.Game.UI.Loading.LoadingPanel>()!.View.CanvasGroup.alpha == 0f, 5f));
        for (int i = 0; i < times; i++)
        {
            Assert.True(run.Tap(target));
            // The finger is lifted on the next frame of the run.
            int frames = 0;
            // The condition serves as a frame counter: it comes true on its third check, which
            // spaces the taps out. Its result is not needed.
            run.RunUntil(() => ++frames > 2, 1f);
        }
    }

    /// <summary>
    /// The Health display in the HUD is the hidden way in. The page is opened twice, because it
    /// must open again after Escape and its buttons must still answer once the player is dead.
    /// </summary>
    [Fact]
    public void TenClicksInALevel_OpenThePageInFront_ItsButtonsWork_AndEscapeClosesIt()
    {
        using var run = new Hedgerow.Game.Tests.Playthrough.GameRun(developer: true);
        Assert.True(run.RunUntil(() => run.Chapters.IsLevelLoaded && Hedgerow.Game.GameManagement.GlobalBinder.Instance!.isPlaying.Value, 30f), run.Problems());
        var health = GameObject.Find("Health")!;
        TapTimes(run, health, 10);
        var page = PanelManager.Get<DeveloperPage>()!;
        Assert.True(run.RunUntil(() => page.IsOpen, 1f));

        // Escape closes it and does not pause the level underneath.
        run.Test.Host.Key(Hedgerow.Engine.Input.KeyCode.Escape, true);
        run.Test.RunFrames(1);
        // The key is held for one frame, and the frames after the release give a pause page time
        // to appear if Escape had reached the level as well.
        run.Test.Host.Key(Hedgerow.Engine.Input.KeyCode.Escape, false);
        run.Test.RunFrames(20);
        Assert.False(page.IsOpen);
        Assert.False(PanelManager.Get<Hedgerow.Game.Settings.PausePage>()!.IsOpen);

        // Open again; "Kill player" is a click on the page, which sits above the HUD.
        TapTimes(run, health, 10);
        Assert.True(run.RunUntil(() => page.IsOpen, 1f));
        run.Test.RunFrames(20);
        Assert.True(run.Tap(page.dieButton!.gameObject));
        Assert.True(run.RunUntil(() => Hedgerow.Game.Player.PlayerController.Instance!.variables.characterState.Value == Hedgerow.Game.Player.CharacterState.Dead, 1f));
        Assert.True(run.Tap(page.exitButton!.gameObject));
        Assert.True(run.RunUntil(() => !page.IsOpen, 1f));
    }

    /// <summary>
    /// Saved progress brings the run to the home page, where a run without it goes into a level.
    /// The Header then takes the ten taps.
    /// </summary>
    [Fact]
    public void TenClicksOnTheHomePagesHeader_OpenThePageInFrontOfTheHomePage()
    {
        var prefs = new Hedgerow.Engine.Storage.MemoryPreferenceStore();
        prefs.SetString(Hedgerow.Game.SaveLoad.SaveLoadManager.ProgressionDataKey, Hedgerow.Game.Tests.Playthrough.GameRun.Progression(1, 1));
        using var run = new Hedgerow.Game.Tests.Playthrough.GameRun(prefs, developer: true);
        Assert.True(run.RunUntil(() => run.Login is { BootEnded: true, IsMenuLoaded: true }, 10f), run.Problems());
        TapTimes(run, GameObject.Find("Header")!, 10);
        var page = PanelManager.Get<DeveloperPage>()!;
        Assert.True(run.RunUntil(() => page.IsOpen, 1f));
        run.Test.RunFrames(20);
        // In front of the home page: where its PLAY button is, the developer page takes the pointer.
        var corners = new System.Numerics.Vector3[4];
        ((Hedgerow.Engine.UI.RectTransform)GameObject.Find("PlayButton")!.transform).GetWorldCorners(corners);
        // Corners 0 and 2 are opposite, so their average is the middle of the PLAY button. The
        // topmost object there must belong to the developer page, or a tap meant for the page
        // could start a mission.
        var top = Hedgerow.Engine.UI.UiSystem.Current.RaycastTop(new System.Numerics.Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2));
        Assert.NotNull(top);
        Assert.NotNull(top!.GetComponentInParent<DeveloperPage>());
        // Its Close button takes the click.
        Assert.True(run.Tap(page.exitButton!.gameObject));
        Assert.True(run.RunUntil(() => !page.IsOpen, 1f));
    }

    // The page is a tool over the level it was opened on: "End level" wins the level and closes the page, and the
    // next level starts without it.
    [Fact]
    public void EndLevel_OnThePage_WinsTheRunningLevel_AndThePageDoesNotComeBackOverTheNextOne()
    {
        using var run = new Hedgerow.Game.Tests.Playthrough.GameRun(developer: true);
        Assert.True(run.RunUntil(() => run.Chapters.IsLevelLoaded && Hedgerow.Game.GameManagement.GlobalBinder.Instance!.isPlaying.Value, 30f), run.Problems());
        TapTimes(run, GameObject.Find("Health")!, 10);
        var page = PanelManager.Get<DeveloperPage>()!;
        Assert.True(run.RunUntil(() => page.IsOpen, 1f));
        run.Test.RunFrames(20);
        Assert.True(run.Tap(page.endButton!.gameObject));
        // IsFinished belongs to the level itself, so this shows that the button ended the running
        // level and did not just move the mission index.
        Assert.True(run.RunUntil(() => run.Chapters.CurrentLevelController!.IsFinished, 2f), run.Problems());
        Assert.False(page.IsOpen);

        run.AutoCollect = true;
        // The run must get past the won level and back to the menu with the level unloaded before
        // the next one starts; a mission above 0 shows that the win counted.
        Assert.True(run.RunUntil(() => run.Mission > 0 && run.Login.IsMenuLoaded && !run.Chapters.IsLevelLoaded, 60f), run.Problems());
        run.Chapters.PlayProgressionLevel();
        Assert.True(run.RunUntil(() => run.Chapters.IsLevelLoaded && Hedgerow.Game.GameManagement.GlobalBinder.Instance!.isPlaying.Value, 30f), run.Problems());
        // These extra frames give the page a chance to reappear, which a check at the moment of
        // loading could miss.
        run.Test.RunFrames(60);
        Assert.False(page.IsOpen);
    }

    /// <summary>
    /// The buttons are invoked directly here, so this test covers what they do and not whether they
    /// can be reached. Time only moves forward: one second into the race window, then one second
    /// past its end, then a refused jump back.
    /// </summary>
    [Fact]
    public void TheClockSection_EndsTheLeagueSeason_AndJumpsIntoAndPastAnEventsWindow()
    {
        var prefs = new Hedgerow.Engine.Storage.MemoryPreferenceStore();
        prefs.SetString(Hedgerow.Game.SaveLoad.SaveLoadManager.ProgressionDataKey, Hedgerow.Game.Tests.Playthrough.GameRun.Progression(13, 13));
        using var run = new Hedgerow.Game.Tests.Playthrough.GameRun(prefs, developer: true);
        Assert.True(run.RunUntil(() => run.Login is { BootEnded: true, IsMenuLoaded: true }, 10f), run.Problems());
        var page = PanelManager.Get<DeveloperPage>()!;
        var league = run.Systems.League;

        page.endLeagueSeasonButton!.onClick.Invoke();
        Assert.True(run.RunUntil(() => league.HasLeagueReward, 3f));
        Assert.Equal(1, league.LastSeasonInfo!.leagueID + 1);

        var race = page.eventWindows.Single(e => e.name == "Shockwave race");
        var (start, end) = race.window()!.Value;
        page.eventWindowsButton!.onClick.Invoke();
        Assert.True(page.JumpToWindow(race, end: false));
        // The panel of window jumps lies over the page's clock line: it says what was done on itself.
        Assert.Equal(page.clockText!.text, page.eventWindowsClockText!.text);
        Assert.Contains("Shockwave race: moved into its window", page.eventWindowsClockText.text);
        Assert.Equal(start.AddSeconds(1), Hedgerow.Game.Scripts.SystemTimer.Now);
        // The offset is the distance between the game's time and the test's own clock, which
        // itself is not moved. The equality is exact because no frame runs between the jump and
        // the check.
        Assert.Equal(start.AddSeconds(1) - run.Test.Clock.Now, DeveloperClock.Offset);
        Assert.StartsWith("Clock +", page.clockText!.text);
        Assert.True(page.JumpToWindow(race, end: true));
        Assert.Equal(end.AddSeconds(1), Hedgerow.Game.Scripts.SystemTimer.Now);
        // Back to a start already past: the clock does not run backwards.
        var before = Hedgerow.Game.Scripts.SystemTimer.Now;
        // The clock now stands one second past the end, so this window's start lies behind it. The
        // jump returns false, leaves the time alone and reports the reason on both clock lines.
        Assert.False(page.JumpToWindow(new DeveloperEventWindow("past", () => (start, end)), end: false));
        Assert.Equal(before, Hedgerow.Game.Scripts.SystemTimer.Now);
        Assert.Contains("already past", page.clockText.text);
        Assert.Contains("already past", page.eventWindowsClockText.text);
        // The order of the names is checked too, so adding, removing or reordering a window means
        // changing this list.
        Assert.Equal(["Shockwave race", "Flashpoint race", "Easter race", "Headshot contest", "Team tournament"], page.eventWindows.Select(e => e.name));
    }

    /// <summary>
    /// The run starts at index 3; a chapter adds 10 and a level adds 1, giving 14. The home page
    /// counts from one and so shows 15. Its label is read only after the page has closed and frames
    /// have run, since the jump is made while the page is still open.
    /// </summary>
    [Fact]
    public void AMissionJumpFromTheMenu_ShowsOnTheHomePageOnceThePageCloses()
    {
        var prefs = new Hedgerow.Engine.Storage.MemoryPreferenceStore();
        prefs.SetString(Hedgerow.Game.SaveLoad.SaveLoadManager.ProgressionDataKey, Hedgerow.Game.Tests.Playthrough.GameRun.Progression(3, 3));
        using var run = new Hedgerow.Game.Tests.Playthrough.GameRun(prefs, developer: true);
        Assert.True(run.RunUntil(() => run.Login is { BootEnded: true, IsMenuLoaded: true }, 10f), run.Problems());
        var home = PanelManager.Get<Hedgerow.Game.Menu.MissionPage>()!;
        var page = PanelManager.Get<DeveloperPage>()!;
        page.Show();
        run.Test.RunFrames(20);
        page.nextChapterButton!.onClick.Invoke();
        page.nextLevelButton!.onClick.Invoke();
        page.exitButton!.onClick.Invoke();
        run.Test.RunFrames(20);

        Assert.Equal(14, run.Mission);
        Assert.Equal(Hedgerow.Engine.Text.NumberFormat.Format(Hedgerow.Game.Scripts.GameText.Get("mission_number"), 15), home.missionLabel!.text);
    }
}
