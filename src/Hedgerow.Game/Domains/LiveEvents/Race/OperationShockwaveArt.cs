using System.Numerics;
using Hedgerow.Engine.Effects2D;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Art.Icons;
using Hedgerow.Game.UI.Components;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>The drawing pieces of the plane race's button, panels and page: its sky, its plates and its liveries.</summary>
public static class OperationShockwaveArt
{
    public static readonly Color Navy = Color.Hex("#1B2A3A");
    public static readonly Color NavyDark = Color.Hex("#101A25");
    public static readonly Color Steel = Color.Hex("#3C5A78");
    public static readonly Color Sky = Color.Hex("#6F98BE");

    /// <summary>The puffs a plane leaves behind it while it flies.</summary>
    public static UIParticleSettings Trail { get; } = new()
    {
        maxParticles = 40,
        rate = 16f,
        lifetimeMin = 0.5f, lifetimeMax = 0.8f,
        speedMin = 60f, speedMax = 110f,
        angle = 180f, spread = 16f,
        gravity = -10f,
        drag = 1.5f,
        sizeMin = 12f, sizeMax = 18f,
        endSize = 2f,
        fadeIn = 0.05f, fadeOut = 0.8f,
        colors = [Color.white.WithAlpha(0.55f), Color.Hex("#E6ECF2").WithAlpha(0.5f)],
    };

    /// <summary>The livery a league's skin names ("livery": "bronze", "silver" or "gold").</summary>
    public static PlaneLivery Livery(RaceLeagueConfig? league) =>
        OperationShockwaveIcons.Livery(league != null && league.skin.TryGetValue("livery", out var name) ? name : null);

    /// <summary>An image of a picture by path; off when the picture is missing.</summary>
    public static Image Picture(Transform parent, string name, string path, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var rt = UiKit.Rect(name, parent, anchor, size, position);
        var image = rt.gameObject.AddComponent<Image>();
        image.raycastTarget = false;
        RewardIcons.Show(image, path);
        return image;
    }

    /// <summary>A sky from a colour at the top to one at the bottom, filling the rectangle.</summary>
    public static Image SkyFill(RectTransform rt, Color top, Color bottom)
    {
        var image = rt.gameObject.GetComponent<Image>() ?? rt.gameObject.AddComponent<Image>();
        image.sprite = Sprite.Create(Texture2D.VerticalGradient(64, top, bottom), "os_sky");
        image.color = Color.white;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A panel's dimmed back and its navy box with a steel header band carrying a title term.</summary>
    public static RectTransform Box(Transform root, Vector2 size, string titleTerm)
    {
        // The brass rim sits behind the box, as its sibling.
        var rim = UiKit.Rect("Rim", root, new Vector2(0.5f, 0.5f), size + new Vector2(20f, 20f), Vector2.Zero);
        var box = RaceArt.Box(root, size, Navy);
        UiKit.Fill(rim, UiKit.Brass.WithAlpha(0.8f), ImageShape.RoundedRectangle, 66f).raycastTarget = false;
        var header = UiKit.Rect("Header", box, new Vector2(0.5f, 1f), new Vector2(size.X, 230f), Vector2.Zero, new Vector2(0.5f, 1f));
        UiKit.Fill(header, Steel, ImageShape.RoundedRectangle, 60f).raycastTarget = false;
        Picture(header, "Plane", OperationShockwaveIcons.PlanePath("gold"), new Vector2(0.13f, 0.5f), new Vector2(210f, 210f), Vector2.Zero);
        UiKit.Term(header, "Title", titleTerm, 84f, UiKit.Brass).rectTransform.anchoredPosition = new Vector2(110f, 0f);
        return box;
    }

    /// <summary>A few clouds sliding across the sky, behind everything on the rectangle.</summary>
    public static SlideSeamlessBackground Clouds(RectTransform sky, float speed)
    {
        var layer = UiKit.Span("Clouds", sky, Vector2.Zero, Vector2.One);
        var slide = layer.gameObject.AddComponent<SlideSeamlessBackground>();
        slide.parent = layer;
        slide.speed = speed;
        slide.background1 = Picture(layer, "Cloud1", OperationShockwaveIcons.Cloud, new Vector2(0.2f, 0.9f), new Vector2(520f, 520f), Vector2.Zero);
        slide.background2 = Picture(layer, "Cloud2", OperationShockwaveIcons.Cloud, new Vector2(0.75f, 0.7f), new Vector2(420f, 420f), Vector2.Zero);
        slide.background1.color = Color.white.WithAlpha(0.55f);
        slide.background2.color = Color.white.WithAlpha(0.4f);
        return slide;
    }
}
