/*
 * Computes the soldiers' movement in code: a clip is a function that writes joint angles, and
 * where needed a root offset and grip weights, into a Pose. Create wires the clips into an
 * AnimatorController, once for the player and once for computer soldiers. Transitions choose the
 * state from the controller's parameters, and some clips also read parameters from the Animator to
 * pick a stance. Several Sample functions start from a shared stance such as LowReady, Kneel or
 * Stride and then overwrite single joints, so the helper must run before the lines that change its
 * result.
 */
using System.Numerics;
using Hedgerow.Engine.Animation;

namespace Hedgerow.Game.Art.Models;

/// <summary>The soldier's procedural clips and its two state machines (the player's, and the computer soldiers' which idle until alarmed).</summary>
public static class SoldierAnimations
{
    /// <summary>
    /// Event names fired by the run, crouch run and throw clips; a listener has to use the same
    /// strings.
    /// </summary>
    public const string RunStep = "InvokeRunStep";
    public const string CrouchStep = "InvokeCrouchStep";
    public const string GrenadeThrow = "InvokeGrenadeThrow";

    /// <summary>Pose curve: how firmly the right hand holds the weapon's grip.</summary>
    public const int RightHandCurve = 0;
    /// <summary>Pose curve: how firmly the left hand holds the weapon's fore grip.</summary>
    public const int LeftHandCurve = 1;

    /// <summary>
    /// Hashed once, because the clips look these up whenever they are sampled. The strings must
    /// match the parameter names in Create.
    /// </summary>
    private static readonly int Stand = Animator.StringToHash("stand");
    private static readonly int CoverHeight = Animator.StringToHash("cover_height");
    private static readonly int CoverDirection = Animator.StringToHash("cover_direction");
    private static readonly int HitAngle = Animator.StringToHash("GetHitAngle");

    /// <summary>
    /// Bone numbers as plain ints for Pose.Set. They are taken from SoldierBone, so they follow the
    /// enum if its order changes.
    /// </summary>
    private const int Hips = (int)SoldierBone.Hips;
    private const int Spine = (int)SoldierBone.Spine;
    private const int Chest = (int)SoldierBone.Chest;
    private const int Head = (int)SoldierBone.Head;
    private const int ArmL = (int)SoldierBone.UpperArmLeft;
    private const int ForeL = (int)SoldierBone.LowerArmLeft;
    private const int ArmR = (int)SoldierBone.UpperArmRight;
    private const int ForeR = (int)SoldierBone.LowerArmRight;
    private const int LegL = (int)SoldierBone.UpperLegLeft;
    private const int ShinL = (int)SoldierBone.LowerLegLeft;
    private const int LegR = (int)SoldierBone.UpperLegRight;
    private const int ShinR = (int)SoldierBone.LowerLegRight;
    private const int Gun = (int)SoldierBone.Weapon;

    /// <summary>
    /// The clips stand above the two controllers because static initialisers run from top to
    /// bottom; below them, Create would pick up null clips. The sampling functions treat t as a
    /// fraction of the clip, 0 to 1, not as seconds.
    /// </summary>
    public static readonly AnimationClip Idle = new("idle", 3f, true, SampleIdle);
    /// <summary>
    /// The steps fall at 0 and 0.5, where one knee is nearly straight, the other is fully bent and
    /// SampleRun has the body at its lowest.
    /// </summary>
    public static readonly AnimationClip Run = new AnimationClip("run", 0.7f, true, SampleRun).AddEvent(0f, RunStep).AddEvent(0.5f, RunStep);
    public static readonly AnimationClip CrouchRun = new AnimationClip("crouch_run", 0.85f, true, SampleCrouchRun).AddEvent(0f, CrouchStep).AddEvent(0.5f, CrouchStep);
    public static readonly AnimationClip Cover = new("cover", 2.6f, true, SampleCover);
    public static readonly AnimationClip Aim = new("aim", 2f, true, SampleAim);
    public static readonly AnimationClip Reload = new("reload", 1.6f, false, SampleReload);
    /// <summary>
    /// Fires as the arm sweeps through: at 0.55 SampleThrow has wind at 0.5 and release at about
    /// 0.67, just before release peaks at 0.6. Retime the event and those curves together.
    /// </summary>
    public static readonly AnimationClip Throw = new AnimationClip("throw", 1.1f, false, SampleThrow).AddEvent(0.55f, GrenadeThrow);
    public static readonly AnimationClip Heal = new("heal", 1.5f, false, SampleHeal);
    public static readonly AnimationClip Hit = new("hit", 0.45f, false, SampleHit);
    public static readonly AnimationClip Death = new("death", 1.1f, false, SampleDeath);

    /// <summary>The player's machine: after a run it settles into cover.</summary>
    public static AnimatorController PlayerController { get; } = Create("Soldier.Player", idleUntilAlarm: false);

    /// <summary>The computer soldiers' machine: before "alarm" they stand idle where they stop.</summary>
    public static AnimatorController AIController { get; } = Create("Soldier.AI", idleUntilAlarm: true);

    private static AnimatorController Create(string name, bool idleUntilAlarm)
    {
        // Both machines declare the same parameters, so a caller can set them without knowing
        // which one a soldier has. run_height starts at 1, which keeps the run upright until it is
        // lowered. stand, cover_height, cover_direction and GetHitAngle drive no transition; the
        // clips read them.
        var c = new AnimatorController(name)
            .AddParameter("idle", AnimatorControllerParameterType.Trigger)
            .AddParameter("speed", AnimatorControllerParameterType.Float)
            .AddParameter("cover_height", AnimatorControllerParameterType.Float)
            .AddParameter("run_height", AnimatorControllerParameterType.Float, 1f)
            .AddParameter("cover_direction", AnimatorControllerParameterType.Float)
            .AddParameter("aim", AnimatorControllerParameterType.Bool)
            .AddParameter("reload", AnimatorControllerParameterType.Trigger)
            .AddParameter("stand", AnimatorControllerParameterType.Float)
            .AddParameter("run", AnimatorControllerParameterType.Float)
            .AddParameter("alarm", AnimatorControllerParameterType.Bool)
            .AddParameter("grenade", AnimatorControllerParameterType.Trigger)
            .AddParameter("heal", AnimatorControllerParameterType.Trigger)
            .AddParameter("get_hit", AnimatorControllerParameterType.Trigger)
            .AddParameter("GetHitAngle", AnimatorControllerParameterType.Float)
            .AddParameter("dead", AnimatorControllerParameterType.Bool)
            .AddParameter("weapon_type", AnimatorControllerParameterType.Float);

        var idle = c.AddState("Idle", Idle);
        var run = c.AddState("Run", Run);
        var crouchRun = c.AddState("CrouchRun", CrouchRun);
        var cover = c.AddState("Cover", Cover);
        var aim = c.AddState("Aim", Aim);
        var reload = c.AddState("Reload", Reload);
        var throwing = c.AddState("Throw", Throw);
        var heal = c.AddState("Heal", Heal);
        var hit = c.AddState("Hit", Hit);
        var death = c.AddState("Death", Death);

        // Death gets no outgoing transition of its own, and the other any-state transitions demand
        // that dead is clear. A soldier thus stays down while dead is set; getting up takes
        // clearing it and then a trigger such as idle.
        c.AddAnyStateTransition(death).When("dead", AnimatorConditionMode.If).Over(0.12f);
        // May re-enter itself, so a second hit during the flinch starts the flinch again.
        c.AddAnyStateTransition(hit).When("get_hit", AnimatorConditionMode.If).When("dead", AnimatorConditionMode.IfNot).Over(0.05f).canTransitionToSelf = true;
        c.AddAnyStateTransition(idle).When("idle", AnimatorConditionMode.If).When("dead", AnimatorConditionMode.IfNot).Over(0.2f);
        c.AddAnyStateTransition(reload).When("reload", AnimatorConditionMode.If).When("dead", AnimatorConditionMode.IfNot).Over(0.15f);
        c.AddAnyStateTransition(throwing).When("grenade", AnimatorConditionMode.If).When("dead", AnimatorConditionMode.IfNot).Over(0.15f);
        c.AddAnyStateTransition(heal).When("heal", AnimatorConditionMode.If).When("dead", AnimatorConditionMode.IfNot).Over(0.2f);

        void ToRun(AnimatorState from)
        {
            // A speed above 0.1 counts as moving, and run_height then picks the upright or the
            // crouched run around 0.5.
            from.AddTransition(run).When("speed", AnimatorConditionMode.Greater, 0.1f).When("run_height", AnimatorConditionMode.Greater, 0.5f).Over(0.15f);
            from.AddTransition(crouchRun).When("speed", AnimatorConditionMode.Greater, 0.1f).When("run_height", AnimatorConditionMode.Less, 0.5f).Over(0.15f);
        }

        // Adds the ways out of a state once its action is over. The one-shot clips pass afterExit,
        // so they play to 95 percent before leaving for aim, run or rest. The two runs pass false
        // and may stop at once; their ways to aim and to each other are added separately below.
        void Settle(AnimatorState from, bool afterExit)
        {
            AnimatorStateTransition T(AnimatorState to) => afterExit ? from.AddTransition(to).AfterExitTime(0.95f) : from.AddTransition(to);
            if (afterExit)
            {
                T(aim).When("aim", AnimatorConditionMode.If).Over(0.15f);
                // Leads to Run whatever run_height is; Run's own transition then drops to
                // CrouchRun if the value is below 0.5.
                T(run).When("speed", AnimatorConditionMode.Greater, 0.1f).Over(0.15f);
            }
            if (idleUntilAlarm)
            {
                // With idleUntilAlarm, alarm decides where a stopped soldier rests, Cover or Idle.
                // The two conditions are opposites, so only one can hold.
                T(cover).When("speed", AnimatorConditionMode.Less, 0.1f).When("alarm", AnimatorConditionMode.If).Over(0.25f);
                T(idle).When("speed", AnimatorConditionMode.Less, 0.1f).When("alarm", AnimatorConditionMode.IfNot).Over(0.25f);
            }
            else T(cover).When("speed", AnimatorConditionMode.Less, 0.1f).Over(0.25f);
        }

        // Idle leads only to the runs and to Aim, apart from the any-state transitions. An alarm
        // alone therefore doesn't bring an idle soldier into Cover; he has to move or aim first.
        ToRun(idle);
        idle.AddTransition(aim).When("aim", AnimatorConditionMode.If).Over(0.2f);
        run.AddTransition(crouchRun).When("run_height", AnimatorConditionMode.Less, 0.5f).Over(0.2f);
        crouchRun.AddTransition(run).When("run_height", AnimatorConditionMode.Greater, 0.5f).Over(0.2f);
        // A stopped soldier with aim set also meets the condition for Cover that Settle adds
        // further down, so keep this one ahead of it.
        run.AddTransition(aim).When("speed", AnimatorConditionMode.Less, 0.1f).When("aim", AnimatorConditionMode.If).Over(0.2f);
        crouchRun.AddTransition(aim).When("speed", AnimatorConditionMode.Less, 0.1f).When("aim", AnimatorConditionMode.If).Over(0.2f);
        Settle(run, false);
        Settle(crouchRun, false);
        ToRun(cover);
        cover.AddTransition(aim).When("aim", AnimatorConditionMode.If).Over(0.2f);
        // Aim falls back to Cover even without an alarm, so the computer soldiers need this way on
        // to Idle.
        if (idleUntilAlarm) cover.AddTransition(idle).When("alarm", AnimatorConditionMode.IfNot).Over(0.3f);
        ToRun(aim);
        aim.AddTransition(cover).When("aim", AnimatorConditionMode.IfNot).Over(0.2f);
        Settle(reload, true);
        Settle(throwing, true);
        Settle(heal, true);
        Settle(hit, true);
        return c;
    }

    /// <summary>
    /// Sine with time counted in cycles: Wave(0.25) is 1 and Wave(0.75) is -1. Whole cycle counts
    /// start and end at 0, so looping clips don't jump.
    /// </summary>
    private static float Wave(float t, float cycles = 1f) => MathF.Sin(t * MathF.PI * 2f * cycles);
    /// <summary>
    /// Triangular pulse: 1 at the given moment, falling in a straight line to 0 at width on either
    /// side. Bell(0.5, 0.4, 0.2) is 0.5. The width must be above zero, as it is a divisor.
    /// </summary>
    private static float Bell(float t, float at, float width) => MathF.Max(0f, 1f - MathF.Abs(t - at) / width);
    /// <summary>
    /// Smooth start and stop between 0 and 1, with 0.5 staying 0.5. Beyond 1 the curve falls again,
    /// so the caller clamps first.
    /// </summary>
    private static float Ease(float t) => t * t * (3f - 2f * t);

    // Rifle at the low ready across the body.
    private static void LowReady(Pose p, float bob)
    {
        p.Set(ArmR, -25f + bob, 0f, 12f);
        p.Set(ForeR, -70f, 0f, 0f);
        p.Set(ArmL, -50f + bob, 25f, -8f);
        p.Set(ForeL, -55f, -10f, 0f);
        p.Set(Gun, 12f, -38f, 0f);
        Hands(p, 1f, 1f);
    }

    /// <summary>
    /// Grip weights for the arm solvers, from 1 for a hand held to the weapon to 0 for an arm left
    /// to the clip's own angles.
    /// </summary>
    private static void Hands(Pose p, float right, float left)
    {
        p.curves[RightHandCurve] = right;
        p.curves[LeftHandCurve] = left;
    }

    // Rifle at the shoulder, looking down the sights.
    private static void Shouldered(Pose p)
    {
        p.Set(ArmR, -75f, 0f, 35f);
        p.Set(ForeR, -75f, 0f, 0f);
        p.Set(ArmL, -80f, 30f, -5f);
        p.Set(ForeL, -25f, 0f, 0f);
        p.Set(Gun, 0f, 0f, 0f);
        p.Set(Head, 6f, 0f, 0f);
        Hands(p, 1f, 1f);
    }

    private static void Kneel(Pose p)
    {
        // Lowers the body so that the left knee meets the ground. The builder puts the hip joint
        // at 0.91; minus 0.45 here and a thigh of 0.45 leaves the knee at about 0.01.
        p.rootOffset = new Vector3(0f, -0.45f, 0f);
        p.Set(LegL, -5f, 0f, -4f);
        p.Set(ShinL, 88f, 0f, 0f);
        p.Set(LegR, -85f, 0f, 6f);
        p.Set(ShinR, 85f, 0f, 0f);
    }

    private static void SampleIdle(float t, Pose p, Animator a)
    {
        float breath = Wave(t, 1f);
        p.Set(Spine, 2f + breath * 1.5f, 0f, 0f);
        p.Set(Chest, breath * 1f, 0f, 0f);
        // Half a cycle, so the head turns up to 8 degrees to one side at mid-clip and is back at 0
        // for the loop.
        p.Set(Head, -2f, Wave(t, 0.5f) * 8f, 0f);
        LowReady(p, breath * 2f);
        p.Set(LegL, 0f, 0f, -3f);
        p.Set(LegR, 0f, 0f, 3f);
    }

    private static void Stride(Pose p, float t, float swing, float knee, float lean)
    {
        // The legs swing in opposition, and the spine yaws against the hips to balance them.
        float s = Wave(t);
        p.Set(LegL, -swing * s, 0f, -2f);
        p.Set(LegR, swing * s, 0f, 2f);
        // The knee bends only in the positive half of its sine, and the quarter-cycle lead folds
        // it while the thigh passes under the body. At t = 0 in the run the left shin is at 65 + 8
        // = 73 degrees and the right at 8; at 0.5 they swap.
        p.Set(ShinL, knee * MathF.Max(0f, MathF.Sin((t + 0.25f) * MathF.PI * 2f)) + 8f, 0f, 0f);
        p.Set(ShinR, knee * MathF.Max(0f, MathF.Sin((t + 0.75f) * MathF.PI * 2f)) + 8f, 0f, 0f);
        p.Set(Spine, lean, -s * 6f, 0f);
        p.Set(Hips, 0f, s * 8f, 0f);
        LowReady(p, s * 6f);
    }

    private static void SampleRun(float t, Pose p, Animator a)
    {
        Stride(p, t, 38f, 65f, 14f);
        // The doubled rate and the absolute value make four small rises per cycle, from -0.03 up
        // to 0.02.
        p.rootOffset = new Vector3(0f, MathF.Abs(Wave(t, 2f)) * 0.05f - 0.03f, 0f);
    }

    private static void SampleCrouchRun(float t, Pose p, Animator a)
    {
        Stride(p, t, 30f, 45f, 32f);
        float s = Wave(t);
        // Replaces the legs that Stride has just set but keeps its lean, hip sway and arms. The
        // thighs now swing around -45, between -73 and -17, so the knees stay in front of the
        // body.
        p.Set(LegL, -45f - 28f * s, 0f, -2f);
        p.Set(LegR, -45f + 28f * s, 0f, 2f);
        p.Set(ShinL, 70f + 20f * MathF.Max(0f, s), 0f, 0f);
        p.Set(ShinR, 70f + 20f * MathF.Max(0f, -s), 0f, 0f);
        p.rootOffset = new Vector3(0f, -0.27f + MathF.Abs(Wave(t, 2f)) * 0.03f, 0f);
    }

    /// <summary>
    /// Either a standing soldier or tall cover calls for the upright stance.
    /// </summary>
    private static bool HighCover(Animator a) => a.GetFloat(Stand) > 0.5f || a.GetFloat(CoverHeight) > 0.5f;

    private static void SampleCover(float t, Pose p, Animator a)
    {
        float breath = Wave(t);
        // Up to 0.5 means the left side, so an unset direction gives -1.
        float side = a.GetFloat(CoverDirection) > 0.5f ? 1f : -1f;
        if (HighCover(a))
        {
            // Back to the wall, facing along it towards the open side.
            p.rootOffset = new Vector3(0f, -0.05f, 0f);
            p.Set(Spine, 3f + breath, side * 10f, 0f);
            p.Set(Head, 0f, side * 25f, 0f);
            LowReady(p, breath * 2f);
            p.Set(LegL, -8f, 0f, -5f);
            p.Set(ShinL, 12f, 0f, 0f);
            p.Set(LegR, 0f, 0f, 5f);
            return;
        }
        Kneel(p);
        p.Set(Spine, 18f + breath * 2f, side * 8f, 0f);
        p.Set(Chest, 6f, 0f, 0f);
        p.Set(Head, -10f, side * 20f, 0f);
        LowReady(p, breath * 2f);
    }

    private static void SampleAim(float t, Pose p, Animator a)
    {
        float sway = Wave(t) * 0.8f;
        float side = a.GetFloat(CoverDirection) > 0.5f ? 1f : -1f;
        Shouldered(p);
        // Three stances: leaning out sideways from tall cover, standing in the open, and half
        // risen behind low cover. stand overrides cover_height, which is why it is tested again
        // here although HighCover already includes it.
        if (HighCover(a) && a.GetFloat(Stand) <= 0.5f)
        {
            // Step out past the cover's edge.
            p.rootOffset = new Vector3(side * 0.3f, -0.04f, 0f);
            p.Set(Spine, 2f, 0f, -side * 8f);
            p.Set(LegL, -10f, 0f, -6f);
            p.Set(LegR, 5f, 0f, 6f);
        }
        else if (a.GetFloat(Stand) > 0.5f)
        {
            p.Set(LegL, -10f, 0f, -5f);
            p.Set(LegR, 6f, 0f, 5f);
        }
        else
        {
            // Rise from the kneel to fire over the low cover.
            p.rootOffset = new Vector3(0f, -0.2f, 0f);
            p.Set(LegL, -40f, 0f, -5f);
            p.Set(ShinL, 55f, 0f, 0f);
            p.Set(LegR, -5f, 0f, 6f);
            p.Set(ShinR, 40f, 0f, 0f);
        }
        p.Set(Chest, sway, sway, 0f);
    }

    private static void SampleReload(float t, Pose p, Animator a)
    {
        // Holds the cover pose at time 0, where breath is 0, so a reload suits tall and low cover
        // alike. The lines below then replace the gun, left arm and head.
        SampleCover(0f, p, a);
        float k = Bell(t, 0.5f, 0.45f);
        p.Set(Gun, 25f + 25f * k, -25f - 20f * k, -30f * k);
        // Two separate pulses: the left arm moves from -50 to -15 at 0.35, then to -75 at 0.65,
        // and is back at -50 by 0.85.
        p.Set(ArmL, -50f + 35f * Bell(t, 0.35f, 0.2f) - 25f * Bell(t, 0.65f, 0.2f), 25f, -8f);
        p.Set(ForeL, -55f - 40f * k, -10f, 0f);
        p.Set(Head, 15f * k, -10f * k, 0f);
        // The left hand lets go between 0.2 and 0.8, fully at 0.5, so the solver doesn't pull it
        // back to the weapon. The right hand keeps its grip.
        Hands(p, 1f, 1f - Bell(t, 0.5f, 0.3f));
    }

    private static void SampleThrow(float t, Pose p, Animator a)
    {
        p.Set(Spine, 4f - 14f * Bell(t, 0.4f, 0.25f) + 22f * Bell(t, 0.65f, 0.25f), -25f * Bell(t, 0.4f, 0.3f) + 20f * Bell(t, 0.65f, 0.25f), 0f);
        // The wind-up peaks at 0.4 and the release at 0.6, and they overlap so the arm never
        // pauses. The upper arm goes from 45 degrees at 0.4 to -145 at 0.6.
        float wind = Bell(t, 0.4f, 0.3f);
        float release = Bell(t, 0.6f, 0.15f);
        p.Set(ArmR, 45f * wind - 160f * release, 0f, 20f);
        p.Set(ForeR, -90f * wind - 10f * release, 0f, 0f);
        p.Set(ArmL, -40f, 20f, -10f);
        p.Set(ForeL, -70f, 0f, 0f);
        p.Set(Gun, 40f, -40f, 0f);
        p.Set(LegL, -20f * wind, 0f, -5f);
        p.Set(LegR, 15f * release, 0f, 5f);
        // The throwing arm must be free of the weapon, so only the left hand holds it.
        Hands(p, 0f, 1f);
    }

    private static void SampleHeal(float t, Pose p, Animator a)
    {
        Kneel(p);
        float k = Bell(t, 0.5f, 0.5f);
        p.Set(Spine, 20f + 10f * k, 0f, 0f);
        p.Set(Head, 25f * k, 0f, 0f);
        p.Set(ArmL, -60f * k - 20f, 40f * k, 0f);
        p.Set(ForeL, -110f * k, 0f, 0f);
        p.Set(ArmR, -30f, 0f, 10f);
        p.Set(ForeR, -60f, 0f, 0f);
        p.Set(Gun, 45f, -10f, 0f);
        // The left hand leaves the weapon as k rises and has its full grip again at both ends of
        // the clip.
        Hands(p, 1f, 1f - k);
    }

    private static void SampleHit(float t, Pose p, Animator a)
    {
        // Already 0.5 at t = 0, so the jolt is immediate; it peaks at 0.15 and is gone by 0.45.
        float k = Bell(t, 0.15f, 0.3f);
        float angle = Math.Clamp(a.GetFloat(HitAngle), -180f, 180f);
        // Front and back hits, 0 and 180 degrees, give no twist; 90 gives 1, a spine yaw of up to
        // 20 degrees. The backward bend is the same for any angle.
        float twist = MathF.Sin(angle * MathF.PI / 180f);
        p.Set(Spine, -18f * k, twist * 20f * k, twist * 8f * k);
        p.Set(Head, -20f * k, 0f, 0f);
        LowReady(p, 20f * k);
        p.rootOffset = new Vector3(0f, -0.05f * k, 0f);
    }

    private static void SampleDeath(float t, Pose p, Animator a)
    {
        // Reaches 1 at about t = 0.87, so the body lies still for the rest of the clip.
        float k = Ease(Math.Clamp(t * 1.15f, 0f, 1f));
        // Extra bend that peaks at 0.3 and has vanished by 0.6, so it leaves no trace in the final
        // pose.
        float knees = Bell(t, 0.3f, 0.3f);
        // Knees give, then the body falls back flat.
        p.rootOffset = new Vector3(0f, -0.8f * k - 0.05f * knees, -0.5f * k);
        p.Set(Hips, -86f * k, 0f, 4f * k);
        p.Set(Spine, 10f * knees, 0f, 0f);
        p.Set(Head, 15f * k, 20f * k, 0f);
        p.Set(LegL, -20f * k - 40f * knees, 0f, -8f * k);
        p.Set(ShinL, 25f * k + 70f * knees, 0f, 0f);
        p.Set(LegR, -10f * k - 30f * knees, 0f, 10f * k);
        p.Set(ShinR, 10f * k + 60f * knees, 0f, 0f);
        p.Set(ArmL, 40f * k, 0f, -70f * k);
        p.Set(ForeL, -20f * k, 0f, 0f);
        p.Set(ArmR, 30f * k, 0f, 80f * k);
        p.Set(ForeR, -30f * k, 0f, 0f);
        p.Set(Gun, 60f * k, 40f * k, 70f * k);
    }
}
