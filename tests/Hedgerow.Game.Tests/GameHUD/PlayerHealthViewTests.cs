/*
 * Changes the player's health in a running fight and checks that the number follows at once, never
 * below 0, while the plate's colour ends red at very low health and as it began otherwise.
 */
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.GameHUD;
using Hedgerow.Game.Tests.Player;

namespace Hedgerow.Game.Tests.GameHUD;

public sealed class PlayerHealthViewTests
{
    // Each change of health, then the number shown and the plate's colour once its flash has played (a second later).
    [Theory]
    [InlineData(new[] { 90, 70 }, "70", false)]
    [InlineData(new[] { 90, 3 }, "3", true)]
    [InlineData(new[] { 3, 60 }, "60", false)]
    [InlineData(new[] { 90, -5 }, "0", true)]
    [InlineData(new[] { 150, 250 }, "250", false)]
    [InlineData(new[] { 80, 70, 60, 50, 40 }, "40", false)]
    public void AHealthChange_ShowsTheNumberAndSettlesOnItsColour_HitAfterHit(int[] changes, string shown, bool red)
    {
        using var f = new FightFixture();
        var view = f.Fight.Hud.Health;
        f.Game.RunFrames(2);
        // Read before the first change, so the expected colour comes from the view itself.
        var plain = view.backgroundImage!.color;
        foreach (var health in changes)
        {
            f.V.playerHealth.Value = health;
            Assert.Equal(Math.Max(health, 0).ToString(System.Globalization.CultureInfo.InvariantCulture), view.healthValueText!.text);
            // Shorter than the flash, so the next change arrives while the last flash is still
            // playing; the final colour must not be one caught halfway.
            f.Run(0.3f);
        }
        f.Run(1.1f);
        Assert.Equal(shown, view.healthValueText!.text);
        var expected = red ? new Color(1f, 0f, 0f, 1f) : plain;
        var color = view.backgroundImage.color;
        Assert.Equal([expected.r, expected.g, expected.b, expected.a], [color.r, color.g, color.b, color.a], (a, b) => MathF.Abs(a - b) < 1e-4f);
    }
}
