namespace Hedgerow.Game.AI;

/// <summary>The animator parameters the enemy's brain and weapons drive, by name.</summary>
public interface IEnemyAnimator
{
    bool enabled { get; set; }
    void SetBool(string name, bool value);
    void SetFloat(string name, float value);
    void SetTrigger(string name);
}
