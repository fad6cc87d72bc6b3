using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;
using Object = Hedgerow.Engine.Objects.Object;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>The drawing pieces the race events' buttons, panels and pages share.</summary>
public static class RaceArt
{
    public static readonly Color FlashFace = Color.Hex("#7A2E22");
    public static readonly Color FlashDark = Color.Hex("#3A1712");
    public static readonly Color BarTrack = Color.Hex("#1E1A14");
    public static readonly Color BarRival = Color.Hex("#C98A2E");
    public static readonly Color BarSelf = Color.Hex("#7FC35A");
    public static readonly Color[] Podium = [Color.Hex("#E8B84A"), Color.Hex("#C9CFD6"), Color.Hex("#C7834A")];

    /// <summary>A flag on a pole: the mark of the plain-bar race.</summary>
    public static void Emblem(Transform parent, Vector2 anchor, float size)
    {
        var rt = UiKit.Rect("Emblem", parent, anchor, new Vector2(size, size), Vector2.Zero);
        var pole = UiKit.Rect("Pole", rt, new Vector2(0.3f, 0.5f), new Vector2(size * 0.08f, size), Vector2.Zero);
        UiKit.Fill(pole, UiKit.Ink, ImageShape.RoundedRectangle, size * 0.04f).raycastTarget = false;
        var flag = UiKit.Rect("Flag", rt, new Vector2(0.58f, 0.72f), new Vector2(size * 0.55f, size * 0.4f), Vector2.Zero);
        UiKit.Fill(flag, UiKit.Brass, ImageShape.RoundedRectangle, size * 0.06f).raycastTarget = false;
        for (int i = 0; i < 2; i++)
        {
            var check = UiKit.Rect("Check" + i, flag, new Vector2(0.25f + 0.5f * i, 0.25f + 0.5f * i), new Vector2(size * 0.27f, size * 0.2f), Vector2.Zero);
            UiKit.Fill(check, UiKit.Brown).raycastTarget = false;
        }
    }

    /// <summary>A dimmed full-screen back and a rounded box in its middle.</summary>
    public static RectTransform Box(Transform root, Vector2 size, Color color, float y = 0.5f)
    {
        UiKit.Fill((RectTransform)root, UiKit.Night.WithAlpha(0.8f));
        var box = UiKit.Rect("Box", root, new Vector2(0.5f, y), size, Vector2.Zero);
        UiKit.Fill(box, color, ImageShape.RoundedRectangle, 60f).raycastTarget = false;
        return box;
    }

    /// <summary>
    /// A see-through button over the whole panel, behind everything else: a press beside the box closes the panel.
    /// The box takes its own presses, so they never reach it.
    /// </summary>
    public static Button BackgroundCloser(RectTransform root, RectTransform box)
    {
        box.GetComponent<Image>()!.raycastTarget = true;
        var background = UiKit.Span("Background", root, Vector2.Zero, Vector2.One);
        background.SetAsFirstSibling();
        var hit = background.gameObject.AddComponent<Image>();
        hit.color = Color.clear;
        var button = background.gameObject.AddComponent<Button>();
        button.targetGraphic = hit;
        return UI.PanelSystem.PopupBackground.On(button);
    }

    /// <summary>A button with a term on it.</summary>
    public static Button TermButton(Transform parent, string name, Vector2 anchor, Vector2 size, string term, Color face, Color ink, float fontSize = 68f)
    {
        var rt = UiKit.Rect(name, parent, anchor, size, Vector2.Zero);
        var button = UiKit.Button(rt, face, Math.Min(size.Y * 0.5f, 70f));
        UiKit.Term(rt, "Label", term, fontSize, ink);
        return button;
    }

    /// <summary>
    /// Hides a view that handed the pop-up flag on. The queue watches the view it opened, so that view stays (hidden)
    /// until the flag is cleared and is freed then; without a flag it is freed at once.
    /// </summary>
    public static IDisposable HideHandingOver(GameObject owner, PanelView view, BoolVariable? flag)
    {
        if (flag is not { Value: true })
        {
            view.Hide(true);
            return new SubscriptionBag();
        }
        view.Hide(false);
        return flag.Subscribe(v =>
        {
            if (!v && !view.Visible && !owner.IsDestroyed) Object.Destroy(owner);
        });
    }

    /// <summary>The place texts, fixed in every language.</summary>
    public static string PlaceText(int place) => place switch
    {
        1 => "1st",
        2 => "2nd",
        3 => "3rd",
        4 => "4th",
        5 => "5th",
        _ => "",
    };
}
