/*
 * Makes the two floating text templates loadable by path through the engine's resources.
 * HitInfoController calls Register before each load, so the paths exist by the time it asks for
 * them. Both factories go through Build and differ only in name, font size and colour.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Resources;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.GameHUD;

/// <summary>The two floating text templates, registered under "HitInfo/DamageInfoCanvas" and "HitInfo/HitInfoCanvas".</summary>
public static class HitInfoTemplates
{
    public const string DamageInfoCanvas = "HitInfo/DamageInfoCanvas";
    public const string HitInfoCanvas = "HitInfo/HitInfoCanvas";

    public static void Register()
    {
        // Each path is checked on its own, so calling this again registers nothing twice and
        // whatever already sits under a path is kept.
        if (!Engine.Engine.Current.Resources.Exists(DamageInfoCanvas))
            Resources.Register(DamageInfoCanvas, () => new Template(DamageInfoCanvas, p => Build(p, "DamageInfoCanvas", 64f, new Color(1f, 0.92f, 0.6f, 1f))));
        if (!Engine.Engine.Current.Resources.Exists(HitInfoCanvas))
            Resources.Register(HitInfoCanvas, () => new Template(HitInfoCanvas, p => Build(p, "HitInfoCanvas", 52f, new Color(1f, 0.45f, 0.3f, 1f))));
    }

    private static GameObject Build(Transform? parent, string name, float size, Color color)
    {
        var root = new GameObject(name, parent, new RectTransform());
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        var rt = (RectTransform)root.transform;
        rt.sizeDelta = new Vector2(400f, 100f);
        // Added before the item, whose Awake takes a group it finds and only otherwise adds one.
        root.AddComponent<CanvasGroup>();
        var text = root.AddComponent<Text>();
        text.fontSize = size;
        text.color = color;
        text.alignment = TextAnchor.MiddleCenter;
        text.raycastTarget = false;
        var item = root.AddComponent<HitInfoItem>();
        item.infoText = text;
        return root;
    }
}
