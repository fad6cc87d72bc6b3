/*
 * Puts the player into Aim with a sniper and checks that, once the slide is over, the scope image
 * covers the scope's own rectangle.
 */
using System.Numerics;
using Hedgerow.Engine.UI;
using Hedgerow.Game.GameHUD;
using Hedgerow.Game.Player;
using Hedgerow.Game.Tests.Player;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Tests.GameHUD;

public sealed class ScopeViewTests
{
    [Fact]
    public void TheSniperScope_ComesToRestOverTheWholeView()
    {
        using var f = new FightFixture();
        var scope = f.Fight.Hud.Scope;
        var image = (RectTransform)scope.aimImage!.transform;
        var page = (RectTransform)scope.transform;

        f.V.currentWeaponType.Value = WeaponType.Sniper;
        f.V.characterState.Value = CharacterState.Aim;
        f.Run(ScopeView.SlideDuration + 0.2f);

        var shown = new Vector3[4];
        var view = new Vector3[4];
        image.GetWorldCorners(shown);
        page.GetWorldCorners(view);
        // All four corners must match to within 1 unit, which settles position and size together;
        // a centred image of the wrong size would fail.
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(view[i].X, shown[i].X, 1f);
            Assert.Equal(view[i].Y, shown[i].Y, 1f);
        }
    }
}
