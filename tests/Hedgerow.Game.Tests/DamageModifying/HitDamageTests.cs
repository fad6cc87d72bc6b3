/*
 * Pins down the arithmetic of a hit, from weapon damage to the whole number received, and the
 * critical roll that takes part in it. Chances of 0 and 100 make the random roll certain, so the
 * expected values can be exact.
 */
using Hedgerow.Engine.Variables;
using Hedgerow.Game.DamageModifying;

namespace Hedgerow.Game.Tests.DamageModifying;

public sealed class HitDamageTests
{
    /// <summary>
    /// First row: 100 x 2 for the headshot, x 1.1 for its boost, x 1.5 for the critical gives 330.
    /// Without a headshot the multiplier and its boost are ignored. The perk joins the weapon
    /// damage before the multiplier, so (40 + 1000) x 1.5 = 1560. Fractions are cut, 49.5 to 49 and
    /// 11.5 to 11, and a value too large for an int becomes int.MaxValue.
    /// </summary>
    [Theory]
    // weapon damage, damage perk, headshot, multiplier, headshot boost %, critical, critical boost %, received
    [InlineData(100, 0, true, 2f, 10f, true, 50f, 330)]
    [InlineData(100, 0, false, 2f, 10f, false, 50f, 100)]
    [InlineData(100, 0, false, 2f, 10f, true, 50f, 150)]
    [InlineData(100, 0, true, 2f, 10f, false, 50f, 220)]
    [InlineData(40, 1000, false, 2f, 0f, false, 0f, 1040)]
    [InlineData(40, 1000, true, 1.5f, 0f, false, 0f, 1560)]
    [InlineData(33, 0, true, 1.5f, 0f, false, 0f, 49)]
    [InlineData(10, 0, false, 1f, 0f, true, 15f, 11)]
    [InlineData(3e9f, 0, false, 1f, 0f, false, 0f, int.MaxValue)]
    public void TheChain_AppliesPerkThenHeadshotThenCriticalAndTruncates(float weaponDamage, float perk, bool headshot,
        float multiplier, float headshotBoost, bool critical, float criticalBoost, int expected)
    {
        using var game = new GameTestEngine();
        // A chance of 100 is always a critical and 0 never, so the shot's own roll gives the outcome of the row.
        var criticalSystem = new CriticalHitSystem { criticalChance = new IntVariable(critical ? 100 : 0), criticalDamageBoost = new FloatVariable(criticalBoost) };
        Assert.Equal(expected, HitDamage.Compute(weaponDamage + perk, headshot, multiplier, headshotBoost, criticalSystem, out bool wasCritical));
        Assert.Equal(critical, wasCritical);
    }

    /// <summary>
    /// A boost of 50 percent turns 10 into 15. Two hundred tries make an off-by-one at either end
    /// of the roll likely to show.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(100, 200)]
    public void CriticalChance_ZeroNeverAndHundredAlways(int chance, int expectedCriticals)
    {
        using var game = new GameTestEngine();
        var system = new CriticalHitSystem { criticalChance = new IntVariable(chance), criticalDamageBoost = new FloatVariable(50f) };
        int criticals = 0;
        for (int i = 0; i < 200; i++)
        {
            if (!system.TryCriticalShot(10f, out var damage)) continue;
            criticals++;
            Assert.Equal(15f, damage);
        }
        Assert.Equal(expectedCriticals, criticals);
    }

    /// <summary>
    /// 90 + 30 stops at 100 and 100 - 150 stops at 0. The removal counts from the capped value, not
    /// from 120.
    /// </summary>
    [Fact]
    public void CriticalChance_StaysWithinZeroAndHundred()
    {
        var system = new CriticalHitSystem { criticalChance = new IntVariable(90) };
        system.AddCriticalChance(30);
        Assert.Equal(100, system.criticalChance.Value);
        system.RemoveCriticalChance(150);
        Assert.Equal(0, system.criticalChance.Value);
    }
}
