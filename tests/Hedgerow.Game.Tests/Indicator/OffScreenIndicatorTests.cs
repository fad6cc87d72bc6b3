/*
 * Checks the arrows that point at enemies outside the camera's view: when one shows, which screen
 * edge it sits on, and how arrows are reused. Each test gets its own engine, with a camera at the
 * origin's x and z looking along +Z and a nav mesh to stand on. The Enemy helper builds a living
 * rifleman, and OnPlayerArriveCover switches its indicator on. A frame must then run before the
 * arrow's state is read. OffScreenIndicator.Current holds the counts shared by all enemies in the
 * test.
 */
using System.Numerics;
using Hedgerow.Engine.Effects;
using Hedgerow.Engine.Navigation;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Enemy;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Indicator;
using Hedgerow.Game.Art.Effects;

namespace Hedgerow.Game.Tests.Indicator;

public sealed class OffScreenIndicatorTests : IDisposable
{
    private readonly GameTestEngine _game = new(shippedContent: true);
    private readonly Camera _camera;

    public OffScreenIndicatorTests()
    {
        new GameObject("LoginScene objects").AddComponent<GlobalBinder>();
        EffectLibrary.Register();
        NavMesh.Build(Vector3.Zero, new Vector2(30f, 30f));
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0f, 1.2f, 0f);
        _camera = cam.AddComponent<Camera>();
    }

    public void Dispose() => _game.Dispose();

    private EnemyController Enemy(Vector3 position)
    {
        var enemy = EnemyBuilder.Build(EnemyKind.Rifleman, null);
        enemy.transform.position = position;
        // The frame lets the enemy take its config first; health set before it would be
        // overwritten.
        _game.RunFrames(1);
        // Without a config its health starts at 0; give it some once it has taken its config.
        enemy.health.Value = 100;
        return enemy;
    }

    private static int Width => Engine.Engine.Current.Input.ScreenWidth;
    private static int Height => Engine.Engine.Current.Input.ScreenHeight;

    [Fact]
    public void EnemyOffScreen_HasNoArrowUntilItsIndicatorIsOn()
    {
        var enemy = Enemy(new Vector3(30f, 0f, 5f));
        _game.RunFrames(2);
        // Being off screen is not enough: the enemy stands far to the right, yet nothing shows
        // while its indicator is off.
        Assert.False(enemy.IndicatorEnabled);
        Assert.False(enemy.targetIndicator!.IsShown);
        Assert.Equal(0, OffScreenIndicator.Current.ShownCount);

        enemy.OnPlayerArriveCover();
        _game.RunFrames(1);
        Assert.True(enemy.targetIndicator.IsShown);
        Assert.Equal(1, OffScreenIndicator.Current.ShownCount);
    }

    // Where the enemy stands, seen from a camera at the origin looking along +Z: the edge the arrow sits on and its turn.
    [Theory]
    [InlineData(30f, 5f, "right", 0f)]
    [InlineData(-30f, 5f, "left", 180f)]
    [InlineData(0f, -10f, "bottom", -90f)]
    [InlineData(10f, -10f, "right", 0f)]
    public void OffScreenEnemy_GetsAnArrowOnTheEdgeTowardsIt(float x, float z, string edge, float angle)
    {
        // The last case, (10, -10), is behind the camera as well as to its right. It expects the
        // right edge with no turn, so the sideways direction wins over the bottom edge that (0,
        // -10) gets.
        var enemy = Enemy(new Vector3(x, 0f, z));
        enemy.OnPlayerArriveCover();
        _game.RunFrames(1);

        var marker = enemy.targetIndicator!;
        Assert.True(marker.IsShown);
        Assert.Equal(angle, marker.Angle, 1);
        var p = marker.ScreenPosition;
        Assert.InRange(p.X, 0f, Width);
        Assert.InRange(p.Y, 0f, Height);
        // Screen Y grows upwards, so the bottom edge means a small Y. An arrow must lie in the
        // outer fifth of the screen on its own side and be centred along that edge, to one decimal
        // place.
        switch (edge)
        {
            case "right": Assert.True(p.X > Width * 0.8f, $"x {p.X}"); Assert.Equal(Height * 0.5f, p.Y, 1); break;
            case "left": Assert.True(p.X < Width * 0.2f, $"x {p.X}"); Assert.Equal(Height * 0.5f, p.Y, 1); break;
            case "bottom": Assert.True(p.Y < Height * 0.2f, $"y {p.Y}"); Assert.Equal(Width * 0.5f, p.X, 1); break;
        }
    }

    [Theory]
    // Its point just past the edge, the enemy's body half on screen: no arrow over it. Further out: the arrow.
    [InlineData(1.04f, false)]
    [InlineData(-0.05f, false)]
    [InlineData(1.3f, true)]
    public void EnemyAtTheScreenEdge_HasAnArrowOnlyOnceItIsOutOfSight(float viewportX, bool arrow)
    {
        // Viewport coordinates run from 0 to 1 across the screen, so 1.04 is 4% of the width past
        // the right edge and -0.05 is 5% past the left. Both stay without an arrow, while 1.3 gets
        // one. Place is called directly, so no enemy or frame is needed.
        var at = _camera.ViewportToWorldPoint(new Vector3(viewportX, 0.5f, 12f));
        Assert.Equal(arrow, OffScreenIndicator.Place(_camera, at, Width, Height, OffScreenIndicator.EdgeMargin, out _, out _));
    }

    [Fact]
    public void EnemyComingIntoView_LosesItsArrow_AndGetsItBackWhenItLeaves()
    {
        var enemy = Enemy(new Vector3(0f, 0f, 10f));
        enemy.OnPlayerArriveCover();
        _game.RunFrames(1);
        Assert.False(enemy.targetIndicator!.IsShown);
        Assert.Equal(0, OffScreenIndicator.Current.ShownCount);

        // Straight behind the camera: the enemy keeps its sideways position and only its depth
        // changes sign, so the arrow depends on telling behind from ahead.
        enemy.transform.position = new Vector3(0f, 0f, -10f);
        _game.RunFrames(1);
        Assert.True(enemy.targetIndicator.IsShown);

        // The camera turns round to face it.
        _camera.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        // A half turn about Y makes the camera look along -Z, which brings the unmoved enemy back
        // into view.
        _game.RunFrames(1);
        Assert.False(enemy.targetIndicator.IsShown);
        Assert.Equal(0, OffScreenIndicator.Current.ShownCount);
    }

    [Fact]
    public void DeadEnemy_LosesItsArrowAtOnce_WhileALivingOneKeepsIts()
    {
        var dying = Enemy(new Vector3(30f, 0f, 5f));
        var living = Enemy(new Vector3(-30f, 0f, 5f));
        dying.OnPlayerArriveCover();
        living.OnPlayerArriveCover();
        _game.RunFrames(1);
        Assert.Equal(2, OffScreenIndicator.Current.ShownCount);

        dying.health.Value = 0;
        // No frame has run since the health reached 0, so the indicator must be switched off by
        // the health change itself. The shared count is checked only after the next frame.
        Assert.False(dying.IndicatorEnabled);
        Assert.False(dying.targetIndicator!.IsShown);
        _game.RunFrames(1);
        Assert.Equal(1, OffScreenIndicator.Current.ShownCount);
        Assert.True(living.targetIndicator!.IsShown);

        // A late arrival at a cover does not bring the dead one's arrow back.
        dying.OnPlayerArriveCover();
        _game.RunFrames(1);
        Assert.False(dying.targetIndicator.IsShown);
        Assert.Equal(1, OffScreenIndicator.Current.ShownCount);

        // Nor does its removal disturb the living one.
        _game.RunFrames(6 * 60);
        Assert.True(living.targetIndicator.IsShown);
        Assert.Equal(1, OffScreenIndicator.Current.TargetCount);
    }

    [Fact]
    public void WithoutACamera_NoArrowShows()
    {
        var enemy = Enemy(new Vector3(30f, 0f, 5f));
        enemy.OnPlayerArriveCover();
        // The enemy is off screen with its indicator on, so the disabled camera is the only thing
        // that keeps the arrow away.
        _camera.enabled = false;
        _game.RunFrames(1);
        Assert.False(enemy.targetIndicator!.IsShown);
        Assert.Equal(0, OffScreenIndicator.Current.ShownCount);
    }

    // The arrows on the indicator's canvas, shown or not.
    private static int ArrowsBuilt() => GameObject.Find("OffScreenIndicator")!.transform.childCount;

    [Theory]
    [InlineData(0, 2)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    public void ArrowsMadeAhead_AreTheOnesShown_AndMoreAreMadeOnlyPastThem(int prepared, int built)
    {
        // With 0 nothing is made ahead and both arrows are built on demand.
        if (prepared > 0)
        {
            OffScreenIndicator.Current.Prepare(prepared);
            Assert.Equal(prepared, ArrowsBuilt());
        }
        var left = Enemy(new Vector3(30f, 0f, 5f));
        var right = Enemy(new Vector3(-30f, 0f, 5f));
        left.OnPlayerArriveCover();
        right.OnPlayerArriveCover();
        _game.RunFrames(1);
        // Two enemies show two arrows in every case. With three prepared, the third exists but
        // stays hidden, so built is the larger of the prepared and the needed number.
        Assert.Equal(2, OffScreenIndicator.Current.ShownCount);
        Assert.Equal(built, ArrowsBuilt());
        Assert.True(left.targetIndicator!.IsShown);
        Assert.True(right.targetIndicator!.IsShown);
    }
}
