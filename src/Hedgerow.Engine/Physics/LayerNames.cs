namespace Hedgerow.Engine.Physics;

/// <summary>The names of the 32 layers: the built-in ones, and those the game names at start-up.</summary>
public sealed class LayerNames
{
    private static readonly LayerNames BuiltIn = new();
    private readonly string[] _names = new string[32];

    public LayerNames()
    {
        Array.Fill(_names, "");
        _names[LayerMask.Default] = "Default";
        _names[LayerMask.TransparentFX] = "TransparentFX";
        _names[LayerMask.IgnoreRaycast] = "Ignore Raycast";
        _names[LayerMask.Water] = "Water";
        _names[LayerMask.UI] = "UI";
    }

    /// <summary>The running engine's table (made on first use); the built-in names when no engine runs.</summary>
    public static LayerNames Current
    {
        get
        {
            if (!Engine.HasCurrent) return BuiltIn;
            var e = Engine.Current;
            var t = e.GetService<LayerNames>();
            if (t == null) e.SetService(t = new LayerNames());
            return t;
        }
    }

    /// <summary>Names a layer; a built-in layer keeps its name.</summary>
    public void Set(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, 31);
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_names[layer].Length > 0 && _names[layer] != name && layer <= LayerMask.UI)
            throw new InvalidOperationException($"Layer {layer} is the built-in \"{_names[layer]}\"");
        _names[layer] = name;
    }

    /// <summary>The index of a named layer, or -1 when there is none.</summary>
    public int NameToLayer(string layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        for (int i = 0; i < _names.Length; i++)
            if (_names[i] == layerName) return i;
        return -1;
    }

    /// <summary>The name of a layer index, or "" when it has none.</summary>
    public string LayerToName(int layer) => layer is >= 0 and < 32 ? _names[layer] : "";
}
