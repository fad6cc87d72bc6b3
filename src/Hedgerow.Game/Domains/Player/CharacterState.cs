/*
 * Names the player's states, shared through PlayerVariables.characterState, which other components
 * read or subscribe to.
 */
namespace Hedgerow.Game.Player;

public enum CharacterState
{
    Idle = 0,
    Running = 1,
    BackCover = 2,
    Cover = 3,
    Aim = 4,
    Dead = 5,
    MachineGunIdle = 6,
    MachineGunFire = 7,
    Heal = 8,
    Grenade = 9,
}
