using System.Numerics;
using Hedgerow.Engine.Navigation;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Resources;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.AI;
using Hedgerow.Game.Art.Models;
using Hedgerow.Game.Player;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.SupportSoldierSystem;

/// <summary>Builds the support soldier template "Soldiers/Support" and places soldiers with their cover and exposure time.</summary>
public static class SupportSoldierBuilder
{
    public const string TemplatePath = "Soldiers/Support";
    public const int Health = 150;

    public static void Register(ResourceRegistry resources)
    {
        var template = new Template(TemplatePath, Build);
        resources.Register(TemplatePath, () => template);
    }

    public static GameObject Build(Transform? parent)
    {
        // Out of the player's line of fire: his shots pass through his own side.
        var root = new GameObject("Support Soldier", parent) { layer = 2 };
        var model = SoldierBuilder.Build(SoldierUniform.Ally, root.transform, WeaponModels.Rifle(null));
        var health = new IntVariable(Health, "supportHealth");
        var receiver = root.AddComponent<DamageReceiver>();
        receiver.health = health;
        // The soldier follows both from the moment he wakes, and a base-defense slot his death; their room is made now.
        health.EnsureCapacity(valueHandlers: 4, changeHandlers: 4);
        receiver.EnsureListenerCapacity(hitHandlers: 4, deathHandlers: 4);
        var ragdoll = root.AddComponent<Ragdoll>();
        var bones = new HashSet<Transform>();
        for (int i = 0; i < model.Parts.Count; i++)
        {
            var part = model.Parts[i];
            var go = part.Transform.gameObject;
            go.layer = 2;
            var box = go.AddComponent<BoxCollider>();
            box.size = part.Size;
            var bone = model.Bone(part.Bone);
            if (bones.Add(bone)) ragdoll.Add(bone, box, 3f);
        }
        ragdoll.deadLayer = Art.GameLayers.Killed;
        var agent = root.AddComponent<NavMeshAgent>();
        agent.speed = 3f;
        agent.stoppingDistance = 0.1f;
        root.AddComponent<NavMeshMover>();
        var spot = root.AddComponent<SpotController>();
        spot.spotPercent = new FloatVariable(0f, "supportSpot");
        var gun = model.Weapon?.AddComponent<SupportSoldierHitSource>();
        if (gun != null) gun.muzzlePoint = model.Weapon!.transform.Find("Muzzle");
        var soldier = root.AddComponent<SupportSoldier>();
        soldier.health = health;
        soldier.hitSource = gun;
        soldier.spotController = spot;
        soldier.animator = model.animator;
        soldier.headPoint = model.Head;
        root.AddComponent<SupportSoldierDeadTimer>();
        return root;
    }

    /// <summary>A soldier built asleep under the (inactive) holder while a level loads, for <see cref="Place"/> to wake; null without the template.</summary>
    public static GameObject? Prepare(Transform holder)
    {
        var prepared = Engine.Engine.Current.Resources.Load<Template>(TemplatePath)?.Prepare(holder);
        prepared?.GetComponent<SupportSoldier>()?.PrepareShotTarget();
        return prepared;
    }

    /// <summary>A soldier at his spawn point under the step, running to his cover point, exposed after <paramref name="deadTimer"/> s.</summary>
    /// <remarks>A soldier built asleep by <see cref="Prepare"/> is woken there instead of building one now.</remarks>
    public static SupportSoldier? Place(Transform parent, Vector3 spawnPoint, PointContainer? cover, float deadTimer, GameObject? prepared = null)
    {
        var template = Engine.Engine.Current.Resources.Load<Template>(TemplatePath);
        if (template == null) return null;
        var go = prepared != null && Template.Place(prepared, parent, spawnPoint, Quaternion.Identity)
            ? prepared
            : template.Instantiate(spawnPoint, Quaternion.Identity, parent);
        var soldier = go.GetComponent<SupportSoldier>();
        if (soldier == null) return null;
        if (cover != null) soldier.coverPoints = cover;
        if (go.GetComponent<SupportSoldierDeadTimer>() is { } timer) timer.duration = deadTimer;
        return soldier;
    }
}
