using Hedgerow.Game.Scripts;
using Hedgerow.Game.UI.LineInfo;

namespace Hedgerow.Game.UI.Widgets;

/// <summary>A short message over the page by its term, through the game's one toast service.</summary>
public static class Toast
{
    public static void ShowTerm(string term, float seconds = 1f) => LineInfoManager.Show(GameText.Get(term), seconds);
}
