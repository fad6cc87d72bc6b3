/*
 * Follows one medkit from the button click to the end of the healing, in a fight fixture with a
 * real player. The button spends the item and the player passes through the Heal state back to
 * Cover, while the test steps frame by frame to check limits that an end result alone would not
 * show.
 */
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Consumable;
using Hedgerow.Game.Player;
using Hedgerow.Game.Tests.Player;

namespace Hedgerow.Game.Tests.Consumable;

public sealed class MedkitTests
{
    /// <summary>
    /// A medkit gives 50 health, capped at the base: 30 becomes 80, while 80 stops at 100. A player
    /// at full health still spends the medkit.
    /// </summary>
    [Theory]
    [InlineData(80, 100)]
    [InlineData(30, 80)]
    [InlineData(100, 100)]
    public void AMedkit_HealsUpToTheBaseHealth_AndThePlayerIsDamageProofThroughout(int before, int after)
    {
        using var f = new FightFixture();
        var go = new GameObject("MedkitButton");
        go.AddComponent<Button>();
        var button = go.AddComponent<ConsumableButton>();
        button.consumableAmount = new IntVariable(1, "medkits");
        go.AddComponent<MedKitConsumableButton>().player = f.Player;
        f.Game.RunFrames(2);
        f.V.playerHealth.Value = before;
        Assert.Equal(CharacterState.Cover, f.V.characterState.Value);

        button.ButtonClicked();
        Assert.Equal(0, button.consumableAmount.Value);
        // Checking after each frame catches a brief overshoot of the base health, or a moment of
        // healing without protection.
        for (int i = 0; i < 60 * 2; i++)
        {
            f.Game.RunFrames(1);
            Assert.True(f.V.playerHealth.Value <= f.V.basePlayerHealth.Value);
            if (f.V.characterState.Value == CharacterState.Heal) Assert.True(f.Player.DamageReceiver.damageProf);
        }
        f.Run(0.5f);
        Assert.Equal(after, f.V.playerHealth.Value);
        Assert.Equal(CharacterState.Cover, f.V.characterState.Value);
        Assert.False(f.Player.DamageReceiver.damageProf);
        // Spent: the empty button now offers the ad.
        Assert.Equal(ConsumableButton.ConsumableStatus.Rewarded, button.CurrentStatus);
    }
}
