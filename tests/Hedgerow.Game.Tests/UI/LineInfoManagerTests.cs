using Hedgerow.Engine.UI;
using Hedgerow.Game.UI.LineInfo;

namespace Hedgerow.Game.Tests.UI;

public sealed class LineInfoManagerTests
{
    // How the lines on screen look: text, opacity and size of each.
    private static List<(string, float, float)> Looks() =>
        LineInfoManager.Instance!.GetComponentsInChildren<LineInfoItem>()
            .Select(l => (l.Message, l.GetComponent<CanvasGroup>()!.alpha, l.transform.localScale.X)).ToList();

    [Fact]
    public void ALineShownAgain_LooksFrameByFrameLikeTheFirst_AndOverlappingLinesEachGetTheirOwn()
    {
        using var f = new PageFixture();
        f.Game.RunFrames(1);
        var lives = new List<List<List<(string, float, float)>>>();
        for (int show = 0; show < 2; show++)
        {
            LineInfoManager.Show("first", 0.5f);
            var frames = new List<List<(string, float, float)>>();
            for (int frame = 0; frame < 80; frame++)
            {
                // A second line comes while the first still shows: both are on screen, the newest on top.
                if (frame == 10) LineInfoManager.Show("second", 0.5f);
                frames.Add(Looks());
                f.Game.RunFrames(1);
            }
            Assert.Empty(Looks());
            lives.Add(frames);
        }
        Assert.Equal(["first", "second"], lives[0][20].Select(l => l.Item1));
        Assert.Equal(lives[0], lives[1]);
    }
}
