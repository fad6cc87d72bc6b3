using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Game.Weapon;

/// <summary>On each sniper rifle: the picture of its own scope (the tint of its glass).</summary>
public sealed class ScopeDataContainer : MonoBehaviour
{
    public Color scope = new(0f, 0f, 0f, 0.55f);

    /// <summary>A picture of its own for each rifle, made from its key.</summary>
    public static Color PictureFor(string key)
    {
        int h = 17;
        foreach (char c in key) h = h * 31 + c;
        float t = (h & 0xFF) / 255f;
        return new Color(0.05f + 0.15f * t, 0.08f + 0.1f * (1f - t), 0.06f, 0.55f);
    }
}
