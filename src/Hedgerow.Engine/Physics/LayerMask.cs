namespace Hedgerow.Engine.Physics;

/// <summary>A set of layers as bits; the layer names are a fixed table.</summary>
public readonly record struct LayerMask(int value)
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Player = 8;
    public const int Enemy = 9;
    public const int Killed = 10;
    public const int Environment = 11;
    public const int Prop = 12;
    public const int Ground = 13;
    public const int Ragdoll = 14;
    public const int Effects = 15;

    private static readonly string[] Names = BuildNames();

    private static string[] BuildNames()
    {
        var n = new string[32];
        for (int i = 0; i < n.Length; i++) n[i] = "";
        n[Default] = "Default";
        n[TransparentFX] = "TransparentFX";
        n[IgnoreRaycast] = "Ignore Raycast";
        n[Water] = "Water";
        n[UI] = "UI";
        n[Player] = "Player";
        n[Enemy] = "Enemy";
        n[Killed] = "Killed";
        n[Environment] = "Environment";
        n[Prop] = "Prop";
        n[Ground] = "Ground";
        n[Ragdoll] = "Ragdoll";
        n[Effects] = "Effects";
        return n;
    }

    /// <summary>Every layer but "Ignore Raycast": what queries see when no mask is given.</summary>
    public static readonly int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    /// <summary>Every layer.</summary>
    public static readonly int AllLayers = -1;

    /// <summary>The index of a named layer, or -1 when there is none.</summary>
    public static int NameToLayer(string layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        for (int i = 0; i < Names.Length; i++)
            if (Names[i] == layerName) return i;
        return -1;
    }

    /// <summary>The name of a layer index, or "" when it has none.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : "";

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
