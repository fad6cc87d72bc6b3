using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Resources;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.AI;
using Hedgerow.Game.Art;
using Hedgerow.Game.Art.Models;
using Hedgerow.Game.Enemy;
using Hedgerow.Game.Indicator;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.Tutorials;

/// <summary>
/// The training level's practice dummy as a target of its step: health, body and head hitboxes, the off-screen
/// marker, and the tutorial parts that turn it, mark its head, outline it and tip it over when it dies.
/// </summary>
public static class TrainingDummyBuilder
{
    public const string Path = "Enemies/TrainingDummy";
    public const float PointerHeight = 2.15f;

    public static void Register(ResourceRegistry resources, IntVariable currentMissionIndex, float turnDelay) =>
        resources.Register(Path, () => new Template(Path, parent => Build(parent, currentMissionIndex, turnDelay).gameObject));

    public static EnemyController Build(Transform? parent, IntVariable currentMissionIndex, float turnDelay = 3f)
    {
        var root = new GameObject("Training Dummy", parent) { tag = EnemyBuilder.TargetTag, layer = GameLayers.Enemy };
        var health = new IntVariable(0, "health");
        // Its parts follow the health as it wakes in the fight, and its marker lets go of it inside a hit's raise.
        health.EnsureCapacity(valueHandlers: 8, changeHandlers: 4);
        var mesh = TrainingModels.Dummy(root.transform);
        // Hitboxes ride on the body, so they turn and fall with it; the head's name makes a hit there a headshot.
        var body = Hitbox(mesh.transform, EnemyBuilder.ColliderPrefix + "Spine", new Vector3(0f, 1.15f, 0f));
        body.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.85f, 0.34f);
        var head = Hitbox(mesh.transform, EnemyBuilder.ColliderPrefix + "Head", new Vector3(0f, TrainingModels.HeadHeight, 0f));
        head.AddComponent<SphereCollider>().radius = 0.17f;
        mesh.AddComponent<Outline>().enabled = false;

        var receiver = root.AddComponent<DamageReceiver>();
        receiver.health = health;
        var source = root.AddComponent<EnemyConfigSource>();
        source.healthReference = health;
        var view = root.AddComponent<EnemyViewReceiver>();
        view.headPoint = head.transform;
        view.bodyPoint = body.transform;
        var controller = root.AddComponent<EnemyController>();
        controller.health = health;
        controller.viewReceiver = view;
        receiver.OnBulletHit += hit => controller.OnBulletHit(hit.kill, hit.headshot);
        var indicator = root.AddComponent<TargetIndicator>();
        indicator.enabled = false;
        controller.targetIndicator = indicator;

        var pointer = TrainingModels.HeadPointer(root.transform);
        pointer.transform.localPosition = new Vector3(0f, PointerHeight, 0f);
        pointer.AddComponent<PointerBob>();
        GameHUD.TargetHud.Attach(root.transform, health, PointerHeight + 0.05f);
        var reaction = root.AddComponent<DummyHitReaction>();
        reaction.body = mesh.transform;
        reaction.health = health;
        root.AddComponent<TutorialDummyInfo>().delay = turnDelay;
        var marker = root.AddComponent<TutorialDummyController>();
        marker.health = health;
        marker.headPointer = pointer;
        marker.meshTransform = mesh.transform;
        marker.currentMissionIndex = currentMissionIndex;
        SetLayer(root.transform);
        return controller;
    }

    private static GameObject Hitbox(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name, parent) { tag = EnemyBuilder.TargetTag };
        go.transform.localPosition = at;
        return go;
    }

    private static void SetLayer(Transform t)
    {
        t.gameObject.layer = GameLayers.Enemy;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) SetLayer(children[i]);
    }
}

/// <summary>A hit dummy rocks back from the bullet and throws up a puff of straw where it struck.</summary>
public sealed class DummyHitReaction : MonoBehaviour
{
    public const float Kick = 0.12f;
    public const float Settle = 8f;

    private readonly ReusableSubscription<HitInfo> _hitWatch;
    private Vector3 _rest;
    private Vector3 _offset;

    public Transform? body;
    public IntVariable? health;

    public DummyHitReaction() => _hitWatch = new(OnHit);

    public Vector3 Offset => _offset;

    protected override void Start()
    {
        if (body != null) _rest = body.localPosition;
        if (GetComponent<DamageReceiver>() is { } receiver) Subscriptions.Add(receiver.SubscribeBulletHit(_hitWatch));
    }

    private void OnHit(HitInfo hit)
    {
        Engine.Effects.EffectPool.Current.Spawn(Art.Effects.EffectLibrary.ImpactDust, hit.position, Quaternion.Identity, null, 1f);
        if (health is { Value: <= 0 }) return;
        var push = new Vector3(hit.direction.X, 0f, hit.direction.Z);
        if (push.LengthSquared() < 1e-8f || body?.parent is not { } parent) return;
        _offset = parent.InverseTransformDirection(Vector3.Normalize(push)) * Kick;
    }

    protected override void Update()
    {
        if (body == null || _offset == Vector3.Zero) return;
        _offset -= _offset * Math.Clamp(Engine.Timing.Time.deltaTime * Settle, 0f, 1f);
        if (_offset.LengthSquared() < 1e-8f) _offset = Vector3.Zero;
        body.localPosition = _rest + _offset;
    }
}

/// <summary>Bobs a head pointer up and down so it catches the eye.</summary>
public sealed class PointerBob : MonoBehaviour
{
    public float amplitude = 0.08f;
    public float speed = 3.5f;
    private Vector3 _base;

    protected override void OnEnable() => _base = transform.localPosition;

    protected override void Update() =>
        transform.localPosition = _base + new Vector3(0f, amplitude * MathF.Sin(Engine.Timing.Time.time * speed), 0f);

    protected override void OnDisable() => transform.localPosition = _base;
}
