using System.Numerics;

namespace Hedgerow.Game.AI;

/// <summary>The movement contract of the computer-controlled soldiers (enemy brain, patrol, support soldier).</summary>
public interface IMoveable
{
    /// <summary>Metres left along the current path.</summary>
    float RemainingDistance { get; }
    /// <summary>Metres per second while moving; a write takes effect at the next frame.</summary>
    float Speed { get; set; }
    /// <summary>While set, the soldier keeps its destination and stands still.</summary>
    bool Pause { get; set; }
    /// <summary>True once the remaining distance is at most the stopping distance and no path is being computed.</summary>
    bool Complete { get; }
    /// <summary>Heads for the point; false when it cannot be reached.</summary>
    bool Move(Vector3 point);
    void Stop();
}
