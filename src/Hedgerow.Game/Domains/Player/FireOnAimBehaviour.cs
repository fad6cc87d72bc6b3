using System.Collections;
using Hedgerow.Engine.Variables;

namespace Hedgerow.Game.Player;

/// <summary>
/// The shot leaves as soon as the crosshair rests on a target; a finger lifted before that returns the player to
/// cover and ends the aim routine without a shot.
/// </summary>
public sealed class FireOnAimBehaviour(BoolVariable isTouching, BoolVariable aimOnTarget) : FireBehaviour
{
    public BoolVariable isTouching { get; } = isTouching;
    public BoolVariable aimOnTarget { get; } = aimOnTarget;

    public override IEnumerator FireCoroutine()
    {
        var player = PlayerController.Instance;
        while (true)
        {
            if (aimOnTarget.Value) yield break;
            if (isTouching.Value)
            {
                yield return null;
                continue;
            }
            if (player == null) yield break;
            yield return player.BackToCover();
            player.StopFiring();
            yield break;
        }
    }
}
