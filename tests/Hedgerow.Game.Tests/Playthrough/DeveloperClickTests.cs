/*
 * Clicks on an enemy in a loaded level and checks that this kills it in developer mode and leaves
 * it alive otherwise. The test waits for play to begin and the camera to settle, then clicks the
 * pixel a visible target projects to.
 */
using System.Numerics;
using Hedgerow.Engine.Cameras;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.Tests.Playthrough;

public sealed class DeveloperClickTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ClickOnAnEnemy_KillsItOnlyInDeveloperMode(bool developer)
    {
        using var run = new GameRun(developer: developer);
        var manager = (GameManager?)null;
        Assert.True(run.RunUntil(() => (manager = GameManager.Instance) != null && run.Chapters.IsLevelLoaded && GlobalBinder.Instance!.isPlaying.Value, 30f));
        var brain = manager!.cameraBrain!;
        // The click point is computed from the camera's present view. During a blend the enemy
        // would drift away from that pixel, so the step camera must have taken over fully.
        Assert.True(run.RunUntil(() => brain.ActiveVirtualCamera == manager.stepCamera && !brain.IsBlending, 60f), run.Problems());

        var cam = Camera.main!;
        var targets = run.Chapters.CurrentLevelController!.StepController!.CurrentStep!.Targets;
        var enemy = targets.First(e =>
        {
            var p = cam.WorldToScreenPoint(e.transform.position + new Vector3(0f, 1.2f, 0f));
            // A positive Z keeps out enemies behind the camera, whose X and Y could still fall
            // within the screen.
            return p.Z > 0f && p.X > 0f && p.Y > 0f && p.X < run.Test.Engine.Input.ScreenWidth && p.Y < run.Test.Engine.Input.ScreenHeight;
        });
        var screen = cam.WorldToScreenPoint(enemy.transform.position + new Vector3(0f, 1.2f, 0f));
        run.Test.Host.Click(new Vector2(screen.X, screen.Y));

        Assert.Equal(developer, !enemy.GetComponent<DamageReceiver>()!.IsAlive);
    }
}
