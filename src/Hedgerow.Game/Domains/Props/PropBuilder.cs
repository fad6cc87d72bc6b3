using System.Numerics;
using Hedgerow.Engine.Effects;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Art;
using Hedgerow.Game.Art.Effects;
using Hedgerow.Game.Art.Models;
using Hedgerow.Game.Scripts;
using Resources = Hedgerow.Engine.Resources.Resources;

namespace Hedgerow.Game.Props;

/// <summary>A prop as a level places it.</summary>
public sealed class PropData
{
    /// <summary>One of <see cref="PropBuilder.Types"/>.</summary>
    public string type = PropBuilder.ExplosiveBarrel;
    public Vector3 position;
    public float yaw;
}

/// <summary>Builds the props of a level: the model, its colliders, health and the component that makes it react.</summary>
public static class PropBuilder
{
    public const string ExplosiveBarrel = "ExplosiveBarrel";
    public const string Car = "Car";
    public const string BreakableWall = "BreakableWall";
    public const string Crate = "Crate";
    public const string Jerrycan = "Jerrycan";
    public const string AmmoBox = "AmmoBox";
    public const string ToxicBarrel = "ToxicBarrel";
    public const string FuelDump = "FuelDump";

    public static readonly IReadOnlyList<string> Types = [ExplosiveBarrel, Car, FuelDump, BreakableWall, Crate, Jerrycan, AmmoBox, ToxicBarrel];

    public const int BarrelHealth = 30;
    public const int BarrelDamage = 400;
    public const int CarHealth = 160;
    public const int CarDamage = 500;
    public const int FuelDumpHealth = 90;
    public const int FuelDumpDamage = 450;
    public const int GasDamage = 30;

    /// <summary>The prop, or none (logged) for an unknown type.</summary>
    public static GameObject? Build(PropData data, Transform? parent)
    {
        var rotation = MathUtil.Euler(0f, data.yaw, 0f);
        GameObject? go = data.type switch
        {
            ExplosiveBarrel => BuildBarrel(parent),
            Car => BuildCar(parent),
            FuelDump => BuildFuelDump(parent),
            BreakableWall => BuildWall(parent),
            Crate => BuildCrate(parent),
            Jerrycan => BuildLoose(parent, "Models/Props/Jerrycan", new Vector3(0.34f, 0.5f, 0.18f)),
            AmmoBox => BuildLoose(parent, "Models/Props/AmmoBox", new Vector3(0.44f, 0.3f, 0.24f)),
            ToxicBarrel => BuildToxicBarrel(parent),
            _ => null,
        };
        if (go == null)
        {
            Logger.For<PropData>().Error($"A level places the prop type \"{data.type}\", which does not exist; it is left out");
            return null;
        }
        go.transform.SetPositionAndRotation(data.position, rotation);
        return go;
    }

    private static GameObject Model(string path, Transform? parent) =>
        Resources.Load<Template>(path)?.Instantiate(parent) ?? new GameObject(path, parent);

    private static T Shape<T>(GameObject owner, string name, Vector3 center, string tag) where T : Collider, new()
    {
        var go = new GameObject(name, owner.transform) { tag = tag, layer = GameLayers.Prop };
        go.transform.localPosition = center;
        return go.AddComponent<T>();
    }

    private static DamageReceiver Health(GameObject go, int health, string tag)
    {
        go.tag = tag;
        var r = go.AddComponent<DamageReceiver>();
        r.health = new IntVariable(health, "health");
        return r;
    }

    private static ParticleSystem? StoppedEffect(string path, Transform parent, Vector3 at)
    {
        var fx = Resources.Load<Template>(path)?.Instantiate(parent);
        if (fx == null) return null;
        fx.transform.localPosition = at;
        var ps = fx.GetComponent<ParticleSystem>();
        ps?.Stop(true, true);
        // The particle room of it and its parts now, not on the first burn: emitting none draws no random number.
        foreach (var part in fx.GetComponentsInChildren<ParticleSystem>(true)) part.Emit(0);
        return ps;
    }

    private static GameObject BuildBarrel(Transform? parent)
    {
        var go = Model("Models/Props/ExplosiveBarrel", parent);
        Health(go, BarrelHealth, "ActiveEnvironment");
        var c = Shape<CapsuleCollider>(go, "Barrel collider", new Vector3(0f, 0.45f, 0f), "ActiveEnvironment");
        c.radius = 0.3f;
        c.height = 0.9f;
        var trigger = Blast(go, "Barrel Explosion", new Vector3(0f, 0.5f, 0f), BarrelDamage, 3.5f, 900f, 2f);
        var barrel = go.AddComponent<Barrel>();
        barrel.explosionObject = trigger.gameObject;
        barrel.explosionTrigger = trigger;
        return go;
    }

    /// <summary>A blast under the prop that shakes the camera and slows the world for a moment.</summary>
    private static ExplosionTrigger Blast(GameObject owner, string name, Vector3 at, int damage, float radius, float force, float shake)
    {
        var blast = new GameObject(name, owner.transform);
        blast.transform.localPosition = at;
        var trigger = blast.AddComponent<ExplosionTrigger>();
        trigger.damage = damage;
        trigger.radius = radius;
        trigger.force = force;
        trigger.useCameraShake = true;
        trigger.cameraShakeIntensity = shake;
        trigger.useSlowMo = true;
        return trigger;
    }

    private static GameObject BuildCar(Transform? parent)
    {
        var go = Scenery(parent, "Models/Props/Car", "Car", CarHealth, new Vector3(0f, 0.8f, 0f), new Vector3(1.7f, 1.4f, 4f),
            new Vector3(0f, 0.9f, 0f), CarDamage, 5f, 1200f, 3f, new Vector3(0f, 1.1f, 1.2f));
        go.AddComponent<CarDestroyListener>();
        return go;
    }

    // Like the car, the fuel dump burns past half its health and blows up at none, but no one counts it.
    private static GameObject BuildFuelDump(Transform? parent) =>
        Scenery(parent, "Models/Props/FuelDump", "Fuel Dump", FuelDumpHealth, new Vector3(0f, 0.6f, 0f), new Vector3(2.1f, 1.2f, 1.25f),
            new Vector3(0f, 0.7f, 0f), FuelDumpDamage, 4.5f, 1100f, 2.5f, new Vector3(0f, 1.1f, 0f));

    /// <summary>Explosive scenery: its body, its blast, and the fire it starts below half its health.</summary>
    private static GameObject Scenery(Transform? parent, string model, string name, int health, Vector3 bodyAt, Vector3 bodySize,
        Vector3 blastAt, int damage, float radius, float force, float shake, Vector3 fireAt)
    {
        var go = Model(model, parent);
        Health(go, health, "ActiveEnvironment");
        Shape<BoxCollider>(go, name + " collider", bodyAt, "ActiveEnvironment").size = bodySize;
        var trigger = Blast(go, name + " Explosion", blastAt, damage, radius, force, shake);
        var scenery = go.AddComponent<ExplosiveEnvironmentController>();
        scenery.fireStartPercent = 0.5f;
        scenery.explosionTrigger = trigger;
        scenery.fireParticle = StoppedEffect(EffectLibrary.Fire, go.transform, fireAt);
        return go;
    }

    private static GameObject BuildWall(Transform? parent)
    {
        var go = new GameObject("Breakable Wall", parent);
        var intact = Model("Models/Props/BreakableWall", go.transform);
        Shape<BoxCollider>(intact, "Wall collider", new Vector3(0f, 0.9f, 0f), DestructibleController.Tag).size = new Vector3(2.5f, 1.8f, 0.3f);
        var pieces = new GameObject("Pieces", go.transform);
        // The loose blocks stand where the intact wall's blocks stand.
        var blocks = intact.GetComponentsInChildren<ShapeRenderer>();
        for (int i = 0; i < blocks.Length; i++)
            AddPiece(pieces, blocks[i].transform.localPosition + blocks[i].center, blocks[i].size, blocks[i].color, Quaternion.Identity);
        return Destructible(go, intact, pieces);
    }

    private static GameObject BuildCrate(Transform? parent)
    {
        var go = new GameObject("Breakable Crate", parent);
        var intact = Model("Models/Cover/Crate", go.transform);
        Shape<BoxCollider>(intact, "Crate collider", new Vector3(0f, 0.55f, 0f), DestructibleController.Tag).size = new Vector3(1.1f, 1.1f, 1.1f);
        var pieces = new GameObject("Pieces", go.transform);
        foreach (var (at, size, rot) in PropModels.CratePlanks()) AddPiece(pieces, at, size, EnvironmentModels.CrateWood, rot);
        return Destructible(go, intact, pieces);
    }

    private static void AddPiece(GameObject pieces, Vector3 at, Vector3 size, Color color, Quaternion rotation)
    {
        var piece = PropModels.Piece(pieces.transform, "Piece", color, size);
        piece.layer = GameLayers.Ragdoll;
        piece.transform.localPosition = at;
        piece.transform.localRotation = rotation;
        piece.AddComponent<BoxCollider>().size = size;
        var body = piece.AddComponent<Rigidbody>();
        body.mass = 2f;
        body.isKinematic = false;
    }

    private static GameObject Destructible(GameObject go, GameObject intact, GameObject pieces)
    {
        var d = go.AddComponent<DestructibleController>();
        d.staticObject = intact;
        d.dynamicObject = pieces;
        pieces.SetActive(false);
        // The pieces' bodies are made now, so the break only switches them on.
        var bodies = pieces.GetComponentsInChildren<Rigidbody>(includeInactive: true);
        foreach (var body in bodies) body.Reserve(bodies.Length);
        return go;
    }

    private static GameObject BuildLoose(Transform? parent, string model, Vector3 size)
    {
        var go = Model(model, parent);
        go.tag = HittableProp.Tag;
        go.layer = GameLayers.Prop;
        go.AddComponent<BoxCollider>().center = new Vector3(0f, size.Y * 0.5f, 0f);
        go.GetComponent<BoxCollider>()!.size = size;
        go.AddComponent<Rigidbody>().isKinematic = true;
        go.AddComponent<HittableProp>();
        return go;
    }

    private static GameObject BuildToxicBarrel(Transform? parent)
    {
        var go = Model("Models/Props/ToxicBarrel", parent);
        // Bullets only open holes: the drum itself never gives out.
        Health(go, 100000, "ActiveEnvironment");
        var c = Shape<CapsuleCollider>(go, "Drum collider", new Vector3(0f, 0.45f, 0f), "ActiveEnvironment");
        c.radius = 0.3f;
        c.height = 0.9f;
        var toxic = go.AddComponent<ToxicBarrelController>();
        toxic.gassParicle = StoppedEffect(EffectLibrary.GasCloud, go.transform, new Vector3(0f, 0.6f, 0f));
        toxic.damage = GasDamage;
        toxic.maxRadius = 4.5f;
        toxic.lifeTime = 14f;
        toxic.meshRenderer = go.GetComponentInChildren<ShapeRenderer>();
        return go;
    }
}
