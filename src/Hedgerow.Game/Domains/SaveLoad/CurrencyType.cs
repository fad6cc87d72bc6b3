/*
 * Numbers four kinds of currency explicitly, so reordering the names leaves their values
 * unchanged.
 */
namespace Hedgerow.Game.SaveLoad;

public enum CurrencyType
{
    Money = 0,
    Gold = 1,
    BaseResource = 2,
    Star = 3,
}
