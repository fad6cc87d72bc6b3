using Google.FlatBuffers;

namespace TeskDunmo.LiveOps;

/// <summary>How an override's value text is read.</summary>
public enum ValueType : sbyte
{
    /// <summary>The value is the entry's text.</summary>
    String = 0,
    /// <summary>The value is the entry's boolean (false when absent).</summary>
    Bool = 1,
    /// <summary>The value is the entry's 64-bit integer (0 when absent).</summary>
    Long = 2,
    /// <summary>The value is the entry's floating-point number (0 when absent).</summary>
    Double = 3,
    /// <summary>The entry's text is JSON, parsed as the value.</summary>
    JSON = 4,
}

/// <summary>Root table of the segmentation overrides file (identifier "OVRD"); a view over the bytes, copying nothing.</summary>
public struct Overrides : IFlatbufferObject
{
    /// <summary>The four-letter identifier every overrides file carries.</summary>
    public const string FileIdentifier = "OVRD";
    private Table _p;

    /// <summary>The buffer this view reads.</summary>
    public readonly ByteBuffer ByteBuffer => _p.bb;

    /// <summary>A view of the overrides table at the root of the buffer; the buffer should be verified first.</summary>
    public static Overrides GetRootAsOverrides(ByteBuffer bb)
    {
        var root = default(Overrides);
        root.__init(bb.GetInt(bb.Position) + bb.Position, bb);
        return root;
    }

    /// <summary>Whether the buffer is a well-formed overrides file: identifier, offsets and lengths inside the buffer.</summary>
    public static bool VerifyOverrides(ByteBuffer bb) => OverridesVerifier.Verify(bb);

    /// <summary>Points this view at the table at offset <paramref name="i"/> of the buffer; the FlatBuffers reader calls it.</summary>
    public void __init(int i, ByteBuffer bb) => _p = new Table(i, bb);

    /// <summary>How many segments entries the table holds.</summary>
    public readonly int SegmentsLength => VectorLength(4);

    /// <summary>How many test segments entries the table holds.</summary>
    public readonly int TestSegmentsLength => VectorLength(6);

    /// <summary>Entry <paramref name="j"/> of the segments, or null when the table has none.</summary>
    public readonly Segment? Segments(int j) => Element<Segment>(4, j);

    /// <summary>Entry <paramref name="j"/> of the test segments, or null when the table has none.</summary>
    public readonly Segment? TestSegments(int j) => Element<Segment>(6, j);

    /// <summary>The whole backing buffer, from byte 0 for its full length.</summary>
    public readonly byte[] ToByteArray() => _p.bb.ToArray(0, _p.bb.Length);

    private readonly int VectorLength(int slot)
    {
        var o = _p.__offset(slot);
        return o != 0 ? _p.__vector_len(o) : 0;
    }

    private readonly T? Element<T>(int slot, int j)
        where T : struct, IFlatbufferObject
    {
        var o = _p.__offset(slot);
        if (o == 0)
        {
            return null;
        }

        var item = default(T);
        item.__init(_p.__indirect(_p.__vector(o) + (j * 4)), _p.bb);
        return item;
    }
}

/// <summary>One segment of the overrides file: its bit position and the configuration groups it overrides.</summary>
public struct Segment : IFlatbufferObject
{
    private Table _p;

    /// <summary>The buffer this view reads.</summary>
    public readonly ByteBuffer ByteBuffer => _p.bb;

    /// <summary>Points this view at the table at offset <paramref name="i"/> of the buffer; the FlatBuffers reader calls it.</summary>
    public void __init(int i, ByteBuffer bb) => _p = new Table(i, bb);

    /// <summary>The segment's bit in the player's segment bit array.</summary>
    public readonly int BitPosition
    {
        get
        {
            var o = _p.__offset(4);
            return o != 0 ? _p.bb.GetInt(o + _p.bb_pos) : 0;
        }
    }

    /// <summary>How many configuration groups entries the table holds.</summary>
    public readonly int ConfigurationGroupsLength => FlatAccess.VectorLength(_p, 6);

    /// <summary>Entry <paramref name="j"/> of the configuration groups, or null when the table has none.</summary>
    public readonly SegmentConfigurationGroup? ConfigurationGroups(int j) => FlatAccess.Element<SegmentConfigurationGroup>(_p, 6, j);
}

/// <summary>One overridden configuration group of a segment, with its values and its variants.</summary>
public struct SegmentConfigurationGroup : IFlatbufferObject
{
    private Table _p;

    /// <summary>The buffer this view reads.</summary>
    public readonly ByteBuffer ByteBuffer => _p.bb;

    /// <summary>Points this view at the table at offset <paramref name="i"/> of the buffer; the FlatBuffers reader calls it.</summary>
    public void __init(int i, ByteBuffer bb) => _p = new Table(i, bb);

    /// <summary>The group's id and type, or null when the table has none.</summary>
    public readonly ConfigurationGroupInfo? Info => FlatAccess.Child<ConfigurationGroupInfo>(_p, 4);

    /// <summary>How many config entries the table holds.</summary>
    public readonly int ConfigLength => FlatAccess.VectorLength(_p, 6);

    /// <summary>Entry <paramref name="j"/> of the config, or null when the table has none.</summary>
    public readonly KeyValue? Config(int j) => FlatAccess.Element<KeyValue>(_p, 6, j);

    /// <summary>How many variants entries the table holds.</summary>
    public readonly int VariantsLength => FlatAccess.VectorLength(_p, 8);

    /// <summary>Entry <paramref name="j"/> of the variants, or null when the table has none.</summary>
    public readonly ConfigurationVariant? Variants(int j) => FlatAccess.Element<ConfigurationVariant>(_p, 8, j);
}

/// <summary>The id and type of an overridden configuration group.</summary>
public struct ConfigurationGroupInfo : IFlatbufferObject
{
    private Table _p;

    /// <summary>The buffer this view reads.</summary>
    public readonly ByteBuffer ByteBuffer => _p.bb;

    /// <summary>Points this view at the table at offset <paramref name="i"/> of the buffer; the FlatBuffers reader calls it.</summary>
    public void __init(int i, ByteBuffer bb) => _p = new Table(i, bb);

    /// <summary>The id of the configuration group that is overridden.</summary>
    public readonly string? Id => FlatAccess.String(_p, 4);

    /// <summary>The type of the configuration group.</summary>
    public readonly string? Type => FlatAccess.String(_p, 6);
}

/// <summary>One A/B variant's values of an overridden configuration group.</summary>
public struct ConfigurationVariant : IFlatbufferObject
{
    private Table _p;

    /// <summary>The buffer this view reads.</summary>
    public readonly ByteBuffer ByteBuffer => _p.bb;

    /// <summary>Points this view at the table at offset <paramref name="i"/> of the buffer; the FlatBuffers reader calls it.</summary>
    public void __init(int i, ByteBuffer bb) => _p = new Table(i, bb);

    /// <summary>The id of the A/B variant these values belong to.</summary>
    public readonly string? Id => FlatAccess.String(_p, 4);

    /// <summary>How many config entries the table holds.</summary>
    public readonly int ConfigLength => FlatAccess.VectorLength(_p, 6);

    /// <summary>Entry <paramref name="j"/> of the config, or null when the table has none.</summary>
    public readonly KeyValue? Config(int j) => FlatAccess.Element<KeyValue>(_p, 6, j);
}

/// <summary>One overridden variable: its name and a value of one of the kinds of <see cref="ValueType"/>.</summary>
public struct KeyValue : IFlatbufferObject
{
    private Table _p;

    /// <summary>The buffer this view reads.</summary>
    public readonly ByteBuffer ByteBuffer => _p.bb;

    /// <summary>Points this view at the table at offset <paramref name="i"/> of the buffer; the FlatBuffers reader calls it.</summary>
    public void __init(int i, ByteBuffer bb) => _p = new Table(i, bb);

    /// <summary>The variable's name; an entry without one makes the file unreadable.</summary>
    public readonly string? Key => FlatAccess.String(_p, 4);

    /// <summary>The value as text, for string and JSON entries.</summary>
    public readonly string? TextValue => FlatAccess.String(_p, 6);

    /// <summary>The boolean value, or null when the entry holds none.</summary>
    public readonly bool? BoolValue
    {
        get
        {
            var o = _p.__offset(8);
            return o != 0 ? _p.bb.Get(o + _p.bb_pos) != 0 : null;
        }
    }

    /// <summary>The 64-bit integer value, or null when the entry holds none.</summary>
    public readonly long? LongValue
    {
        get
        {
            var o = _p.__offset(10);
            return o != 0 ? _p.bb.GetLong(o + _p.bb_pos) : null;
        }
    }

    /// <summary>The floating-point value, or null when the entry holds none.</summary>
    public readonly double? DoubleValue
    {
        get
        {
            var o = _p.__offset(12);
            return o != 0 ? _p.bb.GetDouble(o + _p.bb_pos) : null;
        }
    }

    /// <summary>Which of the values to read; string when the entry does not say.</summary>
    public readonly ValueType ValueType
    {
        get
        {
            var o = _p.__offset(14);
            return o != 0 ? (ValueType)_p.bb.GetSbyte(o + _p.bb_pos) : ValueType.String;
        }
    }
}

internal static class FlatAccess
{
    public static int VectorLength(Table p, int slot)
    {
        var o = p.__offset(slot);
        return o != 0 ? p.__vector_len(o) : 0;
    }

    public static T? Element<T>(Table p, int slot, int j)
        where T : struct, IFlatbufferObject
    {
        var o = p.__offset(slot);
        if (o == 0)
        {
            return null;
        }

        var item = default(T);
        item.__init(p.__indirect(p.__vector(o) + (j * 4)), p.bb);
        return item;
    }

    public static T? Child<T>(Table p, int slot)
        where T : struct, IFlatbufferObject
    {
        var o = p.__offset(slot);
        if (o == 0)
        {
            return null;
        }

        var item = default(T);
        item.__init(p.__indirect(o + p.bb_pos), p.bb);
        return item;
    }

    public static string? String(Table p, int slot)
    {
        var o = p.__offset(slot);
        return o != 0 ? p.__string(o + p.bb_pos) : null;
    }
}
