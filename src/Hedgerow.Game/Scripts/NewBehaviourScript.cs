using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Timing;

namespace Hedgerow.Game.Scripts;

/// <summary>Plays an effect first after <see cref="startDelay"/> seconds, then every <see cref="interval"/> seconds of game time.</summary>
public sealed class NewBehaviourScript : MonoBehaviour
{
    /// <summary>Plays the particle effect; wired to the object's particle system.</summary>
    public Action? particleSystem;
    public float startDelay = 1f;
    public float interval = 2f;
    public float timer;
    public bool isPlaying;

    protected override void Start() => timer = startDelay;

    protected override void Update()
    {
        timer -= Time.deltaTime;
        if (timer > 0f) return;
        particleSystem?.Invoke();
        isPlaying = true;
        timer = interval;
    }
}
