using System.Collections;
using Hedgerow.Engine.Variables;

namespace Hedgerow.Game.Player;

/// <summary>The shot leaves on the frame the finger lifts, whatever the crosshair shows.</summary>
public sealed class FireOnReleaseBehaviour : FireBehaviour
{
    private readonly UntilReleased _wait;

    public FireOnReleaseBehaviour(BoolVariable isTouching)
    {
        this.isTouching = isTouching;
        _wait = new UntilReleased(isTouching);
    }

    public BoolVariable isTouching { get; }

    // The wait keeps no state between steps, so every shot yields the same one.
    public override IEnumerator FireCoroutine() => _wait;

    /// <summary>Waits a frame at a time while the finger is down.</summary>
    private sealed class UntilReleased(BoolVariable isTouching) : IEnumerator
    {
        public object? Current => null;
        public bool MoveNext() => isTouching.Value;
        public void Reset() { }
    }
}
