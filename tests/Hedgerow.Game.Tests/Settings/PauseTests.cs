/*
 * Plays into a real level and checks the ways to pause it: the Escape key, the HUD button and the
 * loss of focus. Each one opens PausePage and sets the time scale to 0. Each test first waits
 * until the level is loaded and isPlaying is true. The last test also checks what the page does
 * with clicks and how it leaves for the menu.
 */
using Hedgerow.Engine.Input;
using Hedgerow.Engine.Timing;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Settings;
using Hedgerow.Game.Tests.Playthrough;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Tests.Settings;

public sealed class PauseTests
{
    /// <summary>
    /// Press and release each get a frame of their own, so the game sees both changes and a second
    /// call counts as a new press.
    /// </summary>
    private static void Press(GameRun run, KeyCode key)
    {
        run.Test.Host.Key(key, true);
        run.Test.Host.RunFrames(1);
        run.Test.Host.Key(key, false);
        run.Test.Host.RunFrames(1);
    }

    [Fact]
    public void EscapeInALevel_PausesBehindThePausePage_AndEscapeAgainResumes()
    {
        using var run = new GameRun();
        Assert.True(run.RunUntil(() => run.Chapters.IsLevelLoaded && GlobalBinder.Instance!.isPlaying.Value, 30f), run.Problems());

        Press(run, KeyCode.Escape);
        var page = PanelManager.Get<PausePage>()!;
        Assert.True(page.IsOpen);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(Hedgerow.Game.Scripts.GameText.Get("resume"), page.resumeButton!.GetComponentInChildren<Hedgerow.Engine.UI.Text>()!.text);
        run.Test.Host.RunFrames(30);
        // A pause only stops time. The level still counts as being played, even after 30 frames
        // behind the page.
        Assert.True(GlobalBinder.Instance!.isPlaying.Value);

        Press(run, KeyCode.Escape);
        // Closing the page may take further frames after the key press.
        run.Test.Host.RunFrames(2);
        Assert.False(page.IsOpen);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void HudPauseButton_OpensThePausePage()
    {
        using var run = new GameRun();
        Assert.True(run.RunUntil(() => run.Chapters.IsLevelLoaded && GlobalBinder.Instance!.isPlaying.Value, 30f), run.Problems());
        // The loading panel's fade is over before a player's first click.
        Assert.True(run.RunUntil(() => PanelManager.Get<Hedgerow.Game.UI.Loading.LoadingPanel>()!.View.CanvasGroup.alpha == 0f, 5f));

        Assert.True(run.Tap(Hedgerow.Engine.Objects.GameObject.Find("PauseButton")!));
        Assert.True(run.RunUntil(() => PanelManager.Get<PausePage>()!.IsOpen, 1f));
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void LosingFocusInALevel_OpensThePausePage()
    {
        using var run = new GameRun();
        Assert.True(run.RunUntil(() => run.Chapters.IsLevelLoaded && GlobalBinder.Instance!.isPlaying.Value, 30f), run.Problems());

        run.Test.Engine.SetFocus(false);
        // No frame runs in between, so the page must open within the focus change itself.
        Assert.True(PanelManager.Get<PausePage>()!.IsOpen);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void PausePageOverALevel_TakesTheClicks_ThatTheHudUnderItWouldHaveTaken()
    {
        // Created before the run, so it is already recording when the game starts, and released
        // after it, as using declarations are disposed in reverse order.
        using var sent = new Hedgerow.Game.Tests.Analytics.RecordingAnalytics();
        using var run = new GameRun();
        Assert.True(run.RunUntil(() => run.Chapters.IsLevelLoaded && GlobalBinder.Instance!.isPlaying.Value, 30f), run.Problems());
        Assert.True(run.RunUntil(() => Hedgerow.Game.Player.PlayerController.Instance!.variables.characterState.Value
            == Hedgerow.Game.Player.CharacterState.Cover, 30f));
        Press(run, KeyCode.Escape);
        var page = PanelManager.Get<PausePage>()!;
        Assert.True(page.IsOpen);
        run.Test.Host.RunFrames(20);

        // Where the HUD's reload button is, the page's backdrop is on top: no reload starts under the page.
        var v = Hedgerow.Game.Player.PlayerController.Instance!.variables;
        // One bullet is taken away so that a full magazine cannot be the reason why no reload
        // starts.
        v.bulletCount.Value -= 1;
        Assert.True(run.Tap(Hedgerow.Engine.Objects.GameObject.Find("ReloadButton")!));
        Assert.True(run.RunUntil(() => true, 0.1f));
        run.Test.Host.RunFrames(5);
        Assert.False(v.isReloading.Value);
        // The backdrop around the card is the page's resume area.
        Assert.False(page.IsOpen);

        // The click on the backdrop closed the page, so it has to be opened again before its menu
        // button can be tried.
        Press(run, KeyCode.Escape);
        page = PanelManager.Get<PausePage>()!;
        Assert.True(page.IsOpen);
        run.Test.Host.RunFrames(20);
        Assert.True(run.Tap(page.menuButton!.gameObject));
        Assert.True(run.RunUntil(() => run.Login.IsMenuLoaded && !run.Chapters.IsLevelLoaded, 30f), run.Problems());
        Assert.False(page.IsOpen);
        // Exactly one failure is reported, for leaving to the menu. The earlier pause and resume
        // must not have added one.
        Assert.Equal(["Quit"], sent.Failed.Select(f => f.Reason));
    }
}
