using Hedgerow.Game.Login;
using System.Numerics;
using Hedgerow.Game.LevelManagement;
using Hedgerow.Game.Scenes;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.Tests.ChapterManagement;

/// <summary>Every enemy cover point of the shipped levels can be seen from the cover its fight belongs to.</summary>
public sealed class EnemySightLineTests
{
    // The stone wall of a high cover: 3 m wide with its cap, about half a metre deep, 1.9 m high.
    private const float WallHalfWidth = 1.55f;
    private const float WallHalfDepth = 0.28f;
    private const float WallHeight = 1.9f;
    // Where an enemy's chest is when he comes up to fire over his sandbags.
    private const float EnemyChest = 1.4f;
    // The view turns 50 degrees either way about the cover's forward, from a camera that leans out beside the
    // cover; the levels keep to the reach of the earlier 40-degree turn, a little over 26 degrees on the far side
    // seen from the cover's aim point, so every target stands well inside the turn.
    private const float AimReachDegrees = 26f;

    [Fact]
    public void ShippedLevels_PutEveryEnemyCoverPointInReachOfTheAim_AndNoneBehindTheHighCoverOfAnotherStep()
    {
        using var game = new GameTestEngine(shippedContent: true);
        var content = GameContent.Load(game.Engine.Resources);
        var hidden = new List<string>();
        foreach (var (path, level) in content.Chapters.Levels)
        {
            var walls = new List<(SubStepData Owner, Vector2 Min, Vector2 Max)>();
            foreach (var step in level.steps)
                foreach (var sub in step.subSteps)
                    if (sub.coverModel is { isHigh: true, isMachinegun: false } && sub.movementPoints.Count > 0)
                    {
                        var p = sub.movementPoints[^1];
                        float side = sub.coverModel.isRight ? -LevelBuilder.HighCoverShift : LevelBuilder.HighCoverShift;
                        var c = new Vector2(p.X + side, p.Z + LevelBuilder.CoverDepth);
                        walls.Add((sub, c - new Vector2(WallHalfWidth, WallHalfDepth), c + new Vector2(WallHalfWidth, WallHalfDepth)));
                    }
            for (int s = 0; s < level.steps.Count; s++)
            {
                var step = level.steps[s];
                for (int e = 0; e < step.enemySpawners.Count; e++)
                {
                    var enemy = step.enemySpawners[e];
                    // The player fights an enemy from the cover nearest to him, leaning out past that cover's own wall.
                    var from = step.subSteps.Where(x => x.movementPoints.Count > 0)
                        .MinBy(x => Vector3.DistanceSquared(x.movementPoints[^1], enemy.position))!;
                    var eye = from.movementPoints[^1] + from.coverModel.coverCameraAimPosition;
                    foreach (var point in enemy.coverPoints)
                    {
                        var target = point + new Vector3(0f, EnemyChest, 0f);
                        if (walls.Any(w => !ReferenceEquals(w.Owner, from) && Crosses(eye, target, w.Min, w.Max)))
                            hidden.Add($"{path} step {s + 1} enemy {e + 1} at {point}: behind a wall");
                        float yaw = MathF.Abs(MathF.Atan2(point.X - eye.X, point.Z - eye.Z)) * 180f / MathF.PI;
                        if (yaw > AimReachDegrees) hidden.Add($"{path} step {s + 1} enemy {e + 1} at {point}: {yaw:F0} degrees aside");
                    }
                }
            }
        }
        Assert.True(content.Chapters.Levels.Count > 0);
        Assert.True(hidden.Count == 0, "out of the player's aim:\n" + string.Join("\n", hidden));
    }

    /// <summary>Whether the segment passes through the wall's footprint below its top.</summary>
    private static bool Crosses(Vector3 a, Vector3 b, Vector2 min, Vector2 max)
    {
        float t0 = 0f, t1 = 1f;
        var from = new Vector2(a.X, a.Z);
        var d = new Vector2(b.X, b.Z) - from;
        for (int axis = 0; axis < 2; axis++)
        {
            float o = axis == 0 ? from.X : from.Y, v = axis == 0 ? d.X : d.Y;
            float lo = axis == 0 ? min.X : min.Y, hi = axis == 0 ? max.X : max.Y;
            if (MathF.Abs(v) < 1e-6f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float u0 = (lo - o) / v, u1 = (hi - o) / v;
            if (u0 > u1) (u0, u1) = (u1, u0);
            t0 = MathF.Max(t0, u0);
            t1 = MathF.Min(t1, u1);
            if (t0 > t1) return false;
        }
        // The line is lowest where it enters or leaves the footprint.
        float y = MathF.Min(a.Y + (b.Y - a.Y) * t0, a.Y + (b.Y - a.Y) * t1);
        return y < WallHeight;
    }
}
