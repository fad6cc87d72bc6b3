namespace Hedgerow.Engine.Physics;

/// <summary>A set of layers as bits; names come from the running engine's layer table.</summary>
public readonly record struct LayerMask(int value)
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    /// <summary>Every layer but "Ignore Raycast": what queries see when no mask is given.</summary>
    public static readonly int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    /// <summary>Every layer.</summary>
    public static readonly int AllLayers = -1;

    /// <summary>The index of a named layer, or -1 when there is none.</summary>
    public static int NameToLayer(string layerName) => LayerNames.Current.NameToLayer(layerName);

    /// <summary>The name of a layer index, or "" when it has none.</summary>
    public static string LayerToName(int layer) => LayerNames.Current.LayerToName(layer);

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Whether the layer index is in this mask.</summary>
    public bool Contains(int layer) => layer is >= 0 and < 32 && (value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);
}
