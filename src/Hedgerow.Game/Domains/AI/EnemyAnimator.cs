using Hedgerow.Engine.Animation;

namespace Hedgerow.Game.AI;

/// <summary>The brain's and weapons' animator calls on a soldier's animator; a parameter its machine lacks is skipped quietly.</summary>
public sealed class EnemyAnimator(Animator animator) : IEnemyAnimator
{
    public Animator Animator { get; } = animator;

    public bool enabled
    {
        get => Animator.enabled;
        set => Animator.enabled = value;
    }

    public void SetBool(string name, bool value)
    {
        int id = Animator.StringToHash(name);
        if (Animator.HasParameter(id)) Animator.SetBool(id, value);
    }

    public void SetFloat(string name, float value)
    {
        int id = Animator.StringToHash(name);
        if (Animator.HasParameter(id)) Animator.SetFloat(id, value);
    }

    public void SetTrigger(string name)
    {
        int id = Animator.StringToHash(name);
        if (Animator.HasParameter(id)) Animator.SetTrigger(id);
    }
}
