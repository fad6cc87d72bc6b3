using System.Numerics;
using Hedgerow.Engine.Animation;
using Hedgerow.Game.Art.Models;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;

namespace Hedgerow.Game.Player;

/// <summary>The shown agent model of the player: the procedural soldier with its camera offsets and hand pivots.</summary>
public sealed class PlayerSoldierModel : MonoBehaviour
{
    public SoldierModel model = null!;
    /// <summary>The cover camera's offset at a right-hand cover.</summary>
    public Vector3 rightCameraOffset = new(0.45f, 0f, 0f);
    /// <summary>The cover camera's offset at a left-hand cover.</summary>
    public Vector3 leftCameraOffset = new(-0.45f, 0f, 0f);
    public Rigidbody? headRigidbody;

    public Animator animator => model.animator;
    public Transform primaryRightWeaponPivot => model.WeaponPivot;
    public Transform primaryLeftWeaponPivot => model.LeftHand;

    /// <summary>Builds the player's soldier under the parent, in the agent's uniform or else the player's.</summary>
    public static PlayerSoldierModel Build(Transform parent, SoldierBuilder.AgentLook? look = null)
    {
        var soldier = look is { } agent ? SoldierBuilder.BuildAgent(agent, parent) : SoldierBuilder.Build(SoldierUniform.Player, parent);
        soldier.SetWeapon(null);
        var item = soldier.gameObject.AddComponent<PlayerSoldierModel>();
        item.model = soldier;
        soldier.gameObject.AddComponent<AnimationEventRelay>();
        return item;
    }
}
