/*
 * Checks how mission spots colour the hex map red and how a won mission moves the front on. The
 * territory tests build a bare field with Field, give the spots a dominateRange, call
 * CollectDominationArea and then count red tiles through Red and RedAt. The win tests take a
 * twelve-mission map from MissionMapBuilder, set missionComplete and call Init, which must come in
 * that order. Changes that fade or play out over time are checked after running frames on the
 * shared engine in _game.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Menu.MissionMap;

namespace Hedgerow.Game.Tests.Menu;

public sealed class MissionMapTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a case gets its own engine
    /// and Dispose ends it.
    /// </summary>
    private readonly GameTestEngine _game = new();

    public void Dispose() => _game.Dispose();

    // A hex field of the given rings around the origin, with mission spots at the given axial places.
    private static MissionMapController Field(int rings, params (int q, int r, int range)[] spots)
    {
        var root = new GameObject("Map");
        var hexes = new GameObject("Hexes", root.transform);
        var map = root.AddComponent<MissionMapController>();
        map.hexParent = hexes.transform;
        var a = MissionMapController.Direction(0) * map.radius;
        var b = MissionMapController.Direction(1) * map.radius;
        // The bounds on r also keep q + r within the rings, which cuts the square of q and r down
        // to a hexagon. With one ring, q = -1 gives r 0..1, q = 0 gives -1..1 and q = 1 gives
        // -1..0, 7 tiles in all; three rings give 37.
        for (int q = -rings; q <= rings; q++)
        for (int r = Math.Max(-rings, -q - rings); r <= Math.Min(rings, -q + rings); r++)
        {
            // The name carries the axial place, and RedAt finds the tile by it.
            var tile = new GameObject($"{q},{r}", hexes.transform);
            tile.transform.position = a * q + b * r;
            var red = ShapeRenderer.AddPart(tile.transform, "Red", Shape.Cylinder, Color.red, Vector3.Zero, Vector3.One);
            tile.AddComponent<EmptyHexArea>().redZone = red.gameObject;
        }
        // Runs once the tiles stand under hexParent; the spots added below hang from the map's
        // root, apart from the hexes.
        map.ReadTiles();
        foreach (var (q, r, range) in spots)
        {
            var spot = new GameObject("Spot", root.transform);
            spot.transform.position = a * q + b * r;
            var view = spot.AddComponent<MissionView>();
            view.dominateRange = range;
            map.missionViews.Add(view);
        }
        return map;
    }

    private static int Red(MissionMapController map) => map.HexList.Count(t => t.IsRed);

    /// <summary>
    /// Single throws when no tile or more than one has the name, so a wrong coordinate fails the
    /// test instead of reading as not red.
    /// </summary>
    private static bool RedAt(MissionMapController map, int q, int r) => map.HexList.Single(t => t.gameObject.name == $"{q},{r}").IsRed;

    [Theory]
    // rings of the field, range -> red tiles
    [InlineData(3, 0, 0)]
    [InlineData(3, 1, 6)]
    // The second ring reaches back to the spot's own tile.
    [InlineData(3, 2, 19)]
    [InlineData(3, 3, 37)]
    // A spot on a small field stops at its edge.
    [InlineData(1, 3, 7)]
    public void Spreading_MarksRingByRing(int rings, int range, int red)
    {
        // Range 1 marks the 6 neighbours only; range 2 adds the 12 tiles of the second ring and
        // the spot's own, 6 + 12 + 1 = 19; range 3 adds 18 more for 37.
        var map = Field(rings, (0, 0, range));
        map.CollectDominationArea();

        Assert.Equal(red, Red(map));
        Assert.Equal(range >= 2, RedAt(map, 0, 0));
    }

    [Fact]
    public void OverlappingTerritories_AreTheirUnion()
    {
        var map = Field(4, (-1, 0, 1), (1, 0, 1));
        map.CollectDominationArea();

        // Six around each spot; the tile between them is next to both and counts once.
        Assert.True(RedAt(map, 0, 0));
        Assert.Equal(11, Red(map));
        Assert.False(RedAt(map, -1, 0) || RedAt(map, 1, 0));
    }

    [Fact]
    public void OnlyATileLeavingTheTerritory_FlashesAndFades()
    {
        var map = Field(3, (0, 0, 2));
        map.CollectDominationArea();
        // Going from range 2 to 1 drops 13 of the 19 tiles: the 12 of the outer ring and the
        // spot's own, which range 1 does not cover.
        map.missionViews[0].dominateRange = 1;

        map.CollectDominationArea();
        // The outer ring is leaving: still shown, tinted towards the capture colour; the inner ring stays red at once.
        Assert.Equal(19, Red(map));
        // Six frames land in the middle of the fade, where the tint differs from plain red; the 40
        // after them outlast it.
        _game.RunFrames(6);
        var leaving = map.HexList.Single(t => t.gameObject.name == "2,0");
        Assert.NotEqual(Color.red, leaving.redZone!.GetComponent<ShapeRenderer>()!.color);
        Assert.Equal(Color.red, map.HexList.Single(t => t.gameObject.name == "1,0").redZone!.GetComponent<ShapeRenderer>()!.color);
        _game.RunFrames(40);
        Assert.Equal(6, Red(map));
        Assert.False(RedAt(map, 0, 0));
    }

    [Fact]
    public void FirstMissionWon_FocusesItAtOnce_AndTheSoldiersRunThere()
    {
        var map = MissionMapBuilder.Build(new GameObject("Stage").transform, 12);
        // Set before Init, which reads it to choose the win path and clears it again, as checked
        // below.
        map.missionComplete.Value = true;

        map.Init(0, false);

        var first = map.missionViews[0];
        Assert.True(first.CameraOn && first.borderLine!.activeSelf);
        Assert.Equal(1, first.dominateRange);
        Assert.All(map.mapSoldiers, s => Assert.Equal("run", s.LastTrigger));
        Assert.False(map.missionComplete.Value);
        Assert.All(map.missionViews.Skip(1), v => Assert.Equal(3, v.dominateRange));
    }

    [Fact]
    public void AWinMovesTheFlagAndTheTerritoryOn()
    {
        var map = MissionMapBuilder.Build(new GameObject("Stage").transform, 12);
        map.missionComplete.Value = true;

        map.Init(5, false);
        // Init gets the index of the mission now due, so with 5 the one just won is 4. It still
        // holds range 1 at first and gives it up while the frames run.
        var won = map.missionViews[4];
        var next = map.missionViews[5];
        Assert.Equal(1, won.dominateRange);
        Assert.True(next.borderLine!.activeSelf);
        Assert.All(map.missionViews.Take(4), v => Assert.Equal(FlagController.FlagType.US, v.flagController!.Shown));

        _game.RunFrames(60 * 5);
        Assert.Equal(FlagController.FlagType.US, won.flagController!.Shown);
        Assert.Equal((0, 1), (won.dominateRange, next.dominateRange));
        Assert.True(next.CameraOn);
        Assert.False(won.CameraOn);
        // The won spot has no red left around it.
        Assert.DoesNotContain(map.HexList, t => t.IsRed && Vector3.Distance(t.transform.position, won.transform.position) < map.radius * 0.5f);
    }
}
