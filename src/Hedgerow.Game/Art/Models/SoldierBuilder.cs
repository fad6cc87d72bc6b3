/*
 * Assembles a soldier from a tree of joints, coloured shapes hung on them, and the animator, aim
 * rig and arm solvers that move the joints. Both public entry points end in the private Build,
 * which takes the uniform, the palette and an optional headgear. Order counts there: joints fill
 * the bones array, Part looks its joint up in that array, the arm loop creates the hands, and only
 * then are the animator, solvers and weapon connected. SoldierModel holds the references to the
 * finished pieces.
 */
using System.Numerics;
using Hedgerow.Engine.Animation;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Game.Art.Models;

/// <summary>Builds soldiers from primitives on a joint hierarchy, posed by an animator.</summary>
public static class SoldierBuilder
{
    public static readonly Color Skin = Color.Hex("#D6AE86");
    public static readonly Color Boots = Color.Hex("#35291F");
    public static readonly Color Webbing = Color.Hex("#4B3D2B");

    /// <summary>
    /// Kit colours the belt, pouches and strap. Skin and boots don't vary between uniforms, so they
    /// aren't part of it.
    /// </summary>
    private readonly record struct Palette(Color Tunic, Color Trousers, Color Helmet, Color Kit);

    /// <summary>An agent's own look over the player's cut: tunic, trousers and headgear colours, and the headgear.</summary>
    public readonly record struct AgentLook(Color Tunic, Color Trousers, Color Helmet, SoldierHeadgear Headgear);

    /// <summary>
    /// The last case serves the player and also any value not named above it.
    /// </summary>
    private static Palette Colours(SoldierUniform u) => u switch
    {
        SoldierUniform.Enemy => new(Color.Hex("#6E7468"), Color.Hex("#5E635A"), Color.Hex("#555B54"), Color.Hex("#3E3A32")),
        SoldierUniform.Ally => new(Color.Hex("#A8915C"), Color.Hex("#927C4C"), Color.Hex("#76703F"), Color.Hex("#6D5B3A")),
        _ => new(Color.Hex("#5C6B3B"), Color.Hex("#4F5C33"), Color.Hex("#4A5630"), Color.Hex("#5E4E33")),
    };

    /// <summary>Builds a soldier in the uniform with the given weapon (a rifle when null) under the parent.</summary>
    public static SoldierModel Build(SoldierUniform uniform, Transform? parent = null, GameObject? weapon = null) =>
        Build(uniform, Colours(uniform), null, parent, weapon);

    /// <summary>An agent: the player's soldier in the agent's colours and headgear.</summary>
    public static SoldierModel BuildAgent(AgentLook look, Transform? parent = null, GameObject? weapon = null)
    {
        // AgentLook has no kit colour, so the player's is used.
        var kit = Colours(SoldierUniform.Player).Kit;
        // The Player uniform also gives an agent the player's state machine and root name.
        return Build(SoldierUniform.Player, new Palette(look.Tunic, look.Trousers, look.Helmet, kit), look.Headgear, parent, weapon);
    }

    /// <summary>
    /// A null headgear selects the uniform's own helmet, and a null weapon a rifle.
    /// </summary>
    private static SoldierModel Build(SoldierUniform uniform, Palette p, SoldierHeadgear? headgear, Transform? parent, GameObject? weapon)
    {
        var root = new GameObject(uniform switch
        {
            SoldierUniform.Enemy => "Enemy Soldier",
            SoldierUniform.Ally => "Ally Soldier",
            _ => "Player Soldier",
        }, parent);
        var model = root.AddComponent<SoldierModel>();
        model.uniform = uniform;
        // One slot per SoldierBone, indexed by the enum's value. A new bone needs a larger array
        // and its own Joint call.
        var bones = new Transform[13];
        // The model shares this array, so the joints stored in it later are visible there too.
        model.bones = bones;

        // Creates a joint and files it under its bone number. The position is relative to the
        // parent joint, so parents have to be made before their children.
        Transform Joint(SoldierBone b, Transform under, Vector3 at)
        {
            var go = new GameObject(b.ToString(), under);
            go.transform.localPosition = at;
            bones[(int)b] = go.transform;
            return go.transform;
        }

        // Hangs a shape on a joint that already exists. Unless collider is false, it also records
        // a BodyPart with the same shape and size, so the collision volume matches what is drawn;
        // small trim such as the belt, nose and hands stays out.
        ShapeRenderer Part(string name, SoldierBone bone, Shape shape, Color color, Vector3 at, Vector3 size, bool collider = true)
        {
            var r = ShapeRenderer.AddPart(bones[(int)bone], name, shape, color, at, size);
            if (collider) model.parts.Add(new BodyPart(name, r.transform, shape, size, Vector3.Zero, bone));
            return r;
        }

        // The root lies at the feet. Adding up the offsets puts the spine at 1.05, the chest at
        // 1.29, the head joint at 1.59 and the shoulders at 1.49.
        var hips = Joint(SoldierBone.Hips, root.transform, new Vector3(0f, 0.95f, 0f));
        // Anchored to the hips, not the root, so the shadow follows the body when a clip moves it.
        root.AddComponent<BlobShadow>().anchor = hips;
        var spine = Joint(SoldierBone.Spine, hips, new Vector3(0f, 0.1f, 0f));
        var chest = Joint(SoldierBone.Chest, spine, new Vector3(0f, 0.24f, 0f));
        var head = Joint(SoldierBone.Head, chest, new Vector3(0f, 0.3f, 0f));
        var armL = Joint(SoldierBone.UpperArmLeft, chest, new Vector3(-0.23f, 0.2f, 0f));
        var foreL = Joint(SoldierBone.LowerArmLeft, armL, new Vector3(0f, -0.29f, 0f));
        var armR = Joint(SoldierBone.UpperArmRight, chest, new Vector3(0.23f, 0.2f, 0f));
        var foreR = Joint(SoldierBone.LowerArmRight, armR, new Vector3(0f, -0.29f, 0f));
        // The hip joint is at 0.91 and the knee at 0.46. The boot, centred 0.42 below the knee and
        // 0.1 high, ends at -0.01, about ground level, so a change to the leg lengths needs a
        // matching hip height.
        var legL = Joint(SoldierBone.UpperLegLeft, hips, new Vector3(-0.11f, -0.04f, 0f));
        Joint(SoldierBone.LowerLegLeft, legL, new Vector3(0f, -0.45f, 0f));
        var legR = Joint(SoldierBone.UpperLegRight, hips, new Vector3(0.11f, -0.04f, 0f));
        Joint(SoldierBone.LowerLegRight, legR, new Vector3(0f, -0.45f, 0f));
        // The weapon joint belongs to the chest, not to a hand: the gun turns with the upper body,
        // and the arm solvers bring the hands to it.
        Joint(SoldierBone.Weapon, chest, new Vector3(0.1f, 0.08f, 0.2f));

        Part("Pelvis", SoldierBone.Hips, Shape.Box, p.Trousers, new Vector3(0f, 0f, 0f), new Vector3(0.34f, 0.2f, 0.22f));
        Part("Belt", SoldierBone.Hips, Shape.Box, p.Kit, new Vector3(0f, 0.1f, 0f), new Vector3(0.36f, 0.06f, 0.24f), false);
        Part("Abdomen", SoldierBone.Spine, Shape.Box, p.Tunic, new Vector3(0f, 0.1f, 0f), new Vector3(0.32f, 0.22f, 0.21f));
        var torso = Part("Torso", SoldierBone.Chest, Shape.Box, p.Tunic, new Vector3(0f, 0.1f, 0f), new Vector3(0.4f, 0.3f, 0.25f));
        model.Torso = torso.transform;
        Part("Pouches", SoldierBone.Chest, Shape.Box, p.Kit, new Vector3(0f, -0.02f, 0.13f), new Vector3(0.3f, 0.08f, 0.05f), false);
        Part("Strap", SoldierBone.Chest, Shape.Box, p.Kit, new Vector3(0f, 0.1f, 0.127f), new Vector3(0.05f, 0.3f, 0.02f), false)
            .localRotation = MathUtil.Euler(0f, 0f, 35f);
        Part("Neck", SoldierBone.Head, Shape.Cylinder, Skin, new Vector3(0f, -0.04f, 0f), new Vector3(0.1f, 0.05f, 0.1f), false);
        var headPart = Part("Head", SoldierBone.Head, Shape.Sphere, Skin, new Vector3(0f, 0.1f, 0.01f), new Vector3(0.22f, 0.25f, 0.23f));
        model.Head = headPart.transform;
        Part("Nose", SoldierBone.Head, Shape.Box, Skin.Shaded(0.92f), new Vector3(0f, 0.09f, 0.12f), new Vector3(0.04f, 0.06f, 0.04f), false);
        // Tests for null while unwrapping: agents have a headgear of their own, the plain uniforms
        // don't.
        if (headgear is { } agentHeadgear) AddHeadgear(bones[(int)SoldierBone.Head], agentHeadgear, p.Helmet);
        else AddHelmet(bones[(int)SoldierBone.Head], uniform, p.Helmet);

        // The side only chooses names and which hand of the model is set; the arms' own offsets
        // are the same, since the shoulder joints already hold the left and right positions.
        foreach (var (upper, lower, side) in new[] { (SoldierBone.UpperArmLeft, SoldierBone.LowerArmLeft, -1f), (SoldierBone.UpperArmRight, SoldierBone.LowerArmRight, 1f) })
        {
            string s = side < 0f ? "L" : "R";
            Part($"UpperArm.{s}", upper, Shape.Capsule, p.Tunic, new Vector3(0f, -0.14f, 0f), new Vector3(0.11f, 0.14f, 0.11f));
            Part($"LowerArm.{s}", lower, Shape.Capsule, p.Tunic, new Vector3(0f, -0.12f, 0f), new Vector3(0.1f, 0.12f, 0.1f));
            Part($"Hand.{s}", lower, Shape.Sphere, Skin, new Vector3(0f, -0.27f, 0f), new Vector3(0.08f, 0.09f, 0.08f), false);
            // An empty marker at the end of the forearm, used as the end point of the arm solver.
            // It must exist before the Arm calls below read it from the model.
            var hand = new GameObject(side < 0f ? "LeftHand" : "RightHand", bones[(int)lower]);
            hand.transform.localPosition = new Vector3(0f, -0.28f, 0f);
            if (side < 0f) model.LeftHand = hand.transform;
            else model.RightHand = hand.transform;
        }
        // The legs get no end markers because no solver drives them; the clips alone place the
        // feet.
        foreach (var (upper, lower, s) in new[] { (SoldierBone.UpperLegLeft, SoldierBone.LowerLegLeft, "L"), (SoldierBone.UpperLegRight, SoldierBone.LowerLegRight, "R") })
        {
            Part($"UpperLeg.{s}", upper, Shape.Capsule, p.Trousers, new Vector3(0f, -0.22f, 0f), new Vector3(0.15f, 0.22f, 0.15f));
            Part($"LowerLeg.{s}", lower, Shape.Capsule, p.Trousers, new Vector3(0f, -0.2f, 0f), new Vector3(0.12f, 0.19f, 0.12f));
            Part($"Boot.{s}", lower, Shape.Box, Boots, new Vector3(0f, -0.42f, 0.04f), new Vector3(0.12f, 0.1f, 0.24f));
        }

        var animator = root.AddComponent<Animator>();
        // Comes after the Joint calls, so that the animator receives an array with its joints
        // filled in.
        animator.SetBones(bones);
        // Agents also count as Player here; enemies and allies share the machine that idles until
        // the alarm.
        animator.runtimeAnimatorController = uniform == SoldierUniform.Player ? SoldierAnimations.PlayerController : SoldierAnimations.AIController;
        model.animator = animator;
        var rig = root.AddComponent<AimRig>();
        // The spine gets 0.35 against 1 for the chest and head, so the lower back turns less than
        // what sits above it.
        rig.AddBone(spine, 0.35f);
        rig.AddBone(chest, 1f);
        rig.AddBone(head, 1f);
        model.aimRig = rig;
        // The poles point outwards and down, with opposite X for the two arms, so that each elbow
        // bends away from the body. The curve index ties each solver to the matching hand weight
        // that the clips write.
        model.rightArm = Arm(root, armR, foreR, model.RightHand, chest, new Vector3(1f, -1f, -0.4f), SoldierAnimations.RightHandCurve);
        model.leftArm = Arm(root, armL, foreL, model.LeftHand, chest, new Vector3(-1f, -1.3f, 0f), SoldierAnimations.LeftHandCurve);
        // Last, so that the model already has its bones, hands and arm solvers when it receives
        // the weapon. The default rifle is built without a parent.
        model.SetWeapon(weapon ?? WeaponModels.Rifle(null));
        return model;
    }

    private static TwoBoneIK Arm(GameObject root, Transform upper, Transform lower, Transform hand, Transform chest, Vector3 pole, int curve)
    {
        var ik = root.AddComponent<TwoBoneIK>();
        ik.upper = upper;
        ik.lower = lower;
        ik.end = hand;
        // The pole is given in the chest's space, so the elbow direction turns with the upper
        // body.
        ik.poleSpace = chest;
        ik.pole = pole;
        // Index into Pose.curves, not a weight; the clip decides from moment to moment how
        // strongly this hand is held.
        ik.curve = curve;
        return ik;
    }

    /// <summary>
    /// Positions are relative to the head joint, whose drawn sphere is centred at 0.1. The shapes
    /// are added directly, not through Part, so they get no BodyPart entry.
    /// </summary>
    private static void AddHeadgear(Transform head, SoldierHeadgear headgear, Color c)
    {
        switch (headgear)
        {
            case SoldierHeadgear.Paratrooper:
                // A rounder, closer helmet with a chin strap.
                ShapeRenderer.AddPart(head, "Helmet", Shape.Sphere, c, new Vector3(0f, 0.17f, 0f), new Vector3(0.26f, 0.21f, 0.27f));
                ShapeRenderer.AddPart(head, "ChinStrap", Shape.Box, c.Shaded(0.6f), new Vector3(0f, 0.02f, 0.06f), new Vector3(0.24f, 0.02f, 0.02f));
                break;
            case SoldierHeadgear.Cap:
                // A field cap with its peak over the eyes.
                ShapeRenderer.AddPart(head, "Cap", Shape.Cylinder, c, new Vector3(0f, 0.2f, 0f), new Vector3(0.24f, 0.06f, 0.25f));
                ShapeRenderer.AddPart(head, "Peak", Shape.Box, c.Shaded(0.8f), new Vector3(0f, 0.17f, 0.13f), new Vector3(0.18f, 0.015f, 0.08f));
                break;
            case SoldierHeadgear.Beret:
                // A beret pulled to one side.
                var beret = ShapeRenderer.AddPart(head, "Beret", Shape.Sphere, c, new Vector3(0.03f, 0.2f, 0f), new Vector3(0.27f, 0.08f, 0.26f));
                // Tilts the flat sphere about the Z axis, which together with the 0.03 sideways
                // offset makes it sit askew.
                beret.transform.localRotation = MathUtil.Euler(0f, 0f, -12f);
                break;
            default:
                // Any other headgear falls back to the player's helmet, in the agent's colour.
                AddHelmet(head, SoldierUniform.Player, c);
                break;
        }
    }

    /// <summary>
    /// Like the headgear, helmets are drawn only and add no BodyPart. The default case serves the
    /// player and the fallback from AddHeadgear.
    /// </summary>
    private static void AddHelmet(Transform head, SoldierUniform uniform, Color c)
    {
        switch (uniform)
        {
            case SoldierUniform.Enemy:
                // Deep helmet with a flared skirt over the neck.
                ShapeRenderer.AddPart(head, "Helmet", Shape.Sphere, c, new Vector3(0f, 0.16f, 0f), new Vector3(0.27f, 0.22f, 0.29f));
                ShapeRenderer.AddPart(head, "HelmetSkirt", Shape.Cylinder, c.Shaded(0.9f), new Vector3(0f, 0.1f, -0.01f), new Vector3(0.3f, 0.035f, 0.31f));
                break;
            case SoldierUniform.Ally:
                // Shallow bowl with a wide brim.
                ShapeRenderer.AddPart(head, "Helmet", Shape.Sphere, c, new Vector3(0f, 0.2f, 0f), new Vector3(0.25f, 0.14f, 0.26f));
                ShapeRenderer.AddPart(head, "HelmetBrim", Shape.Cylinder, c.Shaded(0.9f), new Vector3(0f, 0.18f, 0f), new Vector3(0.38f, 0.012f, 0.38f));
                break;
            default:
                ShapeRenderer.AddPart(head, "Helmet", Shape.Sphere, c, new Vector3(0f, 0.18f, 0f), new Vector3(0.27f, 0.19f, 0.28f));
                ShapeRenderer.AddPart(head, "HelmetRim", Shape.Cylinder, c.Shaded(0.88f), new Vector3(0f, 0.14f, 0.01f), new Vector3(0.3f, 0.015f, 0.31f));
                ShapeRenderer.AddPart(head, "HelmetNet", Shape.Sphere, Color.Hex("#3D4A28"), new Vector3(0f, 0.215f, 0f), new Vector3(0.2f, 0.08f, 0.2f));
                break;
        }
    }
}
