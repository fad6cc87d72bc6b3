using Hedgerow.Engine.Timing;

namespace Hedgerow.Game.Scripts;

/// <summary>Acts at most once per interval of game time, so nothing repeats while the game is paused.</summary>
public class Repeater
{
    private float _targetTime;

    /// <summary>True when the interval since the last true has passed (the first call is true), then starts the next interval.</summary>
    public virtual bool Set(float rateSecond)
    {
        var now = Time.time;
        if (now < _targetTime) return false;
        _targetTime = now + rateSecond;
        return true;
    }
}
