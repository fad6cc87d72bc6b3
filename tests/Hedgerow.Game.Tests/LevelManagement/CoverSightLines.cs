using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Art;
using Hedgerow.Game.Art.Models;
using Hedgerow.Game.Enemy;
using Hedgerow.Game.LevelManagement;
using Hedgerow.Game.Machinegun;
using Hedgerow.Game.Player;
using Hedgerow.Game.Tutorials;

namespace Hedgerow.Game.Tests.LevelManagement;

/// <summary>
/// What the player sees from a cover's aim camera: for each target of the cover, standing in its firing pose at each
/// of its cover points, the camera is turned onto its head and a line is drawn there; the first shape of the player's
/// soldier, the mounted gun or the level's scenery that the line meets before the head is named. Works on a level
/// built by <see cref="Scenes.LevelBuilder"/> in a running engine with the models registered.
/// </summary>
public sealed class CoverSightLines
{
    /// <summary>One line from a cover to a target's head: how far the view turned for it, and what stood in the way.</summary>
    public readonly record struct Sight(int Step, int Cover, bool MountedGun, string Target, Vector3 Camera, Vector3 Head, float Yaw, float Pitch, string? BlockedBy)
    {
        public override string ToString() =>
            $"step {Step + 1} cover {Cover + 1}{(MountedGun ? " (mounted gun)" : "")} → {Target} at {Head:F1}: yaw {Yaw:F0}°, pitch {Pitch:F1}" + (BlockedBy == null ? "" : $", blocked by {BlockedBy}");
    }

    // How close to the head the line may end among other shapes: the head's own size.
    private const float HeadRadius = 0.12f;

    private readonly PlayerSoldierModel _soldier;
    private readonly Transform _pivot;
    private readonly Transform _follow;
    private readonly Transform _aim;
    private readonly SoldierModel _enemyPose;

    /// <summary>Builds the stand-ins it poses: the player's soldier with a rifle, his camera rig and an enemy soldier.</summary>
    public CoverSightLines()
    {
        var player = new GameObject("Sight Player");
        _soldier = PlayerSoldierModel.Build(player.transform);
        _soldier.model.SetWeapon(WeaponModels.Rifle(null));
        _pivot = new GameObject("Sight Pivot").transform;
        _follow = new GameObject("Follow", _pivot).transform;
        _aim = new GameObject("Aim", _pivot).transform;
        _enemyPose = SoldierBuilder.Build(SoldierUniform.Enemy, null, WeaponModels.Rifle(null));
    }

    /// <summary>Every cover of the built level against every target of that cover; the engine runs a few frames to pose the soldiers.</summary>
    public List<Sight> Measure(GameObject level, Action<int> runFrames)
    {
        var sights = new List<Sight>();
        var steps = level.GetComponentsInChildren<LevelStep>(true);
        for (int s = 0; s < steps.Length; s++)
        {
            var subs = steps[s].GetComponentsInChildren<SubStep>(true);
            // A base defense's waves come to its enemy slots, all fought from its one cover.
            if (level.GetComponent<Hedgerow.Game.BaseDefense.BaseDefenseLevelController>() is { enemyCoverPointContainer: { } slots } && subs.Length > 0
                && subs[0].LastMovementPoint is { } held)
            {
                for (int i = 0; i < slots.List.Count; i++)
                    sights.Add(Look(level, s, 0, subs[0], held.position, $"wave slot {i + 1}", slots.List[i].position + EnemyAimHead(slots.List[i].GetComponent<EnemyCover>(), runFrames), runFrames));
                continue;
            }
            for (int c = 0; c < subs.Length; c++)
            {
                if (subs[c].LastMovementPoint is not { } point) continue;
                foreach (var spawner in subs[c].GetComponentsInChildren<EnemySpawner>(true))
                    foreach (var (name, head) in Heads(spawner, runFrames))
                        sights.Add(Look(level, s, c, subs[c], point.position, name, head, runFrames));
            }
        }
        return sights;
    }

    // The head of the spawner's target at each of its cover points, in the pose it fires from there.
    private IEnumerable<(string name, Vector3 head)> Heads(EnemySpawner spawner, Action<int> runFrames)
    {
        var enemy = spawner.GetComponentInChildren<EnemyController>(true);
        var covers = spawner.transform.Find(EnemySpawner.CoverPointsName);
        if (covers == null) yield break;
        // Built ahead only for the current difficulty's body; a dummy is known by its marker.
        bool dummy = enemy?.GetComponent<TutorialDummyController>() != null;
        var headPoint = enemy?.viewReceiver?.headPoint;
        var rest = headPoint == null ? new Vector3(0f, 1.6f, 0f) : headPoint.position - enemy!.transform.position;
        for (int i = 0; i < covers.childCount; i++)
        {
            var point = covers.GetChild(i);
            var cover = point.GetComponent<EnemyCover>();
            // A dummy stands as built; a soldier faces the player's side and takes his aim pose for that cover.
            Vector3 offset = dummy ? rest : EnemyAimHead(cover, runFrames);
            yield return ($"{spawner.config?.key ?? "?"} #{spawner.transform.GetSiblingIndex()} cover {i + 1}", point.position + offset);
        }
    }

    private Vector3 EnemyAimHead(EnemyCover? cover, Action<int> runFrames)
    {
        var t = _enemyPose.transform;
        t.SetPositionAndRotation(Vector3.Zero, MathUtil.LookRotation(-Vector3.UnitZ, Vector3.UnitY));
        var animator = _enemyPose.animator;
        animator.SetFloat("stand", cover?.isStand == true ? 1f : 0f);
        animator.SetFloat("cover_height", cover?.isHigh == true ? 1f : 0f);
        animator.SetFloat("cover_direction", cover?.isRight == true ? 1f : 0f);
        animator.Play("Aim");
        runFrames(2);
        return _enemyPose.Head.position;
    }

    private Sight Look(GameObject level, int step, int coverIndex, SubStep sub, Vector3 coverPoint, string target, Vector3 head, Action<int> runFrames)
    {
        var model = sub.coverModel;
        var soldier = _soldier.transform.parent!;
        Transform turned, follow, look;
        Transform? gun = null;
        if (model.isMachinegun && sub.GetComponent<MountedGunStation>() is { gun: { weaponView: { } slot, virtualCamera: { Follow: { } f, LookAt: { } l } } } station)
        {
            // On the gun the soldier stands at the cover as he arrived; the drag swings the gun and its camera.
            soldier.SetPositionAndRotation(coverPoint, Quaternion.Identity);
            Pose("Idle", model, runFrames);
            turned = slot.transform;
            follow = f;
            look = l;
            gun = station.transform;
        }
        else
        {
            _pivot.SetPositionAndRotation(coverPoint, Quaternion.Identity);
            var side = model.isRight ? _soldier.rightCameraOffset : _soldier.leftCameraOffset;
            _follow.localPosition = model.coverCameraFollowPosition + side;
            _aim.localPosition = side + model.coverCameraAimPosition;
            turned = _pivot;
            follow = _follow;
            look = _aim;
        }
        var (yaw, pitch) = TurnOnto(turned, follow, look, head);
        var from = follow.position;
        string? blocked;
        if (model.isMachinegun) blocked = FirstInTheWay(from, head, level, gun);
        else
        {
            // In cover the view is swiped onto the head over the crouching soldier (the first lesson's scan); aiming,
            // his body turns toward the aim and rises into its pose.
            soldier.SetPositionAndRotation(coverPoint, Quaternion.Identity);
            Pose("Cover", model, runFrames);
            blocked = FirstInTheWay(from, head, level, null);
            var d = look.position - coverPoint;
            d.Y = 0f;
            soldier.SetPositionAndRotation(coverPoint, d.LengthSquared() > 1e-8f ? MathUtil.LookRotation(Vector3.Normalize(d), Vector3.UnitY) : Quaternion.Identity);
            Pose("Aim", model, runFrames);
            blocked ??= FirstInTheWay(from, head, level, null);
        }
        turned.localRotation = Quaternion.Identity;
        return new Sight(step, coverIndex, gun != null, target, from, head, yaw, pitch, blocked);
    }

    private void Pose(string state, CoverModel model, Action<int> runFrames)
    {
        var animator = _soldier.animator;
        animator.SetFloat("cover_height", model.isHigh ? 1f : 0f);
        animator.SetFloat("cover_direction", model.isRight ? 1f : 0f);
        animator.SetFloat("stand", 0f);
        animator.Play(state);
        runFrames(2);
    }

    /// <summary>
    /// Turns the transform (yaw about up, pitch about its right) until the camera at <paramref name="follow"/> looks
    /// through <paramref name="look"/> at the point; gives the yaw and the pitch rule's value (height difference × 180)
    /// of the turned transform's forward against the level's forward, the reference of the view's limits.
    /// </summary>
    private static (float yaw, float pitch) TurnOnto(Transform turned, Transform follow, Transform look, Vector3 point)
    {
        turned.localRotation = Quaternion.Identity;
        float yaw = 0f, pitchDeg = 0f;
        for (int i = 0; i < 20; i++)
        {
            var fwd = Vector3.Normalize(look.position - follow.position);
            var want = Vector3.Normalize(point - follow.position);
            float dy = AimDrag.SignedYaw(new Vector2(fwd.X, fwd.Z), new Vector2(want.X, want.Z));
            float dp = (MathF.Asin(Math.Clamp(want.Y, -1f, 1f)) - MathF.Asin(Math.Clamp(fwd.Y, -1f, 1f))) * 180f / MathF.PI;
            yaw += dy;
            pitchDeg -= dp;
            turned.localRotation = MathUtil.Euler(pitchDeg, yaw, 0f);
            if (MathF.Abs(dy) < 0.01f && MathF.Abs(dp) < 0.01f) break;
        }
        // The limits hold the turned transform's own forward, not the view's line through the pivots.
        var now = turned.forward;
        return (AimDrag.SignedYaw(new Vector2(0f, 1f), new Vector2(now.X, now.Z)), -now.Y * 180f);
    }

    // The first shape between the camera and the head: the player's soldier, the gun, or a cover of the level. The
    // target itself, other targets, allies (they move), the props (each can be shot, blown up or knocked away) and the
    // ground are left out.
    private string? FirstInTheWay(Vector3 from, Vector3 to, GameObject level, Transform? gun)
    {
        var dir = to - from;
        float length = dir.Length();
        dir /= length;
        float limit = length - HeadRadius;
        string? best = null;
        float bestT = float.MaxValue;
        void Test(ShapeRenderer r, string what)
        {
            if (!r.isActiveAndEnabled) return;
            if (Hit(r, from, dir) is { } t && t > 0.05f && t < limit && t < bestT)
            {
                bestT = t;
                best = $"{what} {r.gameObject.name} at {t:F1} m";
            }
        }
        foreach (var r in _soldier.GetComponentsInChildren<ShapeRenderer>()) Test(r, "the player's soldier:");
        var props = level.transform.Find("Props");
        foreach (var r in level.GetComponentsInChildren<ShapeRenderer>())
        {
            if (r.gameObject.layer == GameLayers.Ground || r.GetComponentInParent<EnemySpawner>() != null
                || r.GetComponentInParent<Hedgerow.Game.SupportSoldierSystem.SupportSoldier>() != null || (props != null && r.transform.IsChildOf(props))) continue;
            bool onGun = gun != null && r.transform.IsChildOf(gun);
            Test(r, onGun ? "the gun:" : "the level:");
        }
        return best;
    }

    /// <summary>Where a ray first meets a shape, in metres along it; null when it misses.</summary>
    public static float? Hit(ShapeRenderer r, Vector3 origin, Vector3 dir)
    {
        if (!Matrix4x4.Invert(r.WorldMatrix, out var inv)) return null;
        var o = Vector3.Transform(origin, inv);
        var d = Vector3.TransformNormal(dir, inv);
        // Distances along d in unit space equal distances along dir in the world, as d is dir mapped linearly.
        return r.shape switch
        {
            Shape.Sphere => Sphere(o, d, Vector3.Zero, 0.5f),
            Shape.Capsule => Min(Min(Cylinder(o, d, 0.5f, 0.5f), Sphere(o, d, new Vector3(0f, 0.5f, 0f), 0.5f)), Sphere(o, d, new Vector3(0f, -0.5f, 0f), 0.5f)),
            Shape.Cylinder => Box(o, d, new Vector3(0.5f, 1f, 0.5f)),
            Shape.Plane => Box(o, d, new Vector3(0.5f, 0.001f, 0.5f)),
            _ => Box(o, d, new Vector3(0.5f)),
        };
    }

    private static float? Min(float? a, float? b) => a == null ? b : b == null ? a : MathF.Min(a.Value, b.Value);

    private static float? Box(Vector3 o, Vector3 d, Vector3 half)
    {
        float tMin = float.MinValue, tMax = float.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z, di = i == 0 ? d.X : i == 1 ? d.Y : d.Z, h = i == 0 ? half.X : i == 1 ? half.Y : half.Z;
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -h || oi > h) return null;
                continue;
            }
            float t1 = (-h - oi) / di, t2 = (h - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return null;
        }
        return tMax < 0f ? null : MathF.Max(tMin, 0f);
    }

    private static float? Sphere(Vector3 o, Vector3 d, Vector3 c, float radius)
    {
        var m = o - c;
        float a = Vector3.Dot(d, d), b = Vector3.Dot(m, d), cc = Vector3.Dot(m, m) - radius * radius;
        float disc = b * b - a * cc;
        if (disc < 0f) return null;
        float t = (-b - MathF.Sqrt(disc)) / a;
        if (t < 0f) t = (-b + MathF.Sqrt(disc)) / a;
        return t < 0f ? null : t;
    }

    // The side of a capsule's middle: an upright cylinder of the radius, half its height above and below.
    private static float? Cylinder(Vector3 o, Vector3 d, float radius, float halfHeight)
    {
        float a = d.X * d.X + d.Z * d.Z;
        if (a < 1e-12f) return null;
        float b = o.X * d.X + o.Z * d.Z, c = o.X * o.X + o.Z * o.Z - radius * radius;
        float disc = b * b - a * c;
        if (disc < 0f) return null;
        float sq = MathF.Sqrt(disc);
        foreach (var t in new[] { (-b - sq) / a, (-b + sq) / a })
            if (t >= 0f && MathF.Abs(o.Y + d.Y * t) <= halfHeight) return t;
        return null;
    }
}
