/*
 * Checks how a damage receiver takes hits, once for a killing bullet and once for armour. The
 * receiver starts at 50 health, and its death and bullet events feed a counter and a list, so the
 * tests can see how often each was raised as well as the health left.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.Tests.DamageModifying;

public sealed class DamageReceiverTests : IDisposable
{
    private readonly GameTestEngine _game = new();
    private readonly DamageReceiver _receiver;
    private int _deaths;
    private readonly List<HitInfo> _hits = new();

    public DamageReceiverTests()
    {
        _receiver = new GameObject("Soldier") { tag = "Target" }.AddComponent<DamageReceiver>();
        _receiver.health.Value = 50;
        _receiver.OnDead += () => _deaths++;
        _receiver.OnBulletHit += _hits.Add;
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Health is not held at zero: 50 - 80 leaves -30. The second bullet finds a dead receiver, so
    /// it returns false and raises neither event again.
    /// </summary>
    [Fact]
    public void TwoBulletsPastZero_KillOnceAndTheSecondDoesNothing()
    {
        Assert.True(_receiver.BulletHit(80, Vector3.Zero, Vector3.UnitY, false, Vector3.UnitZ));
        Assert.False(_receiver.BulletHit(80, Vector3.Zero, Vector3.UnitY, false, Vector3.UnitZ));

        Assert.Equal(-30, _receiver.health.Value);
        Assert.Equal(1, _deaths);
        Assert.Single(_hits);
        Assert.True(_hits[0].kill);
    }

    /// <summary>
    /// The bullet and the blast each raise OnDeflect and cost nothing. Gas and elemental damage
    /// pass through, 50 - 10 - 10 = 30, and neither counts as a bullet hit.
    /// </summary>
    [Fact]
    public void Armour_DeflectsBulletsAndBlastsButNotGasOrElements()
    {
        _receiver.damageProf = true;
        int deflected = 0;
        _receiver.OnDeflect += () => deflected++;

        Assert.False(_receiver.BulletHit(10, Vector3.Zero, Vector3.UnitY, false, Vector3.UnitZ));
        _receiver.ExplosiveHit(10);
        _receiver.ToxicHit(10);
        _receiver.ElementalHit(10);

        Assert.Equal(2, deflected);
        Assert.Equal(30, _receiver.health.Value);
        Assert.Empty(_hits);
    }
}
