/*
 * Checks when the markers over targets arm, show, retire and die, and how wide the scan test of
 * AimGuide is. Build makes a small cover with one target by hand and gives the marker its own
 * health, kill, mission and state variables, so a test drives it purely by writing values. The
 * order matters: the cover has to begin before a change of player state can show anything, and
 * writes to the state or health variable are what move the marker on.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.LevelManagement;
using Hedgerow.Game.Player;
using Hedgerow.Game.Tutorials;

namespace Hedgerow.Game.Tests.Tutorials;

public sealed class TargetMarkerTests
{
    /// <summary>
    /// A cover with no behaviour of its own: it begins when the test calls Begin, and it never
    /// reports itself done, so no step logic interferes with the marker.
    /// </summary>
    private sealed class TestCover : SubStep
    {
        public override void Init() { }
        public override void Begin() => RaiseBegin();
        public override bool IsDone() => false;
        public override void Arrive() { }
    }

    private sealed record Fixture(TestCover Cover, TargetMarker Marker, IntVariable Health, IntVariable Kills, Variable<CharacterState> State,
        GameObject Pointer, Outline Outline, Transform Mesh);

    /// <summary>
    /// Returns a target under its cover with the outline off. The variables are assigned before the
    /// single frame is run, so the marker finds them in its first frame; a variable swapped in
    /// later could be missed by whatever the marker hooked up by then.
    /// </summary>
    private static Fixture Build(GameTestEngine test, bool enemyMarker, int mission, bool newTutorial)
    {
        var cover = new GameObject("Cover").AddComponent<TestCover>();
        var target = new GameObject("Target", cover.transform);
        var mesh = new GameObject("Mesh", target.transform);
        var outline = mesh.AddComponent<Outline>();
        outline.enabled = false;
        var pointer = new GameObject("Pointer", target.transform);
        TargetMarker marker;
        if (enemyMarker) marker = target.AddComponent<TutorialController>();
        else marker = target.AddComponent<TutorialDummyController>();
        // The training switch exists on the enemy marker alone and the mesh to tip on the dummy
        // alone, so newTutorial has no effect on a dummy built here.
        if (marker is TutorialController c) c.NewTutorialEnabled = new BoolVariable(newTutorial, "NewTutorialEnabled");
        if (marker is TutorialDummyController d) d.meshTransform = mesh.transform;
        var f = new Fixture(cover, marker, new IntVariable(100, "health"), new IntVariable(0, "kills"),
            new Variable<CharacterState>(CharacterState.Running, "state"), pointer, outline, mesh.transform);
        marker.health = f.Health;
        marker.currentKillCount = f.Kills;
        marker.currentMissionIndex = new IntVariable(mission, "mission");
        marker.characterState = f.State;
        marker.headPointer = pointer;
        test.RunFrames(1);
        return f;
    }

    [Fact]
    public void DummyMarker_ShowsInCover_RetiresAfterTheFirstKill_AndTipsOverWhenKilled()
    {
        using var test = new GameTestEngine();
        var f = Build(test, enemyMarker: false, mission: 0, newTutorial: true);
        f.State.Value = CharacterState.Cover;
        // Not armed before its cover begins.
        Assert.Equal(MarkerState.Hidden, f.Marker.State);
        Assert.False(f.Pointer.activeSelf);

        f.Cover.Begin();
        Assert.Equal(MarkerState.Armed, f.Marker.State);
        f.State.Value = CharacterState.Aim;
        Assert.Equal(MarkerState.Shown, f.Marker.State);
        Assert.True(f.Pointer.activeSelf && f.Outline.enabled);
        // Leaving cover hides nothing.
        f.State.Value = CharacterState.Running;
        Assert.True(f.Pointer.activeSelf && f.Outline.enabled);

        // Another target falls: the next change retires the glow, the pointer stays up.
        f.Kills.Value = 1;
        f.State.Value = CharacterState.Cover;
        Assert.Equal(MarkerState.Retired, f.Marker.State);
        Assert.False(f.Outline.enabled);
        Assert.True(f.Pointer.activeSelf);

        f.Health.Value = 0;
        Assert.Equal(MarkerState.Dead, f.Marker.State);
        Assert.False(f.Pointer.activeSelf);
        // The fall is animated, so the angle is read only after 30 frames, and with a tolerance of
        // one degree.
        test.RunFrames(30);
        Assert.Equal(90f, f.Mesh.eulerAngles.X, 1f);
        // A dead target ignores the player from now on.
        f.State.Value = CharacterState.Aim;
        Assert.False(f.Pointer.activeSelf);
    }

    /// <summary>
    /// Each row makes the same two moves, beginning the cover and then putting the player in cover.
    /// The pointer and the outline must agree, both on or both off, unlike after a first kill,
    /// where the pointer outlives the glow.
    /// </summary>
    [Theory]
    // Any mission after the first: retired at the first change, even before a kill.
    [InlineData(false, 3, true, MarkerState.Retired, false)]
    // Mission 0's enemies are marked only while the training level is switched off.
    [InlineData(true, 0, true, MarkerState.Hidden, false)]
    [InlineData(true, 0, false, MarkerState.Shown, true)]
    public void FirstPlayerStateInCover_ByMissionAndSwitch(bool enemyMarker, int mission, bool newTutorial, MarkerState expected, bool pointer)
    {
        using var test = new GameTestEngine();
        var f = Build(test, enemyMarker, mission, newTutorial);
        f.Cover.Begin();
        f.State.Value = CharacterState.Cover;
        Assert.Equal(expected, f.Marker.State);
        Assert.Equal(pointer, f.Pointer.activeSelf);
        Assert.Equal(pointer, f.Outline.enabled);
    }

    [Fact]
    public void DummyKilledBeforeItsTurn_FallsAndStaysDown()
    {
        using var test = new GameTestEngine();
        var f = Build(test, enemyMarker: false, mission: 0, newTutorial: true);
        // The delay is put on after Build, and a frame is run so that it is in place before the
        // cover begins. The kill then lands at once, inside the half second of delay, and the 120
        // frames give a delayed action time to run: if it stood the dummy up again, the angle
        // would no longer be 90.
        var info = f.Marker.gameObject.AddComponent<TutorialDummyInfo>();
        info.delay = 0.5f;
        test.RunFrames(1);
        f.Cover.Begin();
        f.Health.Value = 0;
        test.RunFrames(120);
        Assert.Equal(90f, f.Mesh.eulerAngles.X, 1f);
    }

    /// <summary>
    /// The head is placed 20 units away, turned from straight ahead by the given angle. The cosine
    /// is about 0.9986 at 3 degrees and 0.9976 at 4, so the limit has to lie between the two; the
    /// row with 0 degrees covers a head dead ahead.
    /// </summary>
    [Theory]
    // About 3.6 degrees off the head is the edge of the scan test.
    [InlineData(3f, true)]
    [InlineData(4f, false)]
    [InlineData(0f, true)]
    public void ScanTest_PassesWithinAboutThreeAndAHalfDegrees(float degrees, bool passes)
    {
        using var test = new GameTestEngine();
        var cam = new GameObject("Camera").transform;
        float r = degrees * MathF.PI / 180f;
        var head = new Vector3(MathF.Sin(r), 0f, MathF.Cos(r)) * 20f;
        Assert.Equal(passes, AimGuide.AimDotTo(cam, head) > AimGuide.AimDot);
        // A head at the camera itself never passes.
        Assert.False(AimGuide.AimDotTo(cam, cam.position) > AimGuide.AimDot);
    }
}
