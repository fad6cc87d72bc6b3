/*
 * Checks how TimeManager's temporary time scales give way to a constant one. SetConstTimeScale
 * locks the scale, and later requests change nothing until ResetTime unlocks it. The lock is
 * static, so a new engine has to clear it.
 */
using Hedgerow.Engine.Timing;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.Tests.Scripts;

public sealed class TimeManagerTests
{
    [Fact]
    public void PauseDuringATemporaryEffect_StaysPaused_UntilThePauseEnds()
    {
        using var game = new GameTestEngine();
        // Noted first, because bullet time also changes the fixed step and ResetTime must bring it
        // back.
        float fixedStep = Time.fixedDeltaTime;
        TimeManager.SetTimeScale(0.01f, 0.0002f);          // bullet time begins
        TimeManager.SetConstTimeScale(0f);                 // the pause page opens

        TimeManager.SetTimeScale(0.2f);                    // an explosion asks for slow motion
        Assert.Equal(0f, Time.timeScale);
        TimeManager.ResetTemporaryTime();                  // bullet time ends on unscaled time
        Assert.Equal(0f, Time.timeScale);
        Assert.True(TimeManager.IsTimeScaleFixed);
        // Frames still run during the pause, but game time must not move from 0.
        game.RunFrames(3);
        Assert.Equal(0f, Time.time);

        TimeManager.ResetTime();                           // continue
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(fixedStep, Time.fixedDeltaTime);
        Assert.False(TimeManager.IsTimeScaleFixed);
    }

    /// <summary>
    /// The first lock wins, so a second request cannot loosen a pause.
    /// </summary>
    [Fact]
    public void SecondConstantScale_DoesNotReplaceTheFirst()
    {
        using var game = new GameTestEngine();
        TimeManager.SetConstTimeScale(0f);
        TimeManager.SetConstTimeScale(0.5f);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void NewEngine_StartsUnlocked()
    {
        // The engine is disposed with the lock still held, and the next one must not inherit it.
        using (new GameTestEngine()) TimeManager.SetConstTimeScale(0f);
        using var game = new GameTestEngine();
        Assert.False(TimeManager.IsTimeScaleFixed);
        TimeManager.SetTimeScale(0.5f);
        Assert.Equal(0.5f, Time.timeScale);
    }
}
