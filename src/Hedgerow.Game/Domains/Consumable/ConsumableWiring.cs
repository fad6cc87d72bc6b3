using Hedgerow.Engine.Variables;
using Hedgerow.Game.Ads;

namespace Hedgerow.Game.Consumable;

/// <summary>What the HUD's grenade and medkit buttons spend and refill, and the ads that refill them.</summary>
public sealed record ConsumableWiring(ConsumableSystem System, AdsSystem? Ads, IntVariable MissionIndex, BoolVariable? IsPlaying);
