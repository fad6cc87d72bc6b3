using System.Numerics;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Enemy;

/// <summary>The player as the enemies' target; the player itself knows no enemy.</summary>
public sealed class PlayerTarget(PlayerController player) : IEnemyTarget
{
    // Made with the target, not by the enemies' first burst.
    private readonly DamageReceiverShotTarget _shotTarget = new(player.DamageReceiver);

    public PlayerController Player { get; } = player;
    public Vector3 TargetPosition => Player.TargetPosition;
    public bool IsAiming => Player.IsAiming;
    public Variable<float>? SpotPercent => Player.SpotPercent;
    public IEnemyShotReceiver? DamageReceiver => _shotTarget;
}
