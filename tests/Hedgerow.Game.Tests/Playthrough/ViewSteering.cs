using System.Numerics;
using Hedgerow.Bench;
using Hedgerow.Engine.Objects;

namespace Hedgerow.Game.Tests.Playthrough;

/// <summary>A finger already down drags the view until the camera looks at a point, as a player follows it.</summary>
public static class ViewSteering
{
    /// <summary>Moves the held pointer each frame by the angle between the view and the point; true once the condition holds.</summary>
    public static bool Onto(GameRun run, Func<Vector3> point, ref Vector2 finger, Func<bool> done, int frames = 600)
    {
        var input = run.Test.Engine.Input;
        var at = finger;
        bool reached = run.Test.Host.RunUntil(() =>
        {
            var cam = Engine.Rendering.Camera.main!.transform;
            var dir = Vector3.Normalize(point() - cam.position);
            var step = ScriptedPlayer.AngleError(dir, cam.forward) * 4f;
            if (step.Length() > 12f) step = Vector2.Normalize(step) * 12f;
            at += step;
            input.MovePointer(at);
            return done();
        }, frames);
        finger = at;
        return reached;
    }

    /// <summary>The middle of a UI object on the screen.</summary>
    public static Vector2 Centre(GameObject target)
    {
        var corners = new Vector3[4];
        ((Engine.UI.RectTransform)target.transform).GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f);
    }
}
