/*
 * Checks that a widget's toast arrives in the game's line list as one translated line; the last
 * assertion fails if the lookup merely handed the term back.
 */
using Hedgerow.Game.Tests.UI;
using Hedgerow.Game.UI.LineInfo;
using Hedgerow.Game.UI.Widgets;

namespace Hedgerow.Game.Tests.Widgets;

public sealed class ToastTests
{
    [Fact]
    public void AWidgetsToast_ShowsItsTextOnTheGamesToastLayer()
    {
        using var f = new PageFixture(shippedContent: true);

        Toast.ShowTerm("not_enough_money");

        var line = Assert.Single(LineInfoManager.Instance!.GetComponentsInChildren<LineInfoItem>());
        Assert.Equal(Hedgerow.Game.Scripts.GameText.Get("not_enough_money"), line.Message);
        Assert.NotEqual("not_enough_money", line.Message);
    }
}
