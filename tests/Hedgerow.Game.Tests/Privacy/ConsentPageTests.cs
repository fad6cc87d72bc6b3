/*
 * Drives the consent page with real pointer input: the page is installed and shown with a
 * callback, a button is clicked at its place on the screen, and the choice passed to the callback
 * is compared with the button pressed.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Privacy;
using TeskDunmo.Facade;

namespace Hedgerow.Game.Tests.Privacy;

public sealed class ConsentPageTests : IDisposable
{
    private readonly GameTestEngine _test = new();
    private readonly Vector3[] _corners = new Vector3[4];

    public void Dispose()
    {
        // The presenter is static and would outlive this test's engine, so it is cleared first.
        PrivacyService.Presenter = null;
        _test.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AClickOnAButton_AnswersTheRequest_AndClosesThePage(bool allow)
    {
        var page = ConsentPage.Install();
        ConsentChoice? answer = null;
        page.Show(new ConsentRequest(false, true), choice => answer = choice);
        _test.RunFrames(2);
        Assert.True(page.IsOpen);

        Click((allow ? page.allowButton : page.denyButton)!.gameObject);

        Assert.Equal(allow, answer?.PersonalisedAds);
        Assert.False(page.IsOpen);
        Assert.False(page.page!.activeSelf);
    }

    private void Click(GameObject target)
    {
        ((RectTransform)target.transform).GetWorldCorners(_corners);
        var at = new Vector2((_corners[0].X + _corners[2].X) * 0.5f, (_corners[0].Y + _corners[2].Y) * 0.5f);
        // Press and release fall in different frames, so the UI sees the pointer down before it
        // sees it lifted.
        _test.Engine.Input.Press(at);
        _test.RunFrames(1);
        _test.Engine.Input.Release(at);
        _test.RunFrames(2);
    }
}
