using System.Numerics;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.LevelManagement;

/// <summary>A level template as authored under "Levels/": the player's spawn, the weapon and the steps.</summary>
public sealed class LevelData
{
    public Vector3 playerSpawnPoint;
    public WeaponType WeaponToUse = WeaponType.Rifle;
    public WeaponType SuggestionWeapon = WeaponType.Rifle;
    public List<LevelStepData> steps = new();
    /// <summary>The level starts without the alarm: the enemies must see or hear the player first.</summary>
    public bool startQuiet;
    /// <summary>Barrels, cars, breakable walls and crates, loose cans and gas drums.</summary>
    public List<Props.PropData> props = new();
    /// <summary>Present on a base-defense level: its slots, enemy types and waves (its one step has one cover and no spawners).</summary>
    public BaseDefense.BaseDefenseData? baseDefense;
    /// <summary>Present on a level fought on a moving train.</summary>
    public Train.TrainData? train;
    /// <summary>Where the chest room's key crate floats; it stays only on the missions that give a key.</summary>
    public ChestRoom.KeyCrateData? keyCrate;
}
