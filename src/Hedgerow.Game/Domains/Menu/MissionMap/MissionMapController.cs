/*
 * Lays out the chapter's spots, soldiers and red tiles for one mission index. Init sets every spot
 * to a resting state, then picks one of three courses: a finished chapter, a mission just won, or
 * a plain resume. Those courses change the spots' domination ranges, some at once and some later
 * in coroutines, and CollectDominationArea turns the ranges into tile states. A changed range
 * shows only after that method runs again. The tile list must be read before it, by Awake or
 * ReadTiles.
 */
using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Sound;

namespace Hedgerow.Game.Menu.MissionMap;

/// <summary>
/// The 3D battlefield map of a chapter: mission spots on a field of hex tiles, the player's flags on won missions,
/// red enemy territory around the rest and soldiers moving from the last won mission to the next.
/// </summary>
public sealed class MissionMapController : MonoBehaviour
{
    public readonly List<MissionView> missionViews = new();
    public readonly List<MapSupportSoldier> mapSoldiers = new();
    public BoolVariable missionComplete = new(false, "missionComplete");
    /// <summary>The distance between the centres of two neighbouring tiles.</summary>
    public float radius = 1.312139f;
    public Transform? hexParent;

    private readonly List<EmptyHexArea> _hexList = new();
    private int _levelIndex;

    public int LevelIndex => _levelIndex;
    public IReadOnlyList<EmptyHexArea> HexList => _hexList;

    protected override void Awake() => ReadTiles();

    /// <summary>Takes every tile under the hex parent again (the map's builder adds tiles after creation).</summary>
    public void ReadTiles()
    {
        _hexList.Clear();
        if (hexParent != null) Collect(hexParent);
    }

    private void Collect(Transform t)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (child.gameObject.GetComponent<EmptyHexArea>() is { } tile) _hexList.Add(tile);
            Collect(child);
        }
    }

    /// <summary>Lays the map out for the mission to play next (for a chapter change, the last mission of the finished chapter) and plays its transition.</summary>
    public void Init(int levelIndex, bool chapterCompleted)
    {
        // Stops the delayed steps of an earlier Init, which would otherwise change spots and
        // territory after the new layout.
        StopAllCoroutines();
        _levelIndex = levelIndex;
        for (int i = 0; i < missionViews.Count; i++)
        {
            // The spot just before the current one is left idle here, because the chosen
            // transition decides whether it is claimed first or completed at once. For index 3,
            // spots 0 and 1 are completed and spot 2 waits.
            if (i < levelIndex - 1) missionViews[i].Completed();
            else missionViews[i].Idle();
        }
        if (chapterCompleted) ChapterTransition();
        else if (missionComplete.Value) MissionWonTransition();
        else Resume();
        // Cleared only after the choice above has read it, so one win plays its transition once
        // and the next Init resumes.
        missionComplete.Value = false;
        // Shows the ranges set so far; the coroutines call this again after their own changes.
        CollectDominationArea();
    }

    /// <summary>
    /// Returns null outside the list, which lets the callers handle an index before the first spot
    /// or past the last.
    /// </summary>
    private MissionView? At(int index) => index >= 0 && index < missionViews.Count ? missionViews[index] : null;

    private void JumpSoldiers(MissionView spot)
    {
        for (int i = 0; i < mapSoldiers.Count; i++) mapSoldiers[i].JumpToPoint(spot.TargetPoint(i));
    }

    private void AttackWith(MissionView spot)
    {
        for (int i = 0; i < mapSoldiers.Count; i++) mapSoldiers[i].AttackBattle(spot.TargetPoint(i));
    }

    private void ChapterTransition()
    {
        // Here the index is the finished chapter's last mission, so the claimed spot is the index
        // itself, not the one before: with ten missions, spot 9 is claimed and spot 8 completed.
        var claimed = At(_levelIndex);
        if (claimed == null) return;
        claimed.Claim();
        At(_levelIndex - 1)?.Completed();
        JumpSoldiers(claimed);
        StartCoroutine(ChapterSequence(claimed));
    }

    private IEnumerator ChapterSequence(MissionView claimed)
    {
        yield return new WaitForSeconds(1f);
        SoundManager.PlaySoundEffect("chapter_complete");
        yield return new WaitForSeconds(1f);
        // The spot keeps its range for two seconds, and only then does its territory fade.
        claimed.SetDominationRange(0);
        CollectDominationArea();
    }

    private void MissionWonTransition()
    {
        var next = At(_levelIndex);
        // The first mission has no won spot before it, so the soldiers attack from where they
        // stand and nothing is claimed.
        if (_levelIndex == 0)
        {
            if (next == null) return;
            next.Focus();
            next.SetBorderLineState(true);
            next.SetDominationRange(1);
            AttackWith(next);
            return;
        }
        var previous = At(_levelIndex - 1);
        if (previous == null) return;
        previous.Claim();
        JumpSoldiers(previous);
        next?.SetBorderLineState(true);
        // Two separate coroutines, so the territory change and the soldiers' advance don't wait
        // for each other. Both accept a null next, which occurs when the won mission was the last
        // spot.
        StartCoroutine(WonMoveOn(previous, next));
        StartCoroutine(WonTerritory(previous, next));
    }

    private IEnumerator WonMoveOn(MissionView previous, MissionView? next)
    {
        yield return new WaitForSeconds(3f);
        previous.Completed();
        if (next == null) yield break;
        next.Focus();
        AttackWith(next);
    }

    private IEnumerator WonTerritory(MissionView previous, MissionView? next)
    {
        yield return new WaitForSecondsRealtime(2f);
        SoundManager.PlaySoundEffect("flag_claim");
        // Both ranges change before the single recount, so a tile that passes from the won spot to
        // the next one stays red without a flash.
        previous.SetDominationRange(0);
        next?.SetDominationRange(1);
        CollectDominationArea();
    }

    private void Resume()
    {
        if (_levelIndex > 0) At(_levelIndex - 1)?.Completed();
        var current = At(_levelIndex);
        if (current == null) return;
        current.SetBorderLineState(true);
        current.SetDominationRange(1);
        current.Focus();
        JumpSoldiers(current);
        AttackWith(current);
    }

    /// <summary>Recomputes the red territory: from each spot, ring by ring, as far as its range.</summary>
    public void CollectDominationArea()
    {
        // Only the wanted state is cleared; the tiles show nothing new until Work runs at the end.
        // Calling Work here would make every red tile flash, even those about to be claimed again.
        foreach (var tile in _hexList) tile.SetZoneState(false);
        var reached = new HashSet<EmptyHexArea>();
        var ring = new List<Vector3>();
        var next = new List<Vector3>();
        foreach (var spot in missionViews)
        {
            int r = spot.dominateRange;
            if (r <= 0) continue;
            // Started afresh for each spot, so its spread isn't cut short by tiles that another
            // spot has already reached.
            reached.Clear();
            ring.Clear();
            ring.Add(spot.transform.position);
            // Each pass widens the area by one ring. Range 1 marks the six neighbours but not the
            // spot's own tile; range 2 steps back onto that tile as well, for 19 in a full field.
            for (int step = 0; step < r && ring.Count > 0; step++)
            {
                next.Clear();
                foreach (var p in ring)
                {
                    for (int k = 0; k < 6; k++)
                    {
                        // Steps in world directions and world units, so the tiles must really lie
                        // radius apart and the map must not be scaled or turned off the hex
                        // directions.
                        var tile = TileAt(p + radius * Direction(k));
                        if (tile == null || !reached.Add(tile)) continue;
                        tile.SetZoneState(true);
                        next.Add(tile.transform.position);
                    }
                }
                (ring, next) = (next, ring);
            }
        }
        foreach (var tile in _hexList) tile.Work();
    }

    /// <summary>The world's right turned by k × 60 degrees about the vertical.</summary>
    public static Vector3 Direction(int k) => Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitY, k * MathF.PI / 3f));

    /// <summary>
    /// Accepts a tile within 0.1 units, as the limit is squared. That absorbs rounding yet is far
    /// below the tile spacing of about 1.31, so two neighbours can't both match.
    /// </summary>
    private EmptyHexArea? TileAt(Vector3 p)
    {
        foreach (var tile in _hexList)
            if (Vector3.DistanceSquared(tile.transform.position, p) <= 0.01f) return tile;
        return null;
    }
}
