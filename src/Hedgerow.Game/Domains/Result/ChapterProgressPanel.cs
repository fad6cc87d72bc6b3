/*
 * Draws a chapter as one dot per level, then animates the step from the won level to the next.
 * Init must come first: it rebuilds the dots and keeps the level and chapter that Progress reads
 * later. Progress is a coroutine that ResultPanelView runs inside its own result sequence and
 * waits for. PathItem holds the state and colour of one dot, while the panel sets its scale.
 */
using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Color = Hedgerow.Engine.Rendering.Color;

namespace Hedgerow.Game.Result;

/// <summary>One dot of the chapter path.</summary>
public sealed class PathItem : MonoBehaviour
{
    public Image? pathImage;
    public Color pathItemActiveColor = UiKit.Brass;
    public Color pathItemPassiveColor = UiKit.OliveDark;
    public Color pathItemCurrentColor = UiKit.Ink;

    public bool Done { get; private set; }
    public bool Current { get; private set; }

    /// <summary>
    /// Also clears Current, so the dot of a won level stops being the current one.
    /// </summary>
    public void SetState(bool done)
    {
        Done = done;
        Current = false;
        if (pathImage != null) pathImage.color = done ? pathItemActiveColor : pathItemPassiveColor;
    }

    /// <summary>
    /// Leaves Done as it was.
    /// </summary>
    public void SetCurrent()
    {
        Current = true;
        if (pathImage != null) pathImage.color = pathItemCurrentColor;
    }

    public void SetPivot(float x, float y) => ((RectTransform)transform).pivot = new Vector2(x, y);
}

/// <summary>The current chapter as a row of dots on the result page; the won level turns done and the next one current.</summary>
public sealed class ChapterProgressPanel : MonoBehaviour
{
    public const float CurrentScale = 1.3f;

    public Text? chapterNameText;
    public RectTransform? pathParent;
    public Vector2 dotSize = new(56f, 56f);

    private readonly List<PathItem> _pathImages = new();
    private ChapterItem? _chapterData;
    private LevelInfo _levelInfo;

    public IReadOnlyList<PathItem> Dots => _pathImages;

    public void Init(LevelInfo levelInfo, ChapterItem chapterData)
    {
        // ResultPanelView switches the panel off for a result without a chapter, and Progress does
        // nothing while it is inactive.
        gameObject.SetActive(true);
        _levelInfo = levelInfo;
        _chapterData = chapterData;
        foreach (var dot in _pathImages)
            if (dot != null) Destroy(dot.gameObject);
        _pathImages.Clear();
        var parent = pathParent ?? (RectTransform)transform;
        for (int i = 0; i < chapterData.levels.Count; i++)
        {
            var dot = MakeDot(parent, i);
            // With levelIndex 2 in a chapter of five, dots 0 and 1 are done, dot 2 is made current
            // below and the last two stay passive.
            dot.SetState(i < levelInfo.levelIndex);
            _pathImages.Add(dot);
        }
        if (chapterNameText != null) chapterNameText.text = GameText.Get("chapter_" + chapterData.key);
        if (At(levelInfo.levelIndex) is { } current)
        {
            current.transform.localScale = new Vector3(CurrentScale);
            current.SetCurrent();
        }
    }

    public IEnumerator Progress()
    {
        if (!gameObject.activeInHierarchy || _chapterData == null) yield break;
        yield return new WaitForSeconds(1f);
        SoundManager.PlaySoundEffect("chest_progress");
        var current = At(_levelInfo.levelIndex);
        current?.SetState(true);
        // The chapter's last level has no next dot: the sequence ends here, with the won dot done
        // but still enlarged.
        if (_levelInfo.levelIndex + 1 >= _chapterData.levels.Count) yield break;
        current?.transform.DOScale(1f, 0.3f).SetLink(current.gameObject);
        if (At(_levelInfo.levelIndex + 1) is { } next)
        {
            next.transform.DOScale(CurrentScale, 0.3f).SetLink(next.gameObject);
            next.SetCurrent();
        }
        yield return new WaitForSeconds(0.3f);
    }

    /// <summary>
    /// Gives null outside the row, so a level index without a dot highlights nothing instead of
    /// throwing.
    /// </summary>
    private PathItem? At(int index) => index >= 0 && index < _pathImages.Count ? _pathImages[index] : null;

    private PathItem MakeDot(RectTransform parent, int i)
    {
        var rt = UiKit.Rect("Dot" + i, parent);
        // sizeDelta serves a layout group that leaves child sizes alone, the preferred size below
        // one that controls them.
        rt.sizeDelta = dotSize;
        var le = rt.gameObject.AddComponent<LayoutElement>();
        le.preferredWidth = dotSize.X;
        le.preferredHeight = dotSize.Y;
        var image = UiKit.Fill(rt, UiKit.OliveDark, Engine.UI.ImageShape.Circle);
        image.raycastTarget = false;
        var dot = rt.gameObject.AddComponent<PathItem>();
        dot.pathImage = image;
        // A centred pivot lets the dot grow evenly around its middle.
        dot.SetPivot(0.5f, 0.5f);
        return dot;
    }
}
