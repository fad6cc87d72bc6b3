/*
 * Checks the path from zero health through the revive offer back to cover. Setting playerHealth to
 * zero or less while isPlaying is true brings the Dead state, and about two seconds later the
 * IRevivePanel service is shown. UseReviveKit then resumes play and heals the player under
 * damageProf. The tests register a counting panel before the death, so an offer can be counted.
 */
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Tests.Player;

public sealed class DeathAndReviveTests
{
    private sealed class CountingRevivePanel : IRevivePanel
    {
        public int Shown { get; private set; }
        public void Show() => Shown++;
    }

    [Fact]
    public void APlayerAtZeroHealth_DiesOnceAndTheReviveRestoresHim()
    {
        using var f = new FightFixture();
        var panel = new CountingRevivePanel();
        f.Game.Engine.SetService<IRevivePanel>(panel);
        int baseHealth = f.V.basePlayerHealth.Value;
        var binder = f.Fight.Binder;

        f.V.playerHealth.Value = 10;
        // A hit may carry health below zero, and that counts as death just as zero does.
        f.V.playerHealth.Value = -20;
        Assert.Equal(CharacterState.Dead, f.V.characterState.Value);
        Assert.False(binder.isPlaying.Value);
        // Later hits while dead change nothing and schedule no second offer.
        f.V.playerHealth.Value = -50;
        // The two runs bracket the delay: no offer after 1.9 s, one after 2.1 s.
        f.Run(1.9f);
        Assert.Equal(0, panel.Shown);
        f.Run(0.2f);
        Assert.Equal(1, panel.Shown);
        // Long enough for a second offer to appear if the hit at -50 had scheduled one.
        f.Run(3f);
        Assert.Equal(1, panel.Shown);

        ReviveController.Instance!.UseReviveKit();
        Assert.True(binder.isPlaying.Value);
        // The protection starts with the revive and must hold until the heal is over, when it is
        // checked again.
        Assert.True(f.Player.DamageReceiver.damageProf);
        f.Run(1f);
        Assert.Equal(CharacterState.Heal, f.V.characterState.Value);
        f.Run(2f);

        Assert.Equal(CharacterState.Cover, f.V.characterState.Value);
        Assert.Equal(baseHealth, f.V.playerHealth.Value);
        Assert.False(f.Player.DamageReceiver.damageProf);

        // A second death after the revive is handled again.
        f.V.playerHealth.Value = 0;
        Assert.Equal(CharacterState.Dead, f.V.characterState.Value);
    }

    [Fact]
    public void HealthReachingZeroAfterTheLevelEnded_IsIgnored()
    {
        using var f = new FightFixture();
        // Play ends before health drops; in the other order the player would die.
        f.Fight.Binder.isPlaying.Value = false;
        f.V.playerHealth.Value = 0;
        Assert.Equal(CharacterState.Cover, f.V.characterState.Value);
    }

    [Fact]
    public void ARevivedPlayerAtAMountedGun_HealsBeforeTakingTheGun()
    {
        using var f = new FightFixture();
        f.Game.Engine.SetService<IRevivePanel>(new CountingRevivePanel());
        // At a cover with isMachinegun set the player would normally take the gun, which is what
        // must wait for the heal here.
        f.Fight.Binder.currentCover.Value = new Hedgerow.Game.LevelManagement.CoverModel { isMachinegun = true };
        f.V.playerHealth.Value = 0;
        // Runs past the two seconds until the offer.
        f.Run(2.5f);

        ReviveController.Instance!.UseReviveKit();
        // Through the half second back into cover and a few frames of the heal: the gun must not take over.
        for (int i = 0; i < 45; i++)
        {
            // The 45 frames cover 0.75 s: about 30 for the way into cover and 15 of the heal. The
            // state is checked after each one, since a single frame at the gun would already be
            // wrong.
            f.Game.RunFrames(1);
            Assert.NotEqual(CharacterState.MachineGunIdle, f.V.characterState.Value);
        }
        Assert.Equal(CharacterState.Heal, f.V.characterState.Value);
        Assert.True(f.Player.DamageReceiver.damageProf);
    }
}
