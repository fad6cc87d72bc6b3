/*
 * Checks the models built in code: soldiers with their bones, weapon grips, uniform colours and
 * animations, and the library of templates loaded by path. Poses and transitions come from the
 * animator, so those tests set a state or parameter and run frames before measuring anything. The
 * last test also puts cover on a navigation surface and follows one soldier from running to death.
 */
using System.Numerics;
using Hedgerow.Engine.Animation;
using Hedgerow.Game.Art.Models;
using Hedgerow.Engine.Navigation;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Game.Tests.Art;

public sealed class ModelTests
{
    /// <summary>
    /// Sits on the soldier's own object, where the animator delivers its clip events, and counts
    /// run steps while ignoring events with other names.
    /// </summary>
    private sealed class StepCounter : MonoBehaviour, IAnimationEventReceiver
    {
        public int Steps;
        public void OnAnimationEvent(string name)
        {
            if (name == SoldierAnimations.RunStep) Steps++;
        }
    }

    [Theory]
    [InlineData(SoldierUniform.Player)]
    [InlineData(SoldierUniform.Enemy)]
    [InlineData(SoldierUniform.Ally)]
    public void Soldier_HasANamedHeadAndTorso_AndPartsOnItsOwnBones(SoldierUniform uniform)
    {
        using var t = new GameTestEngine();
        var soldier = SoldierBuilder.Build(uniform);
        Assert.Contains("head", soldier.Head.gameObject.name, StringComparison.OrdinalIgnoreCase);
        Assert.Contains(soldier.Parts, p => p.Transform == soldier.Head && p.Shape == Shape.Sphere);
        Assert.Contains(soldier.Parts, p => p.Transform == soldier.Torso);
        foreach (var part in soldier.Parts)
        {
            // A part that isn't under the bone it names would stay behind when the animation moves
            // that bone.
            Assert.True(part.Transform.IsChildOf(soldier.Bone(part.Bone)), part.Name);
            Assert.True(part.Size.X > 0f && part.Size.Y > 0f && part.Size.Z > 0f, part.Name);
        }
        Assert.NotNull(soldier.Weapon);
        Assert.True(soldier.Weapon!.transform.IsChildOf(soldier.WeaponPivot));
        Assert.Same(soldier.animator, soldier.GetComponent<Animator>());
    }

    /// <summary>
    /// The number is used as a switch and not as a distance: above zero the right hand must be
    /// within 3 cm of the grip, and at zero more than 10 cm away.
    /// </summary>
    [Theory]
    [InlineData("Idle", 1f)]
    [InlineData("Aim", 1f)]
    [InlineData("Death", 0f)]
    public void Hands_HoldTheWeaponGrips_WhileTheClipSaysSo(string state, float held)
    {
        using var t = new GameTestEngine();
        var soldier = SoldierBuilder.Build(SoldierUniform.Player);
        soldier.animator.Play(state);
        // Time for the pose to settle, and for the falling body to let go of the weapon.
        t.RunFrames(70);
        var grip = soldier.Weapon!.transform.Find("GripRight")!;
        float gap = Vector3.Distance(soldier.RightHand.position, grip.position);
        if (held > 0f) Assert.True(gap < 0.03f, $"right hand is {gap:F3} m from the grip");
        else Assert.True(gap > 0.1f, "a dead soldier lets go");
    }

    [Fact]
    public void Uniforms_AreTellApart()
    {
        using var t = new GameTestEngine();
        // The torso colour stands for the uniform; two sides sharing one would bring the distinct
        // count below three.
        var colours = new[] { SoldierUniform.Player, SoldierUniform.Enemy, SoldierUniform.Ally }
            .Select(u => SoldierBuilder.Build(u).Torso.GetComponent<ShapeRenderer>()!.color)
            .Distinct()
            .Count();
        Assert.Equal(3, colours);
    }

    /// <summary>
    /// Lists the library's paths, so a newly added model is tested without an edit here and a
    /// failure names the path that broke.
    /// </summary>
    public static TheoryData<string> ModelPaths()
    {
        var data = new TheoryData<string>();
        foreach (var (path, _) in ModelLibrary.All) data.Add(path);
        return data;
    }

    [Theory]
    [MemberData(nameof(ModelPaths))]
    public void EveryModel_LoadsAsATemplateAndBuildsSomethingToSee(string path)
    {
        using var t = new GameTestEngine();
        ModelLibrary.Register(t.Engine.Resources);
        var template = t.Engine.Resources.Load<Template>(path);
        Assert.NotNull(template);
        var go = template!.Instantiate(new Vector3(1, 0, 2), Quaternion.Identity);
        Assert.NotEmpty(go.GetComponentsInChildren<ShapeRenderer>());
        // Frames are run before the log is read, so warnings raised by updates count as well as
        // those from building.
        t.RunFrames(2);
        Assert.DoesNotContain(t.Log.Lines, l => l.Level >= Hedgerow.Engine.Logging.LogLevel.Warning);
    }

    [Fact]
    public void RunningSoldier_StepsTwicePerStride_AndCoversBlockTheWay()
    {
        using var t = new GameTestEngine();
        new GameObject("Ground").AddComponent<NavMeshSurface>().size = new Vector2(20f, 20f);
        var bags = EnvironmentModels.Sandbags(null);
        // The bags are put in place before the first frame, so that the grid read after it already
        // has them as an obstacle.
        bags.transform.position = new Vector3(0f, 0f, 3f);
        var soldier = SoldierBuilder.Build(SoldierUniform.Enemy);
        var steps = soldier.gameObject.AddComponent<StepCounter>();
        t.RunFrames(1);
        Assert.False(NavWorld.Current.Grid!.IsWalkable(new Vector3(0f, 0f, 3f)));

        soldier.animator.SetFloat("speed", 1f);
        // Lets the animator reach the run state first, so the steps counted below come from steady
        // running.
        t.RunFrames(10);
        Assert.True(soldier.animator.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        int before = steps.Steps;
        // Three clip lengths at 60 frames a second with two steps each make 6. One more or less is
        // allowed because the count can begin and end in mid-stride.
        t.RunFrames((int)(SoldierAnimations.Run.length * 60f * 3f));
        Assert.InRange(steps.Steps - before, 5, 7);

        // Speed is still 1 here, so death has to win over running without the caller stopping the
        // soldier first.
        soldier.animator.SetBool("dead", true);
        t.RunFrames(120);
        Assert.True(soldier.animator.GetCurrentAnimatorStateInfo(0).IsName("Death"));
        Assert.True(soldier.Head.position.Y < 0.6f, "a dead soldier lies on the ground");
    }
}
