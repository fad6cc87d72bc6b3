/*
 * Checks when a soldier's body parts can be hit, and that copied bones keep up with the animation.
 * Hittability is read from the tags on the ragdoll's colliders: they stay untagged while the
 * soldier's step has not begun and take the target tag once it has, or soon after building when he
 * has no step. The bone test pairs two model bones with plain transforms and compares them after
 * each frame of movement.
 */
using System.Numerics;
using Hedgerow.Engine.Navigation;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using Hedgerow.Game.Art.Effects;
using Hedgerow.Game.Art.Models;
using Hedgerow.Game.Enemy;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.LevelManagement;
using Hedgerow.Game.Props;

namespace Hedgerow.Game.Tests.Props;

public sealed class RagdollAndBoneTests : IDisposable
{
    private readonly GameTestEngine _game = new(shippedContent: true);

    public RagdollAndBoneTests()
    {
        new GameObject("LoginScene objects").AddComponent<GlobalBinder>();
        EffectLibrary.Register();
        NavMesh.Build(Vector3.Zero, new Vector2(30f, 30f));
    }

    public void Dispose() => _game.Dispose();

    private static List<Collider> BodyParts(EnemyController enemy) => enemy.GetComponent<RagdollController>()!.bodyParts;

    [Fact]
    public void ASoldierOfAStepNotBegun_CannotBeHit_UntilItBegins()
    {
        var step = new GameObject("Step").AddComponent<LevelStep>();
        // Parenting the soldier to the step is what ties him to its beginning; the tests that pass
        // null get a soldier who waits for none.
        var enemy = EnemyBuilder.Build(EnemyKind.Rifleman, step.transform);
        enemy.transform.position = new Vector3(0f, 0f, 10f);
        _game.RunFrames(2);

        Assert.NotEmpty(BodyParts(enemy));
        Assert.All(BodyParts(enemy), c => Assert.Equal(RagdollController.UntaggedTag, c.tag));
        // The cast runs along Z at chest height toward the soldier 10 away. It may strike
        // something or nothing; only a collider with the target tag would fail the test.
        Assert.False(Hedgerow.Engine.Physics.Physics.SphereCast(new Vector3(0f, 1.2f, 0f), 0.03f, Vector3.UnitZ, out var early, 30f, EnemyBuilder.ShotMask)
            && early.collider.CompareTag(EnemyBuilder.TargetTag));

        step.Begin();
        _game.RunFrames(1);

        Assert.All(BodyParts(enemy), c => Assert.Equal(EnemyBuilder.TargetTag, c.tag));
        Assert.True(enemy.GetComponent<RagdollController>()!.IsHittable);
    }

    [Fact]
    public void ASoldierBroughtInOutsideAStep_IsHittableAtOnce()
    {
        var enemy = EnemyBuilder.Build(EnemyKind.Officer, null);
        _game.RunFrames(2);
        Assert.All(BodyParts(enemy), c => Assert.Equal(EnemyBuilder.TargetTag, c.tag));
    }

    [Fact]
    public void TheBoneFollower_HoldsTheAnimatedPoseOfItsSource_EveryFrame()
    {
        var enemy = EnemyBuilder.Build(EnemyKind.Rifleman, null);
        var model = enemy.GetComponent<EnemyBodyController>()!.model!;
        var head = model.Bone(SoldierBone.Head);
        var hand = model.Bone(SoldierBone.LowerArmRight);
        var follower = new GameObject("Follower").AddComponent<ModelBoneReference>();
        var headCopy = new GameObject("Head copy").transform;
        var handCopy = new GameObject("Hand copy").transform;
        follower.references.Add(new ReferencePair { source = head, reference = headCopy });
        follower.references.Add(new ReferencePair { source = hand, reference = handCopy });
        model.animator.SetFloat("speed", 3f);

        var first = hand.position;
        float moved = 0f;
        for (int i = 0; i < 40; i++)
        {
            _game.RunFrames(1);
            // Keeps the greatest distance from the starting place, because a looping animation may
            // be back near its start on the last frame. Without proof of movement, a follower that
            // copied the pose only once would pass.
            moved = MathF.Max(moved, Vector3.Distance(first, hand.position));
            Assert.True(Vector3.Distance(head.position, headCopy.position) < 1e-5f, $"frame {i}: head copy {headCopy.position}, head {head.position}");
            Assert.True(Vector3.Distance(hand.position, handCopy.position) < 1e-5f, $"frame {i}: hand copy off");
            // A dot product near 1 means nearly the same rotation. The opposite quaternion
            // describes the same turn but gives -1, so the copy must keep the sign too.
            Assert.True(Quaternion.Dot(hand.rotation, handCopy.rotation) > 0.99999f);
        }
        Assert.True(moved > 0.01f, "the animation never moved the hand");
    }
}
