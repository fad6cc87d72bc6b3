using Hedgerow.Engine.Effects;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Game.Weapon;

/// <summary>
/// The sniper's tracer: shown as it leaves and hidden the frame it arrives, rather than left lying at the hit until
/// its pool takes it back.
/// </summary>
public sealed class SniperBulletController : MonoBehaviour
{
    public BulletController? bullet;

    private ShapeRenderer[]? _shapes;
    private ParticleSystem[]? _systems;

    /// <summary>Shows the tracer; it hides once <paramref name="flight"/> arrives (never, without one).</summary>
    public void Follow(BulletController? flight)
    {
        bullet = flight;
        _shapes ??= GetComponentsInChildren<ShapeRenderer>(true);
        _systems ??= GetComponentsInChildren<ParticleSystem>(true);
        SetShown(true);
        enabled = true;
    }

    public bool IsShown { get; private set; }

    // After the flight has moved this frame.
    protected override void LateUpdate()
    {
        if (bullet == null || bullet.FlyPercent < 1f) return;
        SetShown(false);
        bullet = null;
    }

    // Taken back by its pool: whoever spawns it next, a plain tracer included, gets it whole.
    protected override void OnDisable()
    {
        bullet = null;
        if (!IsShown) SetShown(true);
    }

    private void SetShown(bool shown)
    {
        IsShown = shown;
        if (_shapes != null)
            for (int i = 0; i < _shapes.Length; i++) _shapes[i].enabled = shown;
        if (!shown && _systems != null)
            for (int i = 0; i < _systems.Length; i++) _systems[i].Stop(true, true);
    }
}
