/*
 * Checks the animator by running small state machines in a TestEngine for a fixed number of frames
 * and reading back states, events, log lines and bone rotations. Machine makes the controller that
 * most of the tests share, and Build puts a controller on a model with one bone and an event log.
 * A frame is 1/60 s of unscaled time, so frame counts stand for times: 30 frames are half a
 * second. Each test makes its own engine before it creates objects and disposes it at the end.
 */
using System.Numerics;
using Hedgerow.Engine.Animation;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Timing;

namespace Hedgerow.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// Sits on the same object as the animator and stamps each event with game time, which
    /// timeScale slows, so a test can check when an event fired as well as how often.
    /// </summary>
    private sealed class EventLog : MonoBehaviour, IAnimationEventReceiver
    {
        public readonly List<(string Name, float Time)> Events = new();
        public void OnAnimationEvent(string name) => Events.Add((name, Time.time));
    }

    // One bone that turns about Y by 360° per pass, so a pose shows the time it was sampled at.
    private static void Spin(float t, Pose p, Animator a) => p.Set(0, 0f, t * 360f, 0f);

    /// <summary>
    /// The model gets a single bone, index 0, which is the one Spin writes. The controller goes in
    /// last, once the bones are bound. No frame has run when this returns, so the caller can still
    /// change settings such as speed or timeScale.
    /// </summary>
    private static (Animator Animator, EventLog Log, Transform Bone) Build(AnimatorController controller)
    {
        var go = new GameObject("Model");
        var bone = new GameObject("Bone", go.transform).transform;
        var log = go.AddComponent<EventLog>();
        var animator = go.AddComponent<Animator>();
        animator.SetBones([bone]);
        animator.runtimeAnimatorController = controller;
        return (animator, log, bone);
    }

    /// <summary>
    /// Idle and Run switch on "speed" with a 0.2 s fade, while Fire can be entered from any state
    /// and cuts in and out without a fade. The two clips come out as well, so that a test can add
    /// events to them before the controller is used.
    /// </summary>
    private static AnimatorController Machine(out AnimationClip loop, out AnimationClip once)
    {
        loop = new AnimationClip("loop", 1f, true, Spin);
        once = new AnimationClip("once", 0.5f, false, Spin);
        var c = new AnimatorController("Test")
            .AddParameter("speed", AnimatorControllerParameterType.Float)
            .AddParameter("shoot", AnimatorControllerParameterType.Trigger);
        var idle = c.AddState("Idle", loop);
        var run = c.AddState("Run", new AnimationClip("run", 1f, true, Spin));
        var fire = c.AddState("Fire", once);
        idle.AddTransition(run).When("speed", AnimatorConditionMode.Greater, 0.1f).Over(0.2f);
        run.AddTransition(idle).When("speed", AnimatorConditionMode.Less, 0.1f).Over(0.2f);
        c.AddAnyStateTransition(fire).When("shoot", AnimatorConditionMode.If).Over(0f);
        // Exit time counts in passes of the clip, so 1 means the end of the 0.5 s "once" clip. No
        // parameter is needed to leave Fire.
        fire.AddTransition(idle).AfterExitTime(1f).Over(0f);
        return c;
    }

    /// <summary>
    /// The cases cover an event in mid-pass at full and slowed time, and the two ends of the clip.
    /// Events at 0 and at 1 fall on the seam between passes, where one could easily be lost or
    /// fired twice.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(0.3f, 0.5f)]
    [InlineData(0.25f, 0f)]
    [InlineData(0.7f, 1f)]
    public void LoopingEvent_FiresOncePerPass_AtItsTime(float timeScale, float eventTime)
    {
        using var t = new TestEngine();
        var controller = Machine(out var loop, out _);
        loop.AddEvent(eventTime, "step");
        var (_, log, _) = Build(controller);
        t.Engine.Time.timeScale = timeScale;

        // 3.75 passes of game time.
        int frames = (int)MathF.Round(3.75f / timeScale * 60f);
        t.RunFrames(frames);

        // In 3.75 passes an event at 0.5 is due at 0.5, 1.5, 2.5 and 3.5, and one at 0 is due at
        // 0, 1, 2 and 3. An event at 1 is due only at the end of a finished pass, so at 1, 2 and
        // 3.
        int expected = eventTime >= 1f ? 3 : 4;
        Assert.Equal(expected, log.Events.Count);
        for (int i = 0; i < log.Events.Count; i++)
        {
            float due = (eventTime >= 1f ? i + 1 : i + eventTime);
            // An event is seen on the first frame at or after its time, so it may be late by one
            // frame of game time, but not early. The 0.001 allows for rounding.
            Assert.InRange(log.Events[i].Time, due - 0.001f, due + 1f / 60f * timeScale + 0.001f);
        }
    }

    [Fact]
    public void OneShotEvent_FiresOnce_AndNotAgainWhileTheStateHoldsItsLastPose()
    {
        using var t = new TestEngine();
        var c = new AnimatorController("Once");
        c.AddState("Die", new AnimationClip("die", 0.5f, false, Spin).AddEvent(0.8f, "fall"));
        var (_, log, _) = Build(c);
        // Three seconds is six times the clip's length, so an event that fired again in the held
        // state would show up.
        t.RunFrames(180);
        Assert.Single(log.Events);
        Assert.Equal("fall", log.Events[0].Name);
    }

    [Fact]
    public void Transition_HappensWhenItsParameterSaysSo_AndCrossFades()
    {
        using var t = new TestEngine();
        var (animator, _, _) = Build(Machine(out _, out _));
        t.RunFrames(30);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        // 0.05 lies under the 0.1 threshold, so a parameter that is set but too small must not
        // start the change.
        animator.SetFloat("speed", 0.05f);
        t.RunFrames(10);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.False(animator.IsInTransition(0));

        // Setting by hash must reach the same parameter that is read by name below.
        animator.SetFloat(Animator.StringToHash("speed"), 1f);
        t.RunFrames(2);
        Assert.True(animator.IsInTransition(0));
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("Run"));
        // The fade lasts 0.2 s, or 12 frames, and 17 have run by the end of this step. Only then
        // does Run count as the current state; during the fade it was the next one.
        t.RunFrames(15);
        Assert.False(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        Assert.Equal(1f, animator.GetFloat("speed"));
    }

    [Fact]
    public void Trigger_IsUsedUpByItsTransition_AndTheOneShotReturnsAfterItsExitTime()
    {
        using var t = new TestEngine();
        var (animator, _, _) = Build(Machine(out _, out _));
        t.RunFrames(5);
        animator.SetTrigger("shoot");
        // One frame is enough because the transition has no fade, and taking it clears the
        // trigger. A trigger left set would send the machine back into Fire later.
        t.RunFrames(1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Fire"));
        Assert.False(animator.GetBool("shoot"));

        t.RunFrames(20);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Fire"), "a 0.5 s clip is not over after 1/3 s");
        // 36 frames after the trigger is 0.6 s, past the 0.5 s clip, so the exit has been taken.
        t.RunFrames(15);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        animator.SetTrigger("shoot");
        // A trigger withdrawn before a frame runs must leave no trace.
        animator.ResetTrigger("shoot");
        t.RunFrames(3);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void DisabledAnimator_FreezesItsPoseAndTime()
    {
        using var t = new TestEngine();
        var (animator, _, bone) = Build(Machine(out _, out _));
        t.RunFrames(20);
        animator.enabled = false;
        // After 20 frames the bone is in mid-turn, and Spin moves it 6° a frame, so even one
        // update while disabled would break the exact comparisons below.
        var pose = bone.localRotation;
        float time = animator.GetCurrentAnimatorStateInfo(0).normalizedTime;
        t.RunFrames(20);
        Assert.Equal(pose, bone.localRotation);
        Assert.Equal(time, animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
        animator.enabled = true;
        t.RunFrames(1);
        Assert.NotEqual(pose, bone.localRotation);
    }

    [Fact]
    public void Speed_ScalesPlayback()
    {
        using var t = new TestEngine();
        var (animator, _, _) = Build(Machine(out _, out _));
        animator.speed = 2f;
        t.RunFrames(30);
        // 30 frames at double speed is 0.5 s × 2, one full pass of the 1 s clip. One frame is
        // worth about 0.033 here, so the range is tighter than a single missed or extra frame.
        Assert.InRange(animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 0.98f, 1.02f);
    }

    [Fact]
    public void UnknownParameter_IsIgnoredAndReportedOnce()
    {
        using var t = new TestEngine();
        var (animator, _, _) = Build(Machine(out _, out _));
        animator.SetFloat("no_such", 1f);
        animator.SetFloat("no_such", 2f);
        // The name exists but is a Float, so this is a different mistake with its own message, and
        // the stored value must stay 0.
        animator.SetBool("speed", true);
        Assert.Equal(0f, animator.GetFloat("no_such"));
        Assert.Equal(0f, animator.GetFloat("speed"));
        Assert.Equal(1, t.Log.Count(m => m.Contains("no parameter")));
        Assert.Equal(1, t.Log.Count(m => m.Contains("is a Float")));
    }

    /// <summary>
    /// The last argument is the part of the 90° turn that should remain: none at full weight, half
    /// at weight 0.5. With a yaw offset it is not used, and the offset itself is the expected
    /// angle.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0.5f, 0f, 0.5f)]
    [InlineData(1f, 30f, 0f)]
    public void AimRig_TurnsTheChestTowardsTheTargetByItsWeightAndOffset(float weight, float yawOffset, float expectedShareLeft)
    {
        using var t = new TestEngine();
        var c = new AnimatorController("Still");
        // The clip writes no bones, so any turn seen in the chest comes from the rig.
        c.AddState("Stand", new AnimationClip("stand", 1f, true, static (_, _, _) => { }));
        var go = new GameObject("Body");
        var spine = new GameObject("Spine", go.transform).transform;
        spine.localPosition = new Vector3(0, 1, 0);
        var chest = new GameObject("Chest", spine).transform;
        chest.localPosition = new Vector3(0, 0.3f, 0);
        var animator = go.AddComponent<Animator>();
        animator.SetBones([spine, chest]);
        animator.runtimeAnimatorController = c;
        var rig = go.AddComponent<AimRig>();
        rig.AddBone(spine, 0.4f);
        rig.AddBone(chest, 1f);
        // The chest sits at height 1 + 0.3 = 1.3, level with the target, so the whole aim is a
        // turn about Y. Turning the spine about Y leaves the chest where it is.
        rig.targetPosition = new Vector3(10f, 1.3f, 0f); // 90° to the right
        rig.weight = weight;
        rig.offset = new Vector3(0f, yawOffset, 0f);
        t.RunFrames(2);

        float angleToTarget = MathUtil.Angle(chest.forward, Vector3.Normalize(rig.targetPosition - chest.position));
        float expected = 90f * expectedShareLeft;
        if (yawOffset != 0f) expected = yawOffset;
        Assert.InRange(angleToTarget, expected - 2f, expected + 2f);

        // The rig has already turned the bones for two frames. One frame without it must bring
        // back the unturned pose, so its turns may not build up from frame to frame.
        rig.weight = 0f;
        t.RunFrames(1);
        Assert.True(MathUtil.Angle(chest.forward, Vector3.UnitZ) < 0.5f, "at weight 0 the clip's pose stands");
    }
}
