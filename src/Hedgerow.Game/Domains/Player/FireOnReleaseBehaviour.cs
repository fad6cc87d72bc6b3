using System.Collections;
using Hedgerow.Engine.Variables;

namespace Hedgerow.Game.Player;

/// <summary>The shot leaves on the frame the finger lifts, whatever the crosshair shows.</summary>
public sealed class FireOnReleaseBehaviour(BoolVariable isTouching) : FireBehaviour
{
    public BoolVariable isTouching { get; } = isTouching;

    public override IEnumerator FireCoroutine()
    {
        while (isTouching.Value) yield return null;
    }
}
