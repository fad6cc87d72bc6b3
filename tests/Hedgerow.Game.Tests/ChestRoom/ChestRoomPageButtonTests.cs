using Hedgerow.Game.ChestRoom;
using Hedgerow.Game.Menu;
using Hedgerow.Game.Rating;
using Hedgerow.Game.Settings;
using Hedgerow.Game.Tests.Playthrough;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Tests.ChestRoom;

public sealed class ChestRoomPageButtonTests
{
    // The button shows again on a key or a tab change; a pop-up opened before that (the rating prompt, the settings,
    // a season's result at login) must stay in front of it.
    [Theory]
    [InlineData("RatingPage")]
    [InlineData("PausePage")]
    [InlineData("LeagueResultPage")]
    public void APopupOverTheHomePage_StaysInFrontOfTheChestRoomButton_WhenTheButtonShowsAgain(string popup)
    {
        using var run = GameRun.AtHome(12);
        run.Test.RunFrames(30);
        var button = PanelManager.Get<ChestRoomPageButton>()!;
        Assert.True(button.View.Visible);

        switch (popup)
        {
            case "RatingPage": PanelManager.Get<RatingPage>()!.Show(null); break;
            case "PausePage": PanelManager.Get<PausePage>()!.Show(); break;
            default:
                run.Systems.League.EndSeason();
                PanelManager.Get<Hedgerow.Game.League.LeagueResultPage>()!.Show(null);
                break;
        }
        run.Test.RunFrames(20);
        var shown = PanelManager.Get(popup)!;
        // The key count changes and the tab is chosen again under the pop-up: the button refreshes.
        button.View.Hide();
        run.Test.RunFrames(20);
        run.Systems.ChestRoom.playerKeyAmount.Value += 1;
        button.UpdateKeySlots();
        run.Test.RunFrames(20);

        var home = PanelManager.Get<MissionPage>()!;
        Assert.True(button.View.Visible);
        Assert.True(button.transform.GetSiblingIndex() < shown.transform.GetSiblingIndex(), $"the chest room's button is in front of the {popup}");
        Assert.Equal(home.transform.GetSiblingIndex() + 1, button.transform.GetSiblingIndex());
    }
}
