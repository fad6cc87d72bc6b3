/*
 * Converts small value types, colours, asset references and type references between JSON and .NET
 * for Json.NET. For the object-shaped types, ObjectValueConverter drives the read: it handles
 * null, then a text form, then walks the members, calling the subclass once for each name listed
 * in Members. Both colour converters override the text step and rely on ColorText for parsing and
 * for the text they write. Every read starts with the reader on the value's first token and has to
 * leave it on the last one, because the serializer carries on from there. The converters hold no
 * state between calls; their static tables are only read.
 */
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json;
using TeskDunmo.Foundation;

namespace TeskDunmo.Configuration.Serialization;

/// <summary>Reads the next values of a reader as narrowed numbers.</summary>
public static class JsonReaderExtension
{
    /// <summary>The next value as a 32-bit integer's low 8 bits; none for null.</summary>
    public static byte? ReadAsByte(this JsonReader reader) => reader.ReadAsInt32() is { } v ? unchecked((byte)v) : null;

    /// <summary>The next value as a double narrowed to a float; none for null.</summary>
    public static float? ReadAsFloat(this JsonReader reader) => reader.ReadAsDouble() is { } v ? (float)v : null;
}

/// <summary>Reads object-shaped values member by member into the existing value; unknown members are skipped.</summary>
public abstract class ObjectValueConverter<T> : JsonConverter
{
    /// <summary>The member names written, in order.</summary>
    protected abstract string[] Members { get; }

    /// <inheritdoc />
    public override bool CanConvert(Type objectType) => objectType == typeof(T) || Nullable.GetUnderlyingType(objectType) == typeof(T);

    /// <inheritdoc />
    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        // A nullable target becomes null. A plain struct can't hold null, so it keeps its existing
        // value, or becomes the starting value when there is none.
        if (reader.TokenType == JsonToken.Null)
        {
            return Nullable.GetUnderlyingType(objectType) is not null ? null : existingValue ?? Start(null);
        }

        // This must come before the object check. When a type has no text form the call returns
        // false, and the string then falls through to the branch that keeps the existing value.
        if (reader.TokenType == JsonToken.String && TryReadText((string)reader.Value!, existingValue, out var fromText))
        {
            return fromText;
        }

        // Starting from the existing value makes the read a merge: with (1, 2) in place, {"y":5}
        // gives (1, 5), since members absent from the JSON are not touched.
        var value = Start(existingValue);
        if (reader.TokenType != JsonToken.StartObject)
        {
            // Moves over a whole array to its closing bracket; on a single number, string or bool
            // it does nothing. Without it the serializer would resume inside the array.
            reader.Skip();
            return existingValue ?? value;
        }

        // Each pass has to consume one name and its complete value, so that the next Read lands on
        // another name or on the closing brace, which ends the loop.
        while (reader.Read() && reader.TokenType == JsonToken.PropertyName)
        {
            var name = (string)reader.Value!;
            // The match is exact and case-sensitive, so "X" counts as unknown when the list holds
            // "x". Passing this test is also what lets ReadMember treat its last case as the only
            // name left.
            if (Array.IndexOf(Members, name) >= 0)
            {
                // The result is assigned back because most T here are structs: ReadMember changes
                // its own copy, and the change would be lost otherwise.
                value = ReadMember(reader, name, value);
            }
            else
            {
                // Read steps from the name to its value, and Skip then jumps to the end of a
                // nested object or array. In {"x":1,"extra":{"x":9},"y":2} the inner x is
                // therefore never taken for a member.
                reader.Read();
                reader.Skip();
            }
        }

        return value;
    }

    /// <inheritdoc />
    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        // Covers an empty nullable as well as a null object. The cast below would throw on null
        // when T is a struct.
        if (value is null)
        {
            writer.WriteNull();
            return;
        }

        // A nullable with a value is boxed as plain T, so this one cast serves both T and its
        // nullable form.
        Write(writer, (T)value);
    }

    /// <summary>The value reading starts from: the existing one, or zero.</summary>
    protected virtual T Start(object? existingValue) => existingValue is T t ? t : default!;

    /// <summary>Reads a text form; false when the type has none or the text does not parse.</summary>
    protected virtual bool TryReadText(string text, object? existingValue, out object? value)
    {
        // The default for types without a text form. An override that returns true ends the read
        // at once with its value, so it must set one even for text it can't parse.
        value = null;
        return false;
    }

    /// <summary>Reads one known member's value (the reader is on its name) into the value.</summary>
    protected abstract T ReadMember(JsonReader reader, string name, T value);

    /// <summary>Writes the value as the JSON the reader of this converter accepts back.</summary>
    protected abstract void Write(JsonWriter writer, T value);

    /// <summary>Writes the members as an object of floats.</summary>
    protected static void WriteObject(JsonWriter writer, string[] names, params double[] values)
    {
        writer.WriteStartObject();
        // Names and values are paired by index, so callers pass the values in the order of their
        // name list; fewer values than names would throw. Floats widen to double here, so 0.1f is
        // written as 0.10000000149011612 and narrows back to the same float.
        for (var i = 0; i < names.Length; i++)
        {
            writer.WritePropertyName(names[i]);
            writer.WriteValue(values[i]);
        }

        writer.WriteEndObject();
    }

    /// <summary>Writes the members as an object of integers.</summary>
    protected static void WriteObject(JsonWriter writer, string[] names, params int[] values)
    {
        // Calls with int arguments bind to this overload because int is the better match, which
        // keeps whole numbers written as 1 and not 1.0.
        writer.WriteStartObject();
        for (var i = 0; i < names.Length; i++)
        {
            writer.WritePropertyName(names[i]);
            writer.WriteValue(values[i]);
        }

        writer.WriteEndObject();
    }
}

/// <summary>{"x","y"} floats.</summary>
public sealed class Vector2Converter : ObjectValueConverter<Vector2>
{
    /// <summary>
    /// Serves as both the accepted names and the written order. A name added here also needs a
    /// branch in ReadMember, or its value would end up in Y.
    /// </summary>
    private static readonly string[] Names = ["x", "y"];

    /// <inheritdoc />
    protected override string[] Members => Names;

    /// <inheritdoc />
    protected override Vector2 ReadMember(JsonReader reader, string name, Vector2 v)
    {
        // The read advances onto the value even when it is null, so the loop in ReadJson stays in
        // step; a null leaves the component as it was.
        if (reader.ReadAsFloat() is { } f)
        {
            if (name == "x") { v.X = f; } else { v.Y = f; }
        }

        return v;
    }

    /// <inheritdoc />
    protected override void Write(JsonWriter writer, Vector2 v) => WriteObject(writer, Names, v.X, v.Y);
}

/// <summary>{"x","y","z"} floats.</summary>
public sealed class Vector3Converter : ObjectValueConverter<Vector3>
{
    /// <summary>
    /// The order must match the arguments that Write passes, since they are paired by position.
    /// </summary>
    private static readonly string[] Names = ["x", "y", "z"];

    /// <inheritdoc />
    protected override string[] Members => Names;

    /// <inheritdoc />
    protected override Vector3 ReadMember(JsonReader reader, string name, Vector3 v)
    {
        if (reader.ReadAsFloat() is { } f)
        {
            switch (name)
            {
                case "x": v.X = f; break;
                case "y": v.Y = f; break;
                // Only z can get here, as ReadJson passes on no name outside the list.
                default: v.Z = f; break;
            }
        }

        return v;
    }

    /// <inheritdoc />
    protected override void Write(JsonWriter writer, Vector3 v) => WriteObject(writer, Names, v.X, v.Y, v.Z);
}

/// <summary>{"x","y","z","w"} floats.</summary>
public sealed class Vector4Converter : ObjectValueConverter<Vector4>
{
    private static readonly string[] Names = ["x", "y", "z", "w"];

    /// <inheritdoc />
    protected override string[] Members => Names;

    /// <inheritdoc />
    protected override Vector4 ReadMember(JsonReader reader, string name, Vector4 v)
    {
        if (reader.ReadAsFloat() is { } f)
        {
            switch (name)
            {
                case "x": v.X = f; break;
                case "y": v.Y = f; break;
                case "z": v.Z = f; break;
                // Takes w, the one listed name without a case of its own.
                default: v.W = f; break;
            }
        }

        return v;
    }

    /// <inheritdoc />
    protected override void Write(JsonWriter writer, Vector4 v) => WriteObject(writer, Names, v.X, v.Y, v.Z, v.W);
}

/// <summary>{"x","y"} 32-bit integers.</summary>
public sealed class Vector2IntConverter : ObjectValueConverter<Vector2Int>
{
    /// <summary>
    /// Values are read with ReadAsInt32, so a number beyond the 32-bit range makes the reader throw
    /// instead of wrapping.
    /// </summary>
    private static readonly string[] Names = ["x", "y"];

    /// <inheritdoc />
    protected override string[] Members => Names;

    /// <inheritdoc />
    protected override Vector2Int ReadMember(JsonReader reader, string name, Vector2Int v) =>
        reader.ReadAsInt32() is not { } i ? v : name == "x" ? v with { X = i } : v with { Y = i };

    /// <inheritdoc />
    protected override void Write(JsonWriter writer, Vector2Int v) => WriteObject(writer, Names, v.X, v.Y);
}

/// <summary>{"x","y","z"} 32-bit integers.</summary>
public sealed class Vector3IntConverter : ObjectValueConverter<Vector3Int>
{
    private static readonly string[] Names = ["x", "y", "z"];

    /// <inheritdoc />
    protected override string[] Members => Names;

    /// <inheritdoc />
    protected override Vector3Int ReadMember(JsonReader reader, string name, Vector3Int v) =>
        reader.ReadAsInt32() is not { } i ? v : name switch
        {
            "x" => v with { X = i },
            "y" => v with { Y = i },
            _ => v with { Z = i },
        };

    /// <inheritdoc />
    protected override void Write(JsonWriter writer, Vector3Int v) => WriteObject(writer, Names, v.X, v.Y, v.Z);
}

/// <summary>{"x","y","w","h"} floats.</summary>
public sealed class RectConverter : ObjectValueConverter<Rect>
{
    /// <summary>
    /// The JSON uses the short names w and h for Width and Height; a member spelled "width" is
    /// skipped as unknown.
    /// </summary>
    private static readonly string[] Names = ["x", "y", "w", "h"];

    /// <inheritdoc />
    protected override string[] Members => Names;

    /// <inheritdoc />
    protected override Rect ReadMember(JsonReader reader, string name, Rect v) =>
        reader.ReadAsFloat() is not { } f ? v : name switch
        {
            "x" => v with { X = f },
            "y" => v with { Y = f },
            "w" => v with { Width = f },
            _ => v with { Height = f },
        };

    /// <inheritdoc />
    protected override void Write(JsonWriter writer, Rect v) => WriteObject(writer, Names, v.X, v.Y, v.Width, v.Height);
}

/// <summary>{"x","y","w","h"} 32-bit integers.</summary>
public sealed class RectIntConverter : ObjectValueConverter<RectInt>
{
    private static readonly string[] Names = ["x", "y", "w", "h"];

    /// <inheritdoc />
    protected override string[] Members => Names;

    /// <inheritdoc />
    protected override RectInt ReadMember(JsonReader reader, string name, RectInt v) =>
        reader.ReadAsInt32() is not { } i ? v : name switch
        {
            "x" => v with { X = i },
            "y" => v with { Y = i },
            "w" => v with { Width = i },
            _ => v with { Height = i },
        };

    /// <inheritdoc />
    protected override void Write(JsonWriter writer, RectInt v) => WriteObject(writer, Names, v.X, v.Y, v.Width, v.Height);
}

/// <summary>{"top","bottom","right","left"} into the existing offsets object, or a new one; null gives none.</summary>
public sealed class RectOffsetConverter : ObjectValueConverter<RectOffset>
{
    /// <summary>
    /// This order differs from the property order of RectOffset, and Write passes its values to
    /// match this list. Reordering only one of the two would swap edges without any error.
    /// </summary>
    private static readonly string[] Names = ["top", "bottom", "right", "left"];

    /// <inheritdoc />
    protected override string[] Members => Names;

    /// <inheritdoc />
    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer) =>
        reader.TokenType == JsonToken.Null ? null : base.ReadJson(reader, objectType, existingValue, serializer);

    /// <inheritdoc />
    protected override RectOffset Start(object? existingValue) => existingValue as RectOffset ?? new RectOffset();

    /// <inheritdoc />
    protected override RectOffset ReadMember(JsonReader reader, string name, RectOffset v)
    {
        // Here v is a reference, so an existing offsets object is changed in place and every
        // holder of it sees the new edges. If a later member fails to read, the edges already set
        // stay set.
        if (reader.ReadAsInt32() is { } i)
        {
            switch (name)
            {
                case "top": v.Top = i; break;
                case "bottom": v.Bottom = i; break;
                case "right": v.Right = i; break;
                default: v.Left = i; break;
            }
        }

        return v;
    }

    /// <inheritdoc />
    protected override void Write(JsonWriter writer, RectOffset v) => WriteObject(writer, Names, v.Top, v.Bottom, v.Right, v.Left);
}

/// <summary>An HTML colour text or {"r","g","b","a"} floats; written as #RRGGBBAA.</summary>
public sealed class ColorConverter : ObjectValueConverter<Color>
{
    /// <summary>
    /// Used only to recognise members when reading, because Write produces one text and not an
    /// object.
    /// </summary>
    private static readonly string[] Names = ["r", "g", "b", "a"];

    /// <inheritdoc />
    protected override string[] Members => Names;

    /// <inheritdoc />
    protected override bool TryReadText(string text, object? existingValue, out object? value)
    {
        // Dividing by 255f maps bytes onto 0..1, so 128 becomes about 0.502; an integer divisor
        // would cut everything below 255 to 0. Text that doesn't parse keeps the existing colour,
        // or gives all-zero channels, alpha included, when there is none.
        value = ColorText.TryParse(text, out var c) ? new Color(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f) : existingValue ?? default(Color);
        // True even after a failed parse, since the fallback has already been chosen and the
        // string is a single token with nothing left to skip.
        return true;
    }

    /// <inheritdoc />
    protected override Color ReadMember(JsonReader reader, string name, Color v) =>
        reader.ReadAsFloat() is not { } f ? v : name switch
        {
            "r" => v with { R = f },
            "g" => v with { G = f },
            "b" => v with { B = f },
            _ => v with { A = f },
        };

    /// <inheritdoc />
    protected override void Write(JsonWriter writer, Color v) =>
        writer.WriteValue(ColorText.Format(ToByte(v.R), ToByte(v.G), ToByte(v.B), ToByte(v.A)));

    /// <summary>
    /// Clamping first keeps the product within 0..255 for the cast: 1.7 gives 255 and -0.2 gives 0.
    /// Rounding instead of truncating lets a channel that came from a byte return to that same
    /// byte.
    /// </summary>
    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}

/// <summary>An HTML colour text or {"r","g","b","a"} integers (low 8 bits); written as #RRGGBBAA.</summary>
public sealed class Color32Converter : ObjectValueConverter<Color32>
{
    /// <summary>
    /// Object members go through ReadAsByte, which wraps instead of clamping: 300 becomes 44 and -1
    /// becomes 255.
    /// </summary>
    private static readonly string[] Names = ["r", "g", "b", "a"];

    /// <inheritdoc />
    protected override string[] Members => Names;

    /// <inheritdoc />
    protected override bool TryReadText(string text, object? existingValue, out object? value)
    {
        // The parsed bytes are used without scaling. As with Color, unparsable text falls back to
        // the existing value and then to all zeros.
        value = ColorText.TryParse(text, out var c) ? c : existingValue ?? default(Color32);
        return true;
    }

    /// <inheritdoc />
    protected override Color32 ReadMember(JsonReader reader, string name, Color32 v) =>
        reader.ReadAsByte() is not { } b ? v : name switch
        {
            "r" => v with { R = b },
            "g" => v with { G = b },
            "b" => v with { B = b },
            _ => v with { A = b },
        };

    /// <inheritdoc />
    protected override void Write(JsonWriter writer, Color32 v) => writer.WriteValue(ColorText.Format(v.R, v.G, v.B, v.A));
}

/// <summary>An asset reference as its GUID text; any other JSON keeps the existing value.</summary>
public sealed class AssetReferenceConverter : JsonConverter
{
    /// <inheritdoc />
    public override bool CanConvert(Type objectType) => objectType == typeof(AssetReference);

    /// <inheritdoc />
    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.String)
        {
            return new AssetReference((string)reader.Value!);
        }

        // A JSON null arrives here too, so it does not clear a reference that is already set. Skip
        // matters for objects and arrays, which must be passed over whole.
        reader.Skip();
        return existingValue;
    }

    /// <inheritdoc />
    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) =>
        writer.WriteValue((value as AssetReference)?.AssetGuid);
}

/// <summary>A type reference as its full name; read through our own type registry, former names included.</summary>
public sealed class TypeJsonConverter : JsonConverter
{
    /// <inheritdoc />
    public override bool CanConvert(Type objectType) => typeof(Type).IsAssignableFrom(objectType);

    /// <inheritdoc />
    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.String)
        {
            // The text is only a lookup key for ReflectionUtility, and its answer is returned as
            // it comes; the existing value plays no part.
            return ReflectionUtility.GetType((string)reader.Value!);
        }

        // Unlike an asset reference, any non-string JSON drops the existing value and gives null.
        reader.Skip();
        return null;
    }

    /// <inheritdoc />
    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) => writer.WriteValue((value as Type)?.FullName);
}

/// <summary>HTML colour texts: #RGB, #RGBA, #RRGGBB, #RRGGBBAA and a few named colours.</summary>
public static class ColorText
{
    /// <summary>
    /// Lookup ignores case, and every entry is opaque. Names are only read: "red" is written back
    /// as #FF0000FF. Note that "lime" is full green while "green" has 128 in that channel.
    /// </summary>
    private static readonly Dictionary<string, Color32> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new(255, 0, 0, 255),
        ["cyan"] = new(0, 255, 255, 255),
        ["blue"] = new(0, 0, 255, 255),
        ["darkblue"] = new(0, 0, 160, 255),
        ["lightblue"] = new(173, 216, 230, 255),
        ["purple"] = new(128, 0, 128, 255),
        ["yellow"] = new(255, 255, 0, 255),
        ["lime"] = new(0, 255, 0, 255),
        ["fuchsia"] = new(255, 0, 255, 255),
        ["magenta"] = new(255, 0, 255, 255),
        ["white"] = new(255, 255, 255, 255),
        ["silver"] = new(192, 192, 192, 255),
        ["grey"] = new(128, 128, 128, 255),
        ["gray"] = new(128, 128, 128, 255),
        ["black"] = new(0, 0, 0, 255),
        ["orange"] = new(255, 165, 0, 255),
        ["brown"] = new(165, 42, 42, 255),
        ["maroon"] = new(128, 0, 0, 255),
        ["green"] = new(0, 128, 0, 255),
        ["olive"] = new(128, 128, 0, 255),
        ["navy"] = new(0, 0, 128, 255),
        ["teal"] = new(0, 128, 128, 255),
        ["aqua"] = new(0, 255, 255, 255),
    };

    /// <summary>"#" and two upper-case hexadecimal digits per channel, red to alpha.</summary>
    public static string Format(byte r, byte g, byte b, byte a) => string.Create(CultureInfo.InvariantCulture, $"#{r:X2}{g:X2}{b:X2}{a:X2}");

    /// <summary>Parses an HTML colour; alpha defaults to opaque.</summary>
    public static bool TryParse(string? text, out Color32 color)
    {
        // Set first so that each failing return leaves an all-zero colour; callers should go by
        // the returned bool, not by the colour.
        color = default;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        text = text.Trim();
        // Indexing is possible because blank text has already been turned away. Hexadecimal digits
        // without the "#" are looked up as a name, so "FF0000" fails.
        if (text[0] != '#')
        {
            return Named.TryGetValue(text, out color);
        }

        var hex = text.AsSpan(1);
        foreach (var c in hex)
        {
            // Checked up front because the digit helpers would throw on most other characters, and
            // byte.Parse with HexNumber would even accept a space within a pair.
            if (!char.IsAsciiHexDigit(c))
            {
                return false;
            }
        }

        // The digit count alone selects the form. A lone "#" passes the loop above with no digits
        // and is rejected here, as are 5 or 7 digits.
        switch (hex.Length)
        {
            case 3:
            case 4:
                // "#F80" gives 255, 136, 0 and, lacking a fourth digit, alpha 255.
                color = new Color32(Short(hex[0]), Short(hex[1]), Short(hex[2]), hex.Length == 4 ? Short(hex[3]) : (byte)255);
                return true;
            case 6:
            case 8:
                // "#11223380" gives 17, 34, 51 and alpha 128; with six digits alpha is 255.
                color = new Color32(Long(hex[0..2]), Long(hex[2..4]), Long(hex[4..6]), hex.Length == 8 ? Long(hex[6..8]) : (byte)255);
                return true;
            default:
                return false;
        }
    }

    private static byte Short(char c)
    {
        var v = Convert.ToByte(c.ToString(), 16);
        // Repeats the digit in both halves of the byte: A is 10, and 160 | 10 is 170, the same as
        // the pair AA. So F reaches the full 255, where a shift alone would stop at 240.
        return (byte)((v << 4) | v);
    }

    /// <summary>
    /// Expects exactly two digits already checked by TryParse, so the result is within 0..255 and
    /// can't overflow.
    /// </summary>
    private static byte Long(ReadOnlySpan<char> pair) => byte.Parse(pair, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
}
