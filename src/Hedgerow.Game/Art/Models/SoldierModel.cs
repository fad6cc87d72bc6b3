using System.Numerics;
using Hedgerow.Engine.Animation;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Game.Art.Models;

/// <summary>The joints of a procedural soldier, in the animator's bone order.</summary>
public enum SoldierBone
{
    Hips,
    Spine,
    Chest,
    Head,
    UpperArmLeft,
    LowerArmLeft,
    UpperArmRight,
    LowerArmRight,
    UpperLegLeft,
    LowerLegLeft,
    UpperLegRight,
    LowerLegRight,
    Weapon,
}

/// <summary>Which army a soldier's colours belong to.</summary>
public enum SoldierUniform
{
    /// <summary>The player: olive.</summary>
    Player,
    /// <summary>The enemy: field grey.</summary>
    Enemy,
    /// <summary>An ally: khaki.</summary>
    Ally,
}

/// <summary>What an agent wears on the head.</summary>
public enum SoldierHeadgear
{
    Helmet,
    Paratrooper,
    Cap,
    Beret,
}

/// <summary>One drawn piece of a soldier's body, with the shape and size a collider would need.</summary>
public sealed record BodyPart(string Name, Transform Transform, Shape Shape, Vector3 Size, Vector3 Center, SoldierBone Bone);

/// <summary>The root of a procedural soldier: its bones, body parts, hands, weapon, animator and aim rig.</summary>
public sealed class SoldierModel : Behaviour
{
    internal readonly List<BodyPart> parts = new();
    internal Transform[] bones = [];

    public SoldierUniform uniform { get; internal set; }
    /// <summary>The head part (its object's name contains "Head").</summary>
    public Transform Head { get; internal set; } = null!;
    /// <summary>The torso part.</summary>
    public Transform Torso { get; internal set; } = null!;
    public Transform Hips => bones[(int)SoldierBone.Hips];
    /// <summary>Every body part, head and torso included.</summary>
    public IReadOnlyList<BodyPart> Parts => parts;
    /// <summary>The joints in <see cref="SoldierBone"/> order.</summary>
    public IReadOnlyList<Transform> Bones => bones;
    public Transform RightHand { get; internal set; } = null!;
    public Transform LeftHand { get; internal set; } = null!;
    /// <summary>The joint the weapon in the hands hangs on.</summary>
    public Transform WeaponPivot => bones[(int)SoldierBone.Weapon];
    public GameObject? Weapon { get; private set; }
    public Animator animator { get; internal set; } = null!;
    internal TwoBoneIK? rightArm;
    internal TwoBoneIK? leftArm;
    public AimRig aimRig { get; internal set; } = null!;

    public Transform Bone(SoldierBone bone) => bones[(int)bone];

    /// <summary>Puts a weapon model in the hands, replacing the one held (which is destroyed).</summary>
    public void SetWeapon(GameObject? weapon)
    {
        if (Weapon != null && Weapon != weapon) Destroy(Weapon);
        Weapon = weapon;
        if (weapon == null)
        {
            if (rightArm != null) rightArm.target = null;
            if (leftArm != null) leftArm.target = null;
            return;
        }
        weapon.transform.SetParent(WeaponPivot, false);
        weapon.transform.localPosition = Vector3.Zero;
        weapon.transform.localRotation = Quaternion.Identity;
        if (rightArm != null) rightArm.target = weapon.transform.Find("GripRight");
        if (leftArm != null) leftArm.target = weapon.transform.Find("GripLeft");
    }
}
