/*
 * Checks where the home page's chapter map and buttons stand on the screen and how the map answers
 * a drag. Most map tests start through AtHome, which lets the opening glide finish, and then
 * compare rectangles taken by Rect. Those rectangles are set directly against the screen size and
 * the pointer position, with Y growing upwards. HomeButtonsTests borrows Rect to look for buttons
 * lying under the chest room button.
 */
using System.Numerics;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Menu;
using Hedgerow.Game.Menu.Map;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Tests.Playthrough;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Tests.Menu;

/// <summary>The chapter map on the home page of a returning player, as it reads on the screen.</summary>
public sealed class HomeMapTests
{
    private static GameRun AtHome(int mission)
    {
        var run = GameRun.AtHome(mission);
        // The map glides to its chapter.
        run.Test.RunFrames(240);
        return run;
    }

    /// <summary>
    /// Corners 0 and 2 are opposite, lower left and upper right, so Min and Max hold for an element
    /// that is neither rotated nor mirrored.
    /// </summary>
    internal static (Vector2 Min, Vector2 Max) Rect(Hedgerow.Engine.Objects.Transform t)
    {
        var c = new Vector3[4];
        ((RectTransform)t).GetWorldCorners(c);
        return (new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
    }

    private static ProgressionMapItem Area(MissionPage page, int index) => page.map!.mapItems[index];

    // A dragged map would pass under the top row's badges, which let it show through: the window ends below them.
    [Fact]
    public void TheMapWindow_EndsBelowTheTopRow_SoNoAreaScrollsUnderTheProfileBadge()
    {
        using var run = AtHome(12);
        var page = PanelManager.Get<MissionPage>()!;
        var window = Rect(page.map!.scroll!.transform);
        foreach (var top in new Hedgerow.Engine.Objects.Transform[] { page.profileView!.transform, page.settingsButton!.transform })
            Assert.True(window.Max.Y <= Rect(top).Min.Y, $"the map's top {window.Max.Y} is above the bottom of {top.gameObject.name} ({Rect(top).Min.Y})");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(12)]
    [InlineData(30)]
    [InlineData(40)]
    public void TheCurrentChapterAndTheLockedNextOne_ShowWholeAboveTheMissionCard(int mission)
    {
        using var run = AtHome(mission);
        var page = PanelManager.Get<MissionPage>()!;
        int k = page.map!.CurrentChapter;
        var screen = new Vector2(run.Test.Engine.Input.ScreenWidth, run.Test.Engine.Input.ScreenHeight);
        // The title's parent is the card itself; the title's own rectangle would leave out the
        // card's edge that an area must clear.
        var card = Rect(page.chapterTitle!.transform.parent!);
        var window = Rect(page.map.scroll!.transform);

        var current = Area(page, k);
        Assert.False(current.Locked);
        Assert.Equal(page.chapterTitle.text, current.nameInfo!.text);
        var shown = new List<ProgressionMapItem> { current };
        // The last chapter has no next one, so there the current area is checked alone and the
        // lock text below is skipped.
        if (k + 1 < page.map.mapItems.Count) shown.Add(Area(page, k + 1));
        foreach (var area in shown)
        {
            var (min, max) = Rect(area.transform);
            Assert.True(min.X >= 0f && max.X <= screen.X, $"{area.chapterKey} runs off the screen: {min.X}..{max.X} of {screen.X}");
            Assert.True(min.Y >= card.Max.Y, $"{area.chapterKey} sits under the mission card: its bottom {min.Y}, the card's top {card.Max.Y}");
            Assert.True(max.Y <= window.Max.Y, $"{area.chapterKey} is cut by the top of the map: {max.Y} above {window.Max.Y}");
        }
        if (shown.Count > 1)
        {
            Assert.True(shown[1].Locked);
            // The text must open with the missions left until the next chapter. With twelve levels
            // a chapter, mission 4 in chapter 0 gives 12 * 1 - 4 = 8, and mission 12 in chapter 1
            // gives 12 * 2 - 12 = 12. The added space stops an 8 from matching 80.
            Assert.StartsWith((page.map.chapterLevelCount.Value * (k + 1) - mission).ToString(System.Globalization.CultureInfo.InvariantCulture) + " ", shown[1].lockInfo!.text);
        }
    }

    [Fact]
    public void TheMapFollowsTheFinger_AndGlidesBackThreeSecondsAfterTheDrag()
    {
        using var run = AtHome(4);
        // The window's size, so screen pixels and the map's units differ as they do on the desktop.
        run.Test.Engine.Input.SetScreenSize(540, 1110);
        run.Test.RunFrames(2);
        var page = PanelManager.Get<MissionPage>()!;
        var area = Area(page, 0).transform;
        // Measured after the screen size changed and two frames ran, since the rectangles from
        // before the change would no longer apply.
        var start = Rect(area).Min;
        var window = Rect(page.map!.scroll!.transform);
        var input = run.Test.Engine.Input;
        // The press lands 110 below the window's top edge and the drag climbs 110, so the pointer
        // stays within the window to its end.
        var at = new Vector2((window.Min.X + window.Max.X) / 2f, window.Max.Y - 110f);
        input.Press(at);
        run.Test.RunFrames(2);
        // Up and to the left, in small steps as a hand moves.
        var drag = new Vector2(-45f, 110f);
        for (int i = 1; i <= 20; i++)
        {
            input.MovePointer(at + drag * (i / 20f));
            run.Test.RunFrames(1);
        }
        // The finger rests in place, so any remaining movement can settle before the distance is
        // read.
        run.Test.RunFrames(60);
        // The first few pixels only tell a drag from a press.
        var moved = Rect(area).Min - start;
        Assert.True(Vector2.Distance(moved, drag) < EventSystem.current.pixelDragThreshold, $"the map moved {moved} under a drag of {drag}");

        input.Release(at + drag);
        // The last drag was a second before the release: at 2.8 s after it the map still stands.
        run.Test.RunFrames(110);
        Assert.True(Vector2.Distance(Rect(area).Min - start, moved) < 1f, "the map glided back before three seconds");
        // By the end 360 frames have passed since the last drag step, six seconds at 60 a second:
        // three of waiting, the rest for the glide back.
        run.Test.RunFrames(190);
        Assert.True(Vector2.Distance(Rect(area).Min, start) < 1f, $"the map stayed at {Rect(area).Min}, not back at {start}");
    }

    [Fact]
    public void AReturningPlayersFirstHomePage_ShowsTheNewChapterOpen_WithoutAChapterChange()
    {
        // The first chapter has twelve missions: mission 13 is the second chapter's first.
        using var run = GameRun.AtHome(12);
        // Just 60 frames run here, not the helper's 240, and the map must already stand on the
        // second chapter.
        run.Test.RunFrames(60);

        var page = PanelManager.Get<MissionPage>()!;
        var map = page.map!;
        Assert.Equal(1, map.CurrentChapter);
        var current = Area(page, 1);
        Assert.False(current.Locked);
        Assert.False(current.lockInfo!.gameObject.activeSelf);
        // The map's shift is the focus point less the area's own pivot, which puts that pivot on
        // the focus. The match is exact, so a map still gliding would fail.
        Assert.Equal(map.focusPosition - current.pivotPoint, map.scroll!.ChapterPosition);
        Assert.Equal(GameText.Get("chapter_" + current.chapterKey).ToUpperInvariant(), page.chapterTitle!.text);
    }
}

public sealed class HomeButtonsTests
{
    /// <summary>
    /// The comparisons are strict, so rectangles that just touch do not overlap: one ending at X 10
    /// and one starting at X 10 give 10 &lt; 10, which is false.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    [Fact]
    public void TheChestRoomButton_CoversNoOtherButtonOfTheHomePage()
    {
        using var run = GameRun.AtHome(12);
        run.Test.RunFrames(30);
        var chest = PanelManager.Get<Hedgerow.Game.ChestRoom.ChestRoomPageButton>()!;
        // A hidden button would make the overlap check meaningless, so its visibility is settled
        // first.
        Assert.True(chest.View.Visible);
        var chestRect = HomeMapTests.Rect(chest.transform);
        var covered = PanelManager.Get<MissionPage>()!.GetComponentsInChildren<Button>()
            .Where(b => b.gameObject.activeInHierarchy && Overlap(HomeMapTests.Rect(b.transform), chestRect))
            .Select(b => b.gameObject.name).ToList();
        Assert.True(covered.Count == 0, "under the chest room button: " + string.Join(", ", covered));
    }
}
