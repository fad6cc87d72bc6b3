/*
 * Checks how preview images borrow render stations from a pool and give them back. The pool holds
 * one station per weapon class, so a second rifle key finds none free while the first is shown.
 * Images on the same key share a station, which counts them as receivers and is switched off when
 * the last one hides.
 */
using Hedgerow.Game.Tests.Weapon;
using Hedgerow.Game.UI.Preview;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Tests.Widgets;

public sealed class PreviewPoolTests : IDisposable
{
    private readonly GameTestEngine _game = new();
    private readonly RenderSourceProvider _provider;

    /// <summary>
    /// The engine comes from a field initializer, which runs before this body, so it exists when
    /// the previews are created.
    /// </summary>
    public PreviewPoolTests() => _provider = WeaponPreviews.Create(WeaponFixture.Models(), poolSize: 1, textureSize: 16);

    public void Dispose() => _game.Dispose();

    private static RenderTextureView NewImage() =>
        new Hedgerow.Engine.Objects.GameObject("Image", null, new Hedgerow.Engine.UI.RectTransform()).AddComponent<RenderTextureView>();

    [Fact]
    public void TwoImagesOnOneKey_ShareAStationUntilTheLastHides()
    {
        var a = NewImage();
        var b = NewImage();
        a.ShowRifle("rifle");
        b.ShowRifle("rifle");
        var station = _provider.Station(WeaponType.Rifle, 0);

        Assert.Same(a.Active, b.Active);
        Assert.Equal(2, station.Source.RenderReceiverCount);
        Assert.NotNull(station.RenderObject);

        a.Hide();
        Assert.True(station.gameObject.activeSelf);
        Assert.NotNull(b.CurrentRenderObject);

        b.Hide();
        // Hiding twice must not count twice: the receiver count below stays at 0 and does not go
        // to -1.
        b.Hide();
        Assert.False(station.gameObject.activeSelf);
        Assert.Equal(0, station.Source.RenderReceiverCount);
        Assert.Null(station.View.WeaponKey);
    }

    [Fact]
    public void AnotherKeyOfTheClassRestartsTheStation_AClassSwitchGivesItBack()
    {
        var a = NewImage();
        a.ShowRifle("rifle");
        var rifle = _provider.Station(WeaponType.Rifle, 0);
        a.ShowRifle("smg");
        // The class is chosen by the method, not by the key, so "smg" plays on the rifle station.
        // The count is still 1 because the image is its only receiver before and after.
        Assert.Equal(("smg", 1), (rifle.View.WeaponKey, rifle.Source.RenderReceiverCount));

        a.ShowSniper("sniper");
        Assert.False(rifle.gameObject.activeSelf);
        Assert.Same(_provider.Station(WeaponType.Sniper, 0), a.Active);
    }

    [Fact]
    public void AnExhaustedPool_LeavesTheImageBlankAndLogs()
    {
        var a = NewImage();
        var b = NewImage();
        a.ShowRifle("rifle");
        b.ShowRifle("smg");

        Assert.Null(b.Active);
        Assert.Null(b.CurrentRenderObject);
        b.Hide();
        Assert.Contains(_game.Log.Lines, l => l.Message.Contains("Rifle render source is not enough for weaponIndex:smg]"));
        // The image that got no station neither raised the count by asking nor lowered it by
        // hiding.
        Assert.Equal(1, _provider.Station(WeaponType.Rifle, 0).Source.RenderReceiverCount);
    }

    [Fact]
    public void Rotator_StaysStillTwoSecondsAfterRelease()
    {
        var a = NewImage();
        a.autoRotateSpeed = 90f;
        a.ShowRifle("rifle");
        var root = a.Active!.Rotator.transform;
        a.Active.Rotator.Hold();
        a.Active.Rotator.Release();
        var before = root.localRotation;
        // The root is unmoved 60 frames after the release and has turned by frame 150, so the
        // pause ends between the two.
        _game.RunFrames(60);
        Assert.Equal(before, root.localRotation);
        _game.RunFrames(90);
        Assert.NotEqual(before, root.localRotation);
    }
}
