/*
 * Holds the switches that AbTestSystem fills from DVR during its fan-out; until then each one
 * starts at the same value as its DVR default.
 */
using Hedgerow.Engine.Variables;

namespace Hedgerow.Game.ABTest;

/// <summary>The shared variables the hub writes itself.</summary>
public sealed class AbTestVariables
{
    public BoolVariable isReloadButtonEnabled { get; } = new(true, "isReloadButtonEnabled");
    public BoolVariable elementalBulletEnabled { get; } = new(true, "elementalBulletEnabled");
    public BoolVariable loadoutEnabled { get; } = new(true, "loadoutEnabled");
    public IntVariable loadoutStartLevel { get; } = new(1, "loadoutStartLevel");
}
