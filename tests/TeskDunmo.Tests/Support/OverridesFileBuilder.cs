/*
 * Writes FlatBuffers override files slot by slot, without generated classes, so tests can also
 * leave parts out. Work goes from the leaves up: strings and vectors are finished before the table
 * that points to them, because the builder cannot start one object inside another. Build calls
 * Segments, which calls GroupTable and ValueTable, and Vector writes each list of table offsets.
 * Slot numbers and field types must match what the reader expects.
 */
using System.Security.Cryptography;
using Google.FlatBuffers;

namespace TeskDunmo.Tests.Support;

/// <summary>Builds overrides files the way the publisher's tooling lays them out.</summary>
public static class OverridesFileBuilder
{
    public sealed record Value(string? Key, sbyte Type, string? Text = null, long? Long = null, bool? Bool = null, double? Double = null);

    /// <summary>
    /// With WithInfo false the group has no info table at all; with a null Id the info table is
    /// there but has no id.
    /// </summary>
    public sealed record Group(string? Id, Value[] Defaults, (string Id, Value[] Values)[]? Variants = null, bool WithInfo = true);

    public sealed record SegmentSpec(int BitPosition, Group[] Groups);

    public static byte[] Build(SegmentSpec[] regular, SegmentSpec[]? test = null, string identifier = "OVRD")
    {
        var b = new FlatBufferBuilder(256);
        var regularVector = Segments(b, regular);
        // Null leaves the test slot out of the file, whereas an empty array writes a vector of
        // length zero.
        var testVector = test is null ? (int?)null : Segments(b, test);
        b.StartTable(2);
        b.AddOffset(0, regularVector, 0);
        if (testVector is { } t)
        {
            b.AddOffset(1, t, 0);
        }

        var root = b.EndTable();
        // FlatBuffers takes only an identifier of exactly four characters and throws on other
        // lengths.
        b.Finish(root, identifier);
        return b.SizedByteArray();
    }

    public static string Md5(byte[] bytes) => Convert.ToHexString(MD5.HashData(bytes)).ToLowerInvariant();

    public static Value Long(string key, long value) => new(key, 2, Long: value);

    private static int Segments(FlatBufferBuilder b, SegmentSpec[] segments)
    {
        var offsets = segments.Select(s =>
        {
            // ToArray writes all the group tables now, before Vector opens its own object.
            var groups = Vector(b, s.Groups.Select(g => GroupTable(b, g)).ToArray());
            b.StartTable(2);
            b.AddInt(0, s.BitPosition, 0);
            b.AddOffset(1, groups, 0);
            return b.EndTable();
        }).ToArray();
        return Vector(b, offsets);
    }

    private static int GroupTable(FlatBufferBuilder b, Group g)
    {
        var info = 0;
        if (g.WithInfo)
        {
            var id = g.Id is null ? 0 : b.CreateString(g.Id).Value;
            b.StartTable(2);
            if (g.Id is not null)
            {
                b.AddOffset(0, id, 0);
            }

            info = b.EndTable();
        }

        var defaults = Vector(b, g.Defaults.Select(v => ValueTable(b, v)).ToArray());
        var variants = Vector(b, (g.Variants ?? []).Select(v =>
        {
            var values = Vector(b, v.Values.Select(x => ValueTable(b, x)).ToArray());
            var vid = b.CreateString(v.Id).Value;
            b.StartTable(2);
            b.AddOffset(0, vid, 0);
            b.AddOffset(1, values, 0);
            return b.EndTable();
        }).ToArray());
        b.StartTable(3);
        if (g.WithInfo)
        {
            b.AddOffset(0, info, 0);
        }

        b.AddOffset(1, defaults, 0);
        b.AddOffset(2, variants, 0);
        return b.EndTable();
    }

    private static int ValueTable(FlatBufferBuilder b, Value v)
    {
        var key = v.Key is null ? 0 : b.CreateString(v.Key).Value;
        var text = v.Text is null ? 0 : b.CreateString(v.Text).Value;
        b.StartTable(6);
        if (v.Key is not null)
        {
            b.AddOffset(0, key, 0);
        }

        if (v.Text is not null)
        {
            b.AddOffset(1, text, 0);
        }

        // The nullable overloads skip the slot on null but do store false or 0, so a test can tell
        // "absent" from "zero". The type below has a default of 0, so a type of 0 is not stored
        // and reads back as 0.
        b.AddBool(2, v.Bool);
        b.AddLong(3, v.Long);
        b.AddDouble(4, v.Double);
        b.AddSbyte(5, v.Type, 0);
        return b.EndTable();
    }

    private static int Vector(FlatBufferBuilder b, int[] tables)
    {
        b.StartVector(4, tables.Length, 4);
        // The builder fills its buffer from the back, so adding the last offset first keeps the
        // order: [a, b] is added as b, a and read as a, b.
        for (var i = tables.Length - 1; i >= 0; i--)
        {
            b.AddOffset(tables[i]);
        }

        return b.EndVector().Value;
    }
}
