using System.Numerics;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.Player;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Bench;

/// <summary>Plays with the pointer only, as a person would with one finger.</summary>
public sealed class ScriptedPlayer(Hedgerow.Engine.Engine engine)
{
    private const float Gain = 0.35f;
    private const float MaxStep = 60f;
    private const float OnTargetPixels = 4f;
    private const float PixelsPerDegree = 20f;
    // Seconds kept in hand between the end of the aim after a shot and a full spot meter, besides the frame the lift takes.
    private const float SpotMargin = 0.25f;
    // How far ahead of the mounted gun's pivot its shots start.
    private const float MachineGunShotOffset = 2f;

    // Seconds between the soldier's arrival in a cover and the finger's first press there.
    private const float ReactionSeconds = 0.25f;

    private enum Phase { Idle, Aiming, Waiting, Gunning, Scanning }

    private readonly Vector3[] _corners = new Vector3[4];
    private Phase _phase;
    private Vector2 _pointer;
    // Seconds since the finger went down on AIM; the script keeps a person's pace whatever the frame rate.
    private float _aimTime;
    // The game time the soldier was first seen aiming: a finger lifted before the pose is taken puts the soldier back
    // without a shot, and the pose ends on the first frame its time is up, so it is timed on the game's clock.
    private float _poseStart;
    private DamageReceiver? _target;
    // Seconds since the soldier last ran.
    private float _sinceRun;
    private readonly PagePasser _pages = new(engine.Input) { PassLostLevels = true };

    public int Shots { get; private set; }
    public int Reloads { get; private set; }
    /// <summary>Grenades thrown and medkits used through their HUD buttons.</summary>
    public int Grenades { get; private set; }
    public int Medkits { get; private set; }
    public int Deaths => _pages.RevivesSkipped;
    /// <summary>Times the finger swiped the view onto a target because a guide had hidden the aim button.</summary>
    public int Scans { get; private set; }

    private InputState Input => engine.Input;

    private float Dt => engine.Time.unscaledDeltaTime;

    // How many 1/60 s frames the last frame lasted: a slow frame moves the finger as far as a person's hand would in that time.
    private float Frames => Math.Clamp(Dt * 60f, 1f, 15f);

    // The share of the error closed in one frame, for a gain tuned at 60 frames a second.
    private float FrameGain(float gain) => 1f - MathF.Pow(1f - gain, Frames);

    // The finger's share of the error (x and y) in the look control: the gain at 60 Hz; over a longer frame, as far
    // as a hand at that gain would have brought the view in the same time, knowing the view's turn per finger pixel.
    private Vector2 ViewFrameGain(float gain, float speed)
    {
        // Degrees the view turns per screen pixel of finger: the aim speed setting in hundredths of a degree per
        // reference pixel, of which the view takes a sixth in a 60 Hz frame.
        float perReferencePixel = speed / 100f * (10f / 60f) * PixelsPerDegree;
        return new Vector2(Share(gain, perReferencePixel * AimDrag.ReferenceWidth / Input.ScreenWidth),
            Share(gain, perReferencePixel * AimDrag.ReferenceHeight / Input.ScreenHeight));
    }

    private float Share(float gain, float turn)
    {
        if (Frames <= 1f) return FrameGain(gain);
        float closed = Math.Clamp(gain * turn, 1e-3f, 1f);
        return gain * (1f - MathF.Pow(1f - closed, Frames)) / closed;
    }

    private static float AimSpeed(PlayerVariables v) => LookAroundController.AimSpeed(v, v.characterState.Value);

    /// <summary>Passes a page that is up (the result, offers, crates, events, prompts, a revive or fail panel) with the finger; true when it touched the screen.</summary>
    public bool Collect() => engine.GetService<Hedgerow.Game.Login.GameSystems>() is { } systems && _pages.Step(systems);

    public void Decide(PlayerController? player)
    {
        if (player == null || player.IsDestroyed)
        {
            // A level left with the finger down would carry the touch into the next one.
            LiftFinger();
            return;
        }
        var v = player.variables;
        var state = v.characterState.Value;
        _sinceRun = state == CharacterState.Running ? 0f : _sinceRun + Dt;
        switch (_phase)
        {
            case Phase.Idle:
                // A person takes in a new cover before the first press there.
                if (_sinceRun < ReactionSeconds) return;
                if (state == CharacterState.MachineGunIdle && !v.isReloading.Value && v.machineGunBulletCount.Value > 0)
                {
                    // The gun opens on an enemy in plain view where there is one: a burst starts slow, so it is not spent on cover.
                    var gun = GameObject.Find("CameraAimPivot")?.transform;
                    _target = (gun != null ? NearestLivingTarget(player, gun.position, MachineGunShotOffset, -1) : null) ?? NearestLivingTarget(player);
                    if (_target == null || !PressCentre(GameObject.Find("AimButton"))) return;
                    _aimTime = 0f;
                    _phase = Phase.Gunning;
                    return;
                }
                if (state != CharacterState.Cover || v.isReloading.Value) return;
                // A guide that hides the aim button first wants the view swiped onto the target: look around.
                if (v.bulletCount.Value > 0 && !AimButtonShown() && NearestLivingTarget(player) is { } seen)
                {
                    _target = seen;
                    _pointer = new Vector2(Input.ScreenWidth * 0.5f, Input.ScreenHeight * 0.45f);
                    Input.Press(_pointer);
                    _aimTime = 0f;
                    Scans++;
                    _phase = Phase.Scanning;
                    return;
                }
                if (UseConsumables(player)) return;
                if (v.bulletCount.Value <= 0)
                {
                    if (PressCentre(GameObject.Find("ReloadButton")))
                    {
                        Reloads++;
                        _phase = Phase.Waiting;
                        _releaseNext = true;
                    }
                    return;
                }
                _target = NearestLivingTarget(player);
                if (_target == null || !PressCentre(GameObject.Find("AimButton"))) return;
                _aimTime = 0f;
                _poseStart = float.NaN;
                _phase = Phase.Aiming;
                return;
            case Phase.Aiming:
                _aimTime += Dt;
                if (state != CharacterState.Aim)
                {
                    if (_aimTime > 0.5f) Lift(Phase.Waiting);
                    return;
                }
                if (float.IsNaN(_poseStart)) _poseStart = engine.Time.time;
                if (_target == null || !_target.IsAlive) _target = NearestLivingTarget(player);
                var cam = player.aimCamera?.transform;
                if (_target == null || cam == null)
                {
                    Lift(Phase.Waiting);
                    return;
                }
                // Steer by the angles between the view and the target, as a player follows it with the finger.
                int mask = player.weaponController?.layerMask ?? -1;
                var sight = Sight(_target, cam.position, Hedgerow.Game.Weapon.WeaponController.ShootOffset, mask);
                var dir = sight.Point - cam.position;
                var fwd = cam.forward;
                if (dir.LengthSquared() < 1e-6f) return;
                var error = AngleError(Vector3.Normalize(dir), fwd) * PixelsPerDegree;
                // A person fires when on target, or while the spot meter over the soldier still has room for the time
                // the soldier stays out after the shot: a full meter draws a sure hit.
                bool exposed = SecondsUntilSpotted(player) <= StayAfterShot(player) + SpotMargin + Dt;
                // On an enemy who hides behind his cover the shot would be lost: the finger waits for him to show.
                bool onTarget = error.Length() <= OnTargetPixels && sight.InView;
                if (!onTarget && !v.aimOnTarget.Value && NearestLivingTarget(player, cam.position, Hedgerow.Game.Weapon.WeaponController.ShootOffset, mask) is { } shown)
                    _target = shown;
                if ((v.aimOnTarget.Value || onTarget || exposed) && _aimTime > 0.4f && engine.Time.time >= _poseStart + player.takeAimPoseDuration)
                {
                    Shots++;
                    Lift(Phase.Waiting);
                    return;
                }
                var step = error * ViewFrameGain(Gain, AimSpeed(v));
                if (step.Length() > MaxStep * Frames) step = Vector2.Normalize(step) * MaxStep * Frames;
                // Far off, the finger may rest in the border so the view keeps turning. Near the target a finger at the
                // border's edge dips into it by the step, which turns the view by that much, and then counts from the
                // edge, where the aim keeps it: pinned inside, the last degree or two out there could not be closed.
                bool far = error.Length() > 3f * PixelsPerDegree;
                float edgeX = AimDrag.EdgeZone * Input.ScreenWidth / AimDrag.ReferenceWidth;
                float edgeY = AimDrag.EdgeZone * Input.ScreenHeight / AimDrag.ReferenceHeight;
                _pointer = new Vector2(Math.Clamp(_pointer.X + step.X, 1f, Input.ScreenWidth - 1f), Math.Clamp(_pointer.Y + step.Y, 1f, Input.ScreenHeight - 1f));
                Input.MovePointer(_pointer);
                if (!far)
                    _pointer = new Vector2(Math.Clamp(_pointer.X, edgeX, Input.ScreenWidth - edgeX), Math.Clamp(_pointer.Y, edgeY, Input.ScreenHeight - edgeY));
                if (_aimTime > 8f)
                {
                    Shots++;
                    Lift(Phase.Waiting);
                }
                return;
            case Phase.Gunning:
                _aimTime += Dt;
                if (state != CharacterState.MachineGunFire && _aimTime > 0.17f)
                {
                    Lift(Phase.Idle);
                    return;
                }
                var pivot = GameObject.Find("CameraAimPivot")?.transform;
                if (pivot == null)
                {
                    Lift(Phase.Idle);
                    return;
                }
                if (_target == null || !_target.IsAlive) _target = NearestLivingTarget(player);
                // A hidden enemy is left for one in view; with none in view the gun keeps on where he shows, as lifting
                // the finger would start the next burst slow again.
                if (_target == null)
                {
                    Lift(Phase.Idle);
                    return;
                }
                var gunSight = Sight(_target, pivot.position, MachineGunShotOffset, -1);
                if (!gunSight.InView && NearestLivingTarget(player, pivot.position, MachineGunShotOffset, -1) is { } inView)
                {
                    _target = inView;
                    gunSight = Sight(inView, pivot.position, MachineGunShotOffset, -1);
                }
                Steer(gunSight.Point - pivot.position, pivot.forward, ViewFrameGain(0.5f, v.machineGunAimSpeedVariable.Value));
                return;
            case Phase.Scanning:
                _aimTime += Dt;
                if (state != CharacterState.Cover || AimButtonShown() || _target == null || !_target.IsAlive || _aimTime > 20f)
                {
                    Lift(Phase.Idle);
                    return;
                }
                var main = Camera.main?.transform;
                var head = _target.GetComponent<Hedgerow.Game.AI.EnemyViewReceiver>()?.headPoint;
                if (main == null || head == null)
                {
                    Lift(Phase.Idle);
                    return;
                }
                Steer(head.position - main.position, main.forward, ViewFrameGain(0.2f, AimSpeed(player.variables)));
                return;
            case Phase.Waiting:
                if (_releaseNext)
                {
                    // A button press: the finger comes up on the next frame, as with a tap.
                    Input.Release(_pointer);
                    _releaseNext = false;
                    return;
                }
                if (state != CharacterState.Aim && state != CharacterState.BackCover && state != CharacterState.Grenade && state != CharacterState.Heal)
                    _phase = Phase.Idle;
                return;
        }
    }

    // Seconds of aim before the spot meter over the soldier fills.
    private static float SecondsUntilSpotted(PlayerController player)
    {
        float coverTime = Hedgerow.Game.GameManagement.GlobalBinder.Instance?.playerCoverTime.Value ?? 3f;
        return (1f - player.variables.spotPercent.Value) * coverTime;
    }

    // Seconds the soldier stays in the aim after a lifted shot: the weapon's time between shots, or the scope's
    // longer stay for a sniper rifle.
    private static float StayAfterShot(PlayerController player)
    {
        var weapon = player.weaponController;
        float interval = weapon != null && player.fireRateCalculator != null && weapon.weaponSystem?.GetWeaponInfo(weapon.CarriedKey) != null
            ? player.fireRateCalculator.GetWeaponFireRate(weapon.CarriedKey) : 0f;
        bool sniper = weapon?.currentFireController?.GunConfig.weaponType == Hedgerow.Game.Weapon.WeaponType.Sniper;
        return sniper ? MathF.Max(interval, PlayerController.SniperStayAim) : interval;
    }

    // A hurt player heals with a medkit; three or more enemies in front get a grenade. Only through the HUD's buttons,
    // and only while a button holds items (an empty one would offer an ad).
    private bool UseConsumables(PlayerController player)
    {
        var v = player.variables;
        if (v.playerHealth.Value * 3 < v.basePlayerHealth.Value && Usable("MedkitButton") is { } medkit && PressCentre(medkit))
        {
            Medkits++;
            _phase = Phase.Waiting;
            _releaseNext = true;
            return true;
        }
        var step = ChapterManager.Instance?.CurrentLevelController?.StepController?.CurrentStep;
        if (step == null || step.Targets.Count < 3 || Usable("GrenadeButton") is not { } grenade) return false;
        if (!PressCentre(grenade)) return false;
        Grenades++;
        _phase = Phase.Waiting;
        _releaseNext = true;
        return true;
    }

    private static bool AimButtonShown() =>
        !PanelManager.IsLoaded<Hedgerow.Game.GameHUD.AimButtonView>() || PanelManager.Get<Hedgerow.Game.GameHUD.AimButtonView>() is { View.Visible: true };

    private static GameObject? Usable(string name)
    {
        var go = GameObject.Find(name);
        if (go == null || !go.activeInHierarchy) return null;
        var button = go.GetComponent<Hedgerow.Game.Consumable.ConsumableButton>();
        return button is { Interactable: true, CurrentStatus: Hedgerow.Game.Consumable.ConsumableButton.ConsumableStatus.Usable } ? go : null;
    }

    private bool _releaseNext;

    /// <summary>The yaw and pitch in degrees from a forward to a unit direction, as a finger would drag them.</summary>
    public static Vector2 AngleError(Vector3 dir, Vector3 fwd) => new(AimDrag.SignedYaw(new Vector2(fwd.X, fwd.Z), new Vector2(dir.X, dir.Z)),
        (MathF.Asin(Math.Clamp(dir.Y, -1f, 1f)) - MathF.Asin(Math.Clamp(fwd.Y, -1f, 1f))) * 180f / MathF.PI);

    /// <summary>Moves the finger by the angles between a forward and a direction, staying clear of the border.</summary>
    private void Steer(Vector3 dir, Vector3 fwd, Vector2 gain)
    {
        if (dir.LengthSquared() < 1e-6f) return;
        var step = AngleError(Vector3.Normalize(dir), fwd) * PixelsPerDegree * gain;
        if (step.Length() > MaxStep * Frames) step = Vector2.Normalize(step) * MaxStep * Frames;
        float mx = AimDrag.EdgeZone * Input.ScreenWidth / AimDrag.ReferenceWidth + 4f;
        float my = AimDrag.EdgeZone * Input.ScreenHeight / AimDrag.ReferenceHeight + 4f;
        _pointer = new Vector2(Math.Clamp(_pointer.X + step.X, mx, Input.ScreenWidth - mx), Math.Clamp(_pointer.Y + step.Y, my, Input.ScreenHeight - my));
        // A pinned finger lifts and comes down again mid-screen to keep dragging.
        if (_pointer.X <= mx || _pointer.X >= Input.ScreenWidth - mx || _pointer.Y <= my || _pointer.Y >= Input.ScreenHeight - my)
        {
            Input.Release(_pointer);
            _pointer = new Vector2(Input.ScreenWidth * 0.5f, Input.ScreenHeight * 0.5f);
            _phase = Phase.Idle;
            return;
        }
        Input.MovePointer(_pointer);
    }

    /// <summary>Takes the finger off the screen, wherever it was, and starts afresh: for a level left mid-fight.</summary>
    public void Reset()
    {
        LiftFinger();
        _pages.Lift();
    }

    private void LiftFinger()
    {
        if (_phase != Phase.Idle && Input.PointerHeld) Input.Release(_pointer);
        _phase = Phase.Idle;
        _releaseNext = false;
    }

    private void Lift(Phase next)
    {
        Input.Release(_pointer);
        _phase = next;
    }

    private bool PressCentre(GameObject? button)
    {
        if (button == null || button.transform is not RectTransform rt || !button.activeInHierarchy) return false;
        rt.GetWorldCorners(_corners);
        _pointer = new Vector2((_corners[0].X + _corners[2].X) * 0.5f, (_corners[0].Y + _corners[2].Y) * 0.5f);
        Input.Press(_pointer);
        return true;
    }

    // The parts a person aims at, in this order: the chest, the belly, the head, the hips.
    private static readonly string[] AimParts = ["Torso", "Abdomen", "Head", "Pelvis"];

    // Where to aim at the enemy from an eye: the first of his parts in plain view, else his chest; and whether it is
    // in view. A shot's line starts some way ahead of its eye, past the soldier's own cover, as the game's shots do.
    private static (Vector3 Point, bool InView) Sight(DamageReceiver target, Vector3 eye, float offset, int mask)
    {
        var colliders = target.GetComponentsInChildren<Collider>();
        Vector3? first = null;
        foreach (var part in AimParts)
        {
            for (int i = 0; i < colliders.Length; i++)
            {
                var c = colliders[i];
                if (!c.CompareTag("Target") || !c.name.EndsWith(part, StringComparison.OrdinalIgnoreCase)) continue;
                var point = c.bounds.center;
                first ??= point;
                if (Clear(target, eye, point, offset, mask)) return (point, true);
            }
        }
        if (first is { } chest) return (chest, false);
        var body = target.transform.position + new Vector3(0f, 1.1f, 0f);
        return (body, Clear(target, eye, body, offset, mask));
    }

    private static bool InSight(DamageReceiver target, Vector3 eye, float offset, int mask) => Sight(target, eye, offset, mask).InView;

    // Whether the first solid thing on the line from the shot's start to the point is the enemy.
    private static bool Clear(DamageReceiver target, Vector3 eye, Vector3 point, float offset, int mask)
    {
        var dir = point - eye;
        float distance = dir.Length();
        if (distance <= offset) return true;
        dir /= distance;
        return Physics.Raycast(eye + dir * offset, dir, out var hit, distance - offset + 1f, mask, QueryTriggerInteraction.Ignore)
            && ReferenceEquals(hit.collider.GetComponentInParent<DamageReceiver>(), target);
    }

    /// <summary>The nearest living enemy of the step in plain view from an eye, or none.</summary>
    private static DamageReceiver? NearestLivingTarget(PlayerController player, Vector3 eye, float offset, int mask) =>
        NearestLivingTarget(player, (eye, offset, mask));

    private static DamageReceiver? NearestLivingTarget(PlayerController player, (Vector3 Eye, float Offset, int Mask)? sight = null)
    {
        var step = ChapterManager.Instance?.CurrentLevelController?.StepController?.CurrentStep;
        if (step == null) return null;
        DamageReceiver? best = null;
        float bestDistance = float.MaxValue;
        var targets = step.Targets;
        for (int i = 0; i < targets.Count; i++)
        {
            var enemy = targets[i];
            if (enemy == null || enemy.IsDestroyed || enemy.IsDead) continue;
            var receiver = enemy.GetComponent<DamageReceiver>();
            if (receiver == null || !receiver.IsAlive) continue;
            if (sight is { } eye && !InSight(receiver, eye.Eye, eye.Offset, eye.Mask)) continue;
            float d = Vector3.DistanceSquared(enemy.transform.position, player.transform.position);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = receiver;
        }
        return best;
    }
}
