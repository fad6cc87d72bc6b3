/*
 * Maps a resource path to a builder for the soldiers, weapons, cover, props and scenery, and hands
 * the pairs to the game's resources. The list All is built once, when the class is first used,
 * from the entries written out here followed by those that WeaponModels, CrateModels and
 * BaseModels supply. Register walks that list and wraps each builder in a Template, so a new model
 * needs only an entry in All.
 */
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Resources;

namespace Hedgerow.Game.Art.Models;

/// <summary>Registers every procedural model as a template under "Models/...".</summary>
public static class ModelLibrary
{
    /// <summary>
    /// Used as a key in All, so changing the value moves the template to the new path.
    /// </summary>
    public const string PlayerSoldier = "Models/Soldier/Player";
    public const string EnemySoldier = "Models/Soldier/Enemy";
    public const string AllySoldier = "Models/Soldier/Ally";

    /// <summary>Path and builder of each model.</summary>
    public static IReadOnlyList<(string Path, Func<Transform?, GameObject> Build)> All { get; } =
    [
        (PlayerSoldier, p => SoldierBuilder.Build(SoldierUniform.Player, p).gameObject),
        (EnemySoldier, p => SoldierBuilder.Build(SoldierUniform.Enemy, p).gameObject),
        (AllySoldier, p => SoldierBuilder.Build(SoldierUniform.Ally, p).gameObject),
        ("Models/Weapons/Rifle", WeaponModels.Rifle),
        ("Models/Weapons/SubmachineGun", WeaponModels.SubmachineGun),
        ("Models/Weapons/SniperRifle", WeaponModels.SniperRifle),
        ("Models/Weapons/MountedMachineGun", WeaponModels.MountedMachineGun),
        ("Models/Cover/Sandbags", EnvironmentModels.Sandbags),
        ("Models/Cover/Crate", EnvironmentModels.Crate),
        ("Models/Cover/Wall", EnvironmentModels.Wall),
        ("Models/Cover/Ruins", EnvironmentModels.Ruins),
        ("Models/Props/ExplosiveBarrel", EnvironmentModels.ExplosiveBarrel),
        ("Models/Props/Car", EnvironmentModels.Car),
        ("Models/Props/BreakableWall", EnvironmentModels.BreakableWall),
        ("Models/Props/ToxicBarrel", PropModels.ToxicBarrel),
        ("Models/Props/FuelDump", PropModels.FuelDump),
        (PropModels.GrenadePath, PropModels.Grenade),
        ("Models/Props/Jerrycan", PropModels.Jerrycan),
        ("Models/Props/AmmoBox", PropModels.AmmoBox),
        ("Models/Scenery/Tree", EnvironmentModels.Tree),
        ("Models/Scenery/Hedgerow", EnvironmentModels.Hedgerow),
        ("Models/Scenery/GroundPatch", p => EnvironmentModels.GroundPatch(p)),
        .. WeaponModels.Named.Select(n => (WeaponModels.PathOf(n.Key), n.Build)),
        .. CrateModels.All(),
        .. BaseModels.All,
    ];

    /// <summary>Registers the templates with the resources (Resources.Load&lt;Template&gt;(path)).</summary>
    public static void Register(ResourceRegistry resources)
    {
        foreach (var (path, build) in All)
        {
            // Made outside the lambda, so each request for the path gets this one template rather
            // than a fresh one. The variable belongs to a single pass of the loop, so each lambda
            // keeps its own.
            var template = new Template(path, build);
            resources.Register(path, () => template);
        }
    }
}
