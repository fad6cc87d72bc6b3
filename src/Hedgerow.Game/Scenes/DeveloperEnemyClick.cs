using Hedgerow.Engine.Input;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Art;

namespace Hedgerow.Game.Scenes;

/// <summary>
/// Developer tool (only with --developer): a plain click on an enemy kills it with one shot through its damage
/// receiver, to get through a level quickly.
/// </summary>
public sealed class DeveloperEnemyClick : MonoBehaviour
{
    private const float Reach = 250f;
    private static readonly int EnemyMask = 1 << GameLayers.Enemy;

    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(0)) return;
        var cam = Camera.main;
        if (cam == null) return;
        var p = Input.mousePosition;
        var ray = cam.ScreenPointToRay(new System.Numerics.Vector2(p.X, p.Y));
        if (!Physics.Raycast(ray, out var hit, Reach, EnemyMask)) return;
        var receiver = hit.collider?.GetComponentInParent<DamageReceiver>();
        if (receiver == null || !receiver.IsAlive) return;
        bool headshot = hit.collider!.name.Contains("head", StringComparison.OrdinalIgnoreCase);
        receiver.BulletHit(receiver.health.Value, hit.point, hit.normal, headshot, ray.direction);
    }
}
