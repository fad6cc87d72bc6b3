namespace TeskDunmo.Configuration.Serialization;

/// <summary>A colour of four float channels, each 0..1.</summary>
public record struct Color(float R, float G, float B, float A);

/// <summary>A colour of four byte channels.</summary>
public record struct Color32(byte R, byte G, byte B, byte A);

/// <summary>A vector of two 32-bit integers.</summary>
public record struct Vector2Int(int X, int Y);

/// <summary>A vector of three 32-bit integers.</summary>
public record struct Vector3Int(int X, int Y, int Z);

/// <summary>A float rectangle: position, width and height.</summary>
public record struct Rect(float X, float Y, float Width, float Height);

/// <summary>An integer rectangle: position, width and height.</summary>
public record struct RectInt(int X, int Y, int Width, int Height);

/// <summary>Offsets of a rectangle's four edges (an object, not a plain value).</summary>
public sealed class RectOffset
{
    /// <summary>Left offset.</summary>
    public int Left { get; set; }

    /// <summary>Right offset.</summary>
    public int Right { get; set; }

    /// <summary>Top offset.</summary>
    public int Top { get; set; }

    /// <summary>Bottom offset.</summary>
    public int Bottom { get; set; }
}

/// <summary>A reference to a loadable asset by its GUID text.</summary>
public sealed record AssetReference(string AssetGuid);

/// <summary>Opts a non-public field or property into config serialization.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SerializeFieldAttribute : Attribute;

/// <summary>Admits a type to be named by a "$type" member in catalog JSON; no other type is ever created from a name.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ConfigPolymorphicTypeAttribute : Attribute;
