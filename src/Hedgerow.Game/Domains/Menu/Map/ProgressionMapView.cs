using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;

namespace Hedgerow.Game.Menu.Map;

/// <summary>What the map does to one chapter area.</summary>
public readonly record struct MapFill(MapFillKind kind, float a = 0f, float b = 0f, float c = 0f, float duration = 0f, float delay = 0f, int remaining = 0);

public enum MapFillKind
{
    /// <summary>Cover to a (1 = covered and locked) at once, with the missions left.</summary>
    Set,
    /// <summary>Cover from a to b, line to 1 − c, over the duration after the delay.</summary>
    Animate,
    /// <summary>The chapter just completed: revealed with its flash, then the next one unlocks.</summary>
    Complete,
}

/// <summary>The home page's map of chapter areas: earlier ones revealed, the current one partly covered, later ones locked.</summary>
public sealed class ProgressionMapView : MonoBehaviour
{
    public Vector2 focusPosition = new(0f, 1400f);
    public readonly List<ProgressionMapItem> mapItems = new();
    public IntVariable currentMissionIndex = new(0, "currentMissionIndex");
    public IntVariable chapterLevelCount = new(10, "chapterLevelCount");
    public MapScrollController? scroll;

    private Sequence? _chapterSequence;

    /// <summary>The fills of every area for a mission counter; areas already passed by the counter show revealed instead of a negative count.</summary>
    public static MapFill[] Plan(int missionCounter, int levelsPerChapter, int itemCount, bool chapterProgression)
    {
        var fills = new MapFill[Math.Max(0, itemCount)];
        if (itemCount <= 0) return fills;
        int n = Math.Max(1, levelsPerChapter);
        int counter = Math.Max(0, missionCounter);
        int k = counter / n % itemCount;
        int l = counter % n;
        for (int i = 0; i < itemCount; i++)
        {
            bool before = chapterProgression ? i < k - 1 : i < k;
            if (before) fills[i] = new MapFill(MapFillKind.Set, 0f);
            else if (chapterProgression && i == k - 1) fills[i] = new MapFill(MapFillKind.Complete);
            else if (!chapterProgression && i == k)
                fills[i] = l > 0
                    ? new MapFill(MapFillKind.Animate, 1f - (l - 1) / (float)n, 1f - l / (float)n, 1f - (l + 1) / (float)n, 0.3f, 1.5f)
                    : new MapFill(MapFillKind.Animate, 1f, 1f, 0.9f, 0f, 0f);
            else
            {
                // Counted with the chapters' own length: a fixed ten would show a near chapter of twelve missions as open.
                int remaining = n * i - counter;
                // The new chapter of a chapter change stays covered until its unlock; an area the counter passed shows open.
                fills[i] = remaining > 0 || i == k ? new MapFill(MapFillKind.Set, 1f, remaining: Math.Max(0, remaining)) : new MapFill(MapFillKind.Set, 0f);
            }
        }
        return fills;
    }

    public int CurrentChapter => mapItems.Count == 0 ? 0 : Math.Max(0, currentMissionIndex.Value) / Math.Max(1, chapterLevelCount.Value) % mapItems.Count;

    public void UpdateView(bool chapterProgression)
    {
        int n = Math.Max(1, chapterLevelCount.Value);
        var plan = Plan(currentMissionIndex.Value, n, mapItems.Count, chapterProgression);
        int k = CurrentChapter;
        for (int i = 0; i < plan.Length; i++)
        {
            var f = plan[i];
            switch (f.kind)
            {
                case MapFillKind.Set: mapItems[i].Fill(f.a, f.remaining); break;
                case MapFillKind.Animate: mapItems[i].Fill(f.a, f.b, f.c, f.duration, f.delay); break;
                case MapFillKind.Complete: ChapterProgression(i, k); break;
            }
        }
        if (!chapterProgression || k == 0) FocusChapterArea(k);
    }

    public void Progression(bool chapterProgression) => UpdateView(chapterProgression);

    public void ChapterProgression(int oldChapterIndex, int chapterIndex)
    {
        float n = Math.Max(1, chapterLevelCount.Value);
        var old = mapItems[oldChapterIndex];
        old.Fill(1f - (n - 1f) / n, 0f, 1f - 1f / n, 0.3f, 1.5f);
        FocusChapterArea(oldChapterIndex);
        old.Complete();
        _chapterSequence?.Kill();
        _chapterSequence = Tweens.Sequence()
            .AppendInterval(3f).AppendCallback(() => FocusChapterArea(chapterIndex))
            .AppendInterval(1f).AppendCallback(() => mapItems[chapterIndex].Fill(1f, 1f, 1f - 1f / n, 0.3f, 0f));
        _chapterSequence.SetLink(gameObject);
    }

    public void FocusChapterArea(int index)
    {
        if (scroll == null || index < 0 || index >= mapItems.Count) return;
        scroll.SetChapterPosition(focusPosition - mapItems[index].pivotPoint);
    }
}
