using Hedgerow.Engine.Variables;

namespace Hedgerow.Game.Upsell;

/// <summary>A page the menu queue opens: it keeps the flag and clears it when it closes, or hands it to the page it opens next.</summary>
public interface IUpsellPage
{
    void Show(BoolVariable? upsellLock);
}
