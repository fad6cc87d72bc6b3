using Hedgerow.Engine.UI;
using Hedgerow.Game.Art.Icons;
using Hedgerow.Game.Tests.Playthrough;

namespace Hedgerow.Game.Tests.Art;

public sealed class AvatarIconsTests
{
    [Fact]
    public void TheAvatarList_HoldsDistinctPortraits_AndEveryTableDrawsItsIdsFromIt()
    {
        using var run = new GameRun();
        var list = run.Systems.Avatars;
        Assert.True(list.Count >= 12);
        var pictures = list.values.Select(s => Fingerprint((Texture2D)s.texture)).ToList();
        Assert.Equal(list.Count, pictures.Distinct().Count());
        // Painted on the badge, not blank: the corners stay clear and the middle is filled.
        var first = (Texture2D)list.Get(0)!.texture;
        Assert.Equal(0f, first.GetPixel(0, 0).a);
        Assert.Equal(1f, first.GetPixel(first.width / 2, first.height / 2).a);
        // An id from an older, longer list shows a picture rather than failing.
        Assert.Same(list.Get(0), list.Get(list.Count + 3));

        Assert.Equal(list.Count, run.Systems.League.avatarCount());
        Assert.Equal(list.Count, run.Systems.OperationShockwave!.avatarCount());
        Assert.Equal(list.Count, run.Systems.HeadshotHavocBinder!.avatarCount());
        Assert.Equal(list.Count, run.Systems.AlliesChallengeBinder!.avatarCount());
    }

    [Fact]
    public void TheSoldierPictures_AreDistinctStandingFigures_AndABrokenLookIsReported()
    {
        using var run = new GameRun();
        var list = run.Systems.SoldierPictures;
        Assert.True(list.Count >= 6);
        Assert.Equal(list.Count, list.values.Select(s => Fingerprint((Texture2D)s.texture)).Distinct().Count());
        // A figure on a clear ground: the corners are empty, the body in the middle is painted.
        var first = (Texture2D)list.Get(0)!.texture;
        Assert.Equal(0f, first.GetPixel(0, 0).a);
        Assert.Equal(1f, first.GetPixel(first.width / 2, first.height / 2).a);

        var errors = new List<string>();
        SoldierIcons.Check([new SoldierLook { helmet = "tophat" }, new SoldierLook { tunic = "green" }], errors);
        Assert.Equal(2, errors.Count);
        errors.Clear();
        SoldierIcons.Check([], errors);
        Assert.Single(errors);
    }

    private static string Fingerprint(Texture2D t)
    {
        var hash = new HashCode();
        foreach (var p in t.Pixels) hash.Add(p);
        return hash.ToHashCode().ToString();
    }
}
