using Hedgerow.Bench;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Resources;
using Hedgerow.Game.Login;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Tests.Playthrough;

/// <summary>The scripted finger meets a feature's page that its row never taught it.</summary>
public sealed class PagePasserTests
{
    private const string Key = "FixtureCratePage";

    [Theory]
    [InlineData(PagePass.Untaught, true)]
    [InlineData(PagePass.Left, false)]
    public void APageNobodyTaughtTheFinger_StopsItWithThePagesName(PagePass pass, bool stops)
    {
        using var run = GameRun.AtHome(1);
        static Template Crate() => new(Key, p => UiKit.Page(Key, p, Key, register: true, canLoad: true).gameObject);
        Resources.Register(Key, Crate);
        var fixture = new GameFeature { Name = "FixtureCrate", Pages = [FeaturePage.Of(Key, Crate, pass)] };
        var finger = new PagePasser(run.Test.Engine.Input, [.. GameFeatures.All, fixture]);
        finger.Step(run.Systems);

        // Up over the home page, as a pop-up holding the queue's flag would be.
        PanelManager.Get(Key)!.Show();
        run.Test.RunFrames(20);

        if (!stops)
        {
            finger.Step(run.Systems);
            return;
        }
        var e = Assert.Throws<InvalidOperationException>(() => finger.Step(run.Systems));
        Assert.Contains(Key, e.Message, StringComparison.Ordinal);
    }
}
