/*
 * Fires a sniper twice through WeaponController and checks, by running counted frames, that the
 * alarm on GlobalBinder goes up some time after each shot.
 */
using Hedgerow.Engine.Objects;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Tests.Weapon;

public sealed class ShotAlarmTests
{
    // The alarm's routine is kept from shot to shot: every shot, not only the first, raises it after the delay.
    [Fact]
    public void EveryShot_RaisesTheAlarmOnlyAfterItsDelay()
    {
        using var game = new GameTestEngine();
        var binder = new GameObject("Binder").AddComponent<GlobalBinder>();
        binder.isPlaying.Value = true;
        var controller = new GameObject("Player").AddComponent<WeaponController>();
        controller.weaponSystem = WeaponFixture.NewSystem();
        controller.SetCarriedWeapon(WeaponType.Sniper);
        controller.bulletCount.Value = 5;

        for (int shot = 0; shot < 2; shot++)
        {
            // Lowered before each shot, or the second round would start with the first shot's
            // alarm still up and fail the early check.
            binder.alarm.Value = false;
            controller.Fire();
            game.RunFrames(15);
            Assert.False(binder.alarm.Value, $"shot {shot} raised the alarm early");
            // The delay has to end between frame 15 and frame 45 after the shot.
            game.RunFrames(30);
            Assert.True(binder.alarm.Value, $"shot {shot} raised no alarm");
        }
    }
}
