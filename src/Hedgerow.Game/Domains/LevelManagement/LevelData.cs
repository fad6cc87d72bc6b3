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
}
