using System.Numerics;
using Hedgerow.Engine.Effects2D;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.UI.Components;

namespace Hedgerow.Game.Tutorials;

/// <summary>Builds the shooting guides into a level's HUD: the training guide (a page) and the two older lessons of the first missions.</summary>
public static class AimGuideBuilder
{
    /// <param name="binder">The level-wide win and kill count the guides follow.</param>
    public static void Build(Transform hudCanvas, BoolVariable newTutorialEnabled, IntVariable currentMissionIndex, GameManagement.GlobalBinder? binder)
    {
        var page = UiKit.Page(nameof(TutorialInfoView), hudCanvas, nameof(TutorialInfoView));
        NoTouches(page.gameObject);
        var training = page.gameObject.AddComponent<TutorialInfoView>();
        training.levelCompletedEvent = binder?.levelCompletedEvent;
        Visuals(training, (RectTransform)page.transform);

        var onAimRt = Layer("FireOnAimTutorial", hudCanvas);
        var onAim = onAimRt.gameObject.AddComponent<FireOnAimTutorial>();
        onAim.NewTutorialEnabled = newTutorialEnabled;
        onAim.currentMissionIndex = currentMissionIndex;
        onAim.levelCompletedEvent = binder?.levelCompletedEvent;
        Visuals(onAim, onAimRt);

        var onReleaseRt = Layer("FireOnReleaseTutorial", hudCanvas);
        var onRelease = onReleaseRt.gameObject.AddComponent<FireOnReleaseTutorial>();
        onRelease.NewTutorialEnabled = newTutorialEnabled;
        onRelease.currentMissionIndex = currentMissionIndex;
        onRelease.levelCompletedEvent = binder?.levelCompletedEvent;
        onRelease.currentKillCount = binder?.currentKillCount;
        Visuals(onRelease, onReleaseRt);
    }

    private static RectTransform Layer(string name, Transform parent)
    {
        var rt = UiKit.Span(name, parent, Vector2.Zero, Vector2.One);
        NoTouches(rt.gameObject);
        return rt;
    }

    // The guide only shows: every touch goes through to the HUD and the view below.
    private static void NoTouches(GameObject go)
    {
        var group = go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        group.interactable = false;
    }

    private static void Visuals(AimGuide guide, RectTransform root)
    {
        var centre = new Vector2(0.5f, 0.5f);
        // The spotlight: the hole is the mask's shape, the dark cover outside it a cut-out image as big as any screen.
        var focus = UiKit.Rect("FocusArea", root, centre, AimGuide.ScanFocusSize, AimGuide.ScanFocus);
        var hole = UiKit.Fill(focus, Color.white, ImageShape.RoundedRectangle, 120f);
        hole.raycastTarget = false;
        focus.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        var group = focus.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        group.blocksRaycasts = false;
        var coverRt = UiKit.Rect("Cover", focus, centre, new Vector2(6000f, 8000f), Vector2.Zero);
        var cover = coverRt.gameObject.AddComponent<CutoutMaskImage>();
        cover.color = new Color(0f, 0f, 0f, 1f);
        cover.raycastTarget = false;
        guide.focusArea = hole;
        guide.focusGroup = group;

        // The ring at the view's centre while the target is being found.
        var ring = UiKit.Rect("Circle", root, centre, new Vector2(300f, 300f), Vector2.Zero);
        // A brass disc drawn only outside an inner circle: a ring.
        var inner = UiKit.Rect("Inner", ring, centre, new Vector2(250f, 250f), Vector2.Zero);
        UiKit.Fill(inner, Color.white, ImageShape.Circle).raycastTarget = false;
        inner.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        var disc = UiKit.Rect("Disc", inner, centre, new Vector2(300f, 300f), Vector2.Zero);
        var ringImage = disc.gameObject.AddComponent<CutoutMaskImage>();
        ringImage.color = UiKit.Brass.WithAlpha(0.85f);
        ringImage.shape = ImageShape.Circle;
        ringImage.raycastTarget = false;
        var dot = UiKit.Rect("Dot", ring, centre, new Vector2(24f, 24f), Vector2.Zero);
        UiKit.Fill(dot, UiKit.Brass, ImageShape.Circle).raycastTarget = false;
        guide.circle = ring.gameObject;

        var plate = UiKit.Rect("LabelPlate", root, centre, new Vector2(1240f, 190f), AimGuide.AimLabel);
        UiKit.Fill(plate, UiKit.OliveDark.WithAlpha(0.88f), ImageShape.RoundedRectangle, 60f).raycastTarget = false;
        var label = UiKit.Label(plate, "Label", "", 64f, UiKit.Ink);
        label.raycastTarget = false;
        guide.labelRoot = plate;
        guide.tutorialLabel = label;

        // The moving finger is a holder; the hand inside is drawn large enough to read over the field.
        var finger = UiKit.Rect("Finger", root, centre, new Vector2(150f, 150f), AimGuide.LookLeft, new Vector2(0.5f, 1f));
        var hand = PointerView.BuildHand(finger, new Vector2(0.5f, 1f));
        hand.localScale = new Vector3(1.7f, 1.7f, 1f);
        guide.finger = finger;
    }
}
