/*
 * Paints a 128-pixel portrait from an agent's look and registers it as a sprite under a resource
 * path. Register stores only a factory; running it calls Paint, which layers shapes back to front,
 * so later calls cover earlier ones. Positions are fractions of the canvas with y growing
 * downwards.
 */
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Resources;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Art.Models;

namespace Hedgerow.Game.Art.Icons;

/// <summary>An agent's roster picture, painted at start-up: head and shoulders in the agent's uniform and headgear.</summary>
public static class AgentIcons
{
    public const int Size = 128;

    public static void Register(ResourceRegistry resources, string path, SoldierBuilder.AgentLook look)
    {
        // The first registration of a path wins, so a picture that already exists there is kept,
        // and an agent without a path gets none.
        if (string.IsNullOrEmpty(path) || resources.Exists(path)) return;
        Sprite? made = null;
        // The captured variable holds the sprite after the first run, so later runs return the
        // same one instead of painting again.
        resources.Register(path, () => made ??= Sprite.Create(Paint(look), path));
    }

    private static Color Shade(Color c, float k) => RewardIcons.Shade(c, k);

    /// <summary>The picture, top of the texture first.</summary>
    public static Texture2D Paint(SoldierBuilder.AgentLook look)
    {
        var c = new PixelCanvas(Size);
        var skin = SoldierBuilder.Skin;
        // Shoulders and collar.
        c.Trapezoid(0.5f, 0.66f, 0.46f, 0.86f, 0.34f, Shade(look.Tunic, 0.55f));
        c.Trapezoid(0.5f, 0.68f, 0.42f, 0.8f, 0.32f, look.Tunic);
        c.Rect(0.47f, 0.68f, 0.53f, 1f, Shade(look.Tunic, 0.75f));
        c.Rect(0.44f, 0.56f, 0.56f, 0.7f, Shade(skin, 0.85f));
        // Head.
        c.Ellipse(0.5f, 0.45f, 0.17f, 0.2f, Shade(skin, 0.6f));
        // Slightly smaller than the dark ellipse beneath it, leaving an outline of 0.015, about 2
        // pixels.
        c.Ellipse(0.5f, 0.45f, 0.155f, 0.185f, skin);
        c.Rect(0.41f, 0.44f, 0.45f, 0.47f, Shade(skin, 0.35f));
        c.Rect(0.55f, 0.44f, 0.59f, 0.47f, Shade(skin, 0.35f));
        var hat = look.Helmet;
        // Headgear comes after the head because it has to cover the crown, which starts at y 0.25.
        switch (look.Headgear)
        {
            case SoldierHeadgear.Cap:
                c.Ellipse(0.5f, 0.3f, 0.17f, 0.09f, hat);
                c.Rect(0.33f, 0.3f, 0.67f, 0.35f, Shade(hat, 0.8f));
                c.Rect(0.4f, 0.35f, 0.66f, 0.38f, Shade(hat, 0.6f));
                break;
            case SoldierHeadgear.Beret:
                c.Ellipse(0.47f, 0.28f, 0.2f, 0.08f, hat);
                c.Ellipse(0.6f, 0.31f, 0.09f, 0.05f, Shade(hat, 1.2f));
                c.Rect(0.34f, 0.32f, 0.66f, 0.345f, Shade(hat, 0.7f));
                break;
            case SoldierHeadgear.Paratrooper:
                c.Ellipse(0.5f, 0.31f, 0.19f, 0.15f, Shade(hat, 0.6f));
                c.Ellipse(0.5f, 0.31f, 0.18f, 0.14f, hat);
                c.Rect(0.32f, 0.36f, 0.68f, 0.4f, Shade(hat, 0.6f));
                c.Rect(0.35f, 0.4f, 0.37f, 0.6f, Shade(hat, 0.45f));
                c.Rect(0.63f, 0.4f, 0.65f, 0.6f, Shade(hat, 0.45f));
                break;
            // Any headgear without a case of its own gets this wide helmet, 0.46 across against
            // the head's 0.34.
            default:
                c.Ellipse(0.5f, 0.31f, 0.23f, 0.14f, Shade(hat, 0.6f));
                c.Ellipse(0.5f, 0.31f, 0.22f, 0.13f, hat);
                c.Rect(0.26f, 0.37f, 0.74f, 0.41f, Shade(hat, 0.75f));
                break;
        }
        return c.Done();
    }
}
