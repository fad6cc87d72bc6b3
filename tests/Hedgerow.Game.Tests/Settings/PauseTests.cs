using Hedgerow.Engine.Input;
using Hedgerow.Engine.Timing;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Settings;
using Hedgerow.Game.Tests.Playthrough;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Tests.Settings;

public sealed class PauseTests
{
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
        run.Test.Host.RunFrames(30);
        Assert.True(GlobalBinder.Instance!.isPlaying.Value);

        Press(run, KeyCode.Escape);
        run.Test.Host.RunFrames(2);
        Assert.False(page.IsOpen);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void LosingFocusInALevel_OpensThePausePage()
    {
        using var run = new GameRun();
        Assert.True(run.RunUntil(() => run.Chapters.IsLevelLoaded && GlobalBinder.Instance!.isPlaying.Value, 30f), run.Problems());

        run.Test.Engine.SetFocus(false);
        Assert.True(PanelManager.Get<PausePage>()!.IsOpen);
        Assert.Equal(0f, Time.timeScale);
    }
}
