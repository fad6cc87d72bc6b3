using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Tutorials;

namespace Hedgerow.Game.Tests.Tutorials;

public sealed class OutlineTests
{
    // The outline keeps its lists from one glow to the next: each glow must give back the colours the shapes had
    // when it began, a shape added since included.
    [Fact]
    public void EachGlow_GivesBackTheColoursItsShapesHadWhenItBegan()
    {
        using var game = new GameTestEngine();
        var target = new GameObject("Target");
        var body = new GameObject("Body", target.transform).AddComponent<ShapeRenderer>();
        body.color = Color.Hex("#336699");
        var outline = target.AddComponent<Outline>();
        outline.enabled = false;

        outline.enabled = true;
        game.RunFrames(3);
        Assert.NotEqual(Color.Hex("#336699"), body.color);
        outline.enabled = false;
        Assert.Equal(Color.Hex("#336699"), body.color);

        body.color = Color.Hex("#884422");
        var helmet = new GameObject("Helmet", target.transform).AddComponent<ShapeRenderer>();
        helmet.color = Color.Hex("#445566");
        outline.enabled = true;
        game.RunFrames(3);
        outline.enabled = false;

        Assert.Equal(Color.Hex("#884422"), body.color);
        Assert.Equal(Color.Hex("#445566"), helmet.color);
    }
}
