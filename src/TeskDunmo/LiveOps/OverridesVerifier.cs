/*
 * Walks the buffer from the root table down, following the offsets the view structs will later
 * read, and stops at the first failure. Table admits and counts a table, Check picks the field
 * tests for its kind, Vector and Child lead on to further tables, and Leave ends a visit.
 * Positions are absolute indexes into the buffer. The slots tested must match those the views
 * read, or a field would be read unchecked.
 */
using System.Buffers.Binary;
using Google.FlatBuffers;

namespace TeskDunmo.LiveOps;

/// <summary>
/// Checks an overrides buffer by hand before anything reads it: identifier, root offset, every table, vector and
/// string in bounds and aligned, with the usual limits (nesting depth 64, at most 1,000,000 tables).
/// Never throws on malformed data.
/// </summary>
internal static class OverridesVerifier
{
    private const int MaxDepth = 64;
    /// <summary>
    /// Counts visits, not distinct tables: many offsets may lead to one shared table, so this
    /// bounds the work a small buffer can demand.
    /// </summary>
    private const int MaxTables = 1_000_000;

    public static bool Verify(ByteBuffer bb)
    {
        try
        {
            var bytes = bb.ToArraySegment(0, bb.Length);
            return new Run(bytes, bb.Position).Root();
        }
        catch (Exception)
        {
            return false;
        }
    }

    private ref struct Run(ArraySegment<byte> buffer, int start)
    {
        private readonly ReadOnlySpan<byte> _b = buffer.AsSpan();
        private int _depth;
        private int _tables;

        public bool Root()
        {
            // The root offset and the identifier take four bytes each, so 8 bytes or fewer leave
            // no room for a table.
            if (_b.Length - start <= 8)
            {
                return false;
            }

            if (_b[start + 4] != 'O' || _b[start + 5] != 'V' || _b[start + 6] != 'R' || _b[start + 7] != 'D')
            {
                return false;
            }

            if (!Offset(start, out var root))
            {
                return false;
            }

            return Table(root, out var t) && Vector(t, 4, Kind.Segment) && Vector(t, 6, Kind.Segment) && Leave();
        }

        private bool Check(Kind kind, int t) => kind switch
        {
            Kind.Segment => Segment(t),
            Kind.Group => Group(t),
            Kind.Info => Info(t),
            Kind.Variant => Variant(t),
            _ => KeyValue(t),
        };

        private bool Segment(int t) => Scalar(t, 4, 4) && Vector(t, 6, Kind.Group);

        private bool Group(int t) => Child(t, 4, Kind.Info) && Vector(t, 6, Kind.KeyValue) && Vector(t, 8, Kind.Variant);

        /// <summary>
        /// The id is required because SegmentsConfigsConverter uses it without a null test.
        /// </summary>
        private bool Info(int t) => RequiredString(t, 4) && OptionalString(t, 6);

        private bool Variant(int t) => RequiredString(t, 4) && Vector(t, 6, Kind.KeyValue);

        /// <summary>
        /// An entry without a key or with an unknown value type passes here; the converter throws
        /// on it.
        /// </summary>
        private bool KeyValue(int t) =>
            OptionalString(t, 4) && OptionalString(t, 6) && Scalar(t, 8, 1) && Scalar(t, 10, 8) && Scalar(t, 12, 8) && Scalar(t, 14, 1);

        /// <summary>
        /// Long arithmetic keeps the sum from wrapping. The end is exclusive: in 100 bytes,
        /// position 96 with size 4 passes and 97 fails.
        /// </summary>
        private bool InBuffer(long position, long size) => position >= 0 && size >= 0 && position + size <= _b.Length;

        private bool Aligned(long position, int alignment) => (position & (alignment - 1)) == 0;

        private uint U32(int position) => BinaryPrimitives.ReadUInt32LittleEndian(_b.Slice(position, 4));

        private bool Offset(int position, out int target)
        {
            target = 0;
            if (!Aligned(position, 4) || !InBuffer(position, 4))
            {
                return false;
            }

            var o = U32(position);
            // Offsets count from where they are stored, so 12 at position 40 leads to 52. Zero
            // would point at itself; forward-only offsets mean the walk cannot loop.
            if (o == 0 || o > int.MaxValue)
            {
                return false;
            }

            long t = position + (long)o;
            if (!InBuffer(t, 1))
            {
                return false;
            }

            target = (int)t;
            return true;
        }

        // Enters a table: vtable in bounds, every slot the vtable lists within the buffer.
        private bool Table(int t, out int table)
        {
            table = t;
            if (++_depth > MaxDepth || ++_tables > MaxTables)
            {
                return false;
            }

            if (!Aligned(t, 4) || !InBuffer(t, 4))
            {
                return false;
            }

            // The distance is signed and subtracted, so the vtable may lie before or after its
            // table.
            long vtable = t - (long)BinaryPrimitives.ReadInt32LittleEndian(_b.Slice(t, 4));
            if (!Aligned(vtable, 2) || !InBuffer(vtable, 4))
            {
                return false;
            }

            var vtableSize = BinaryPrimitives.ReadUInt16LittleEndian(_b.Slice((int)vtable, 2));
            var tableSize = BinaryPrimitives.ReadUInt16LittleEndian(_b.Slice((int)vtable + 2, 2));
            // The vtable opens with two 16-bit sizes, hence the minimum of 4. Field positions are
            // tested later, by the method that handles each field.
            return vtableSize >= 4 && Aligned(vtableSize, 2) && InBuffer(vtable, vtableSize) && InBuffer(t, tableSize);
        }

        /// <summary>
        /// Returns true so that it can close a chain of &amp;&amp; tests; a failed chain skips it,
        /// but then the whole run ends.
        /// </summary>
        private bool Leave()
        {
            _depth--;
            return true;
        }

        /// <summary>
        /// Call only after Table has accepted t, as the vtable is read here untested. A slot past
        /// the vtable's end or holding 0 gives 0, meaning absent; with t = 100 and 8 in the slot,
        /// the result is 108.
        /// </summary>
        private int FieldPosition(int t, int slot)
        {
            long vtable = t - (long)BinaryPrimitives.ReadInt32LittleEndian(_b.Slice(t, 4));
            var vtableSize = BinaryPrimitives.ReadUInt16LittleEndian(_b.Slice((int)vtable, 2));
            if (slot >= vtableSize)
            {
                return 0;
            }

            var o = BinaryPrimitives.ReadUInt16LittleEndian(_b.Slice((int)vtable + slot, 2));
            return o == 0 ? 0 : t + o;
        }

        private bool Scalar(int t, int slot, int size)
        {
            var p = FieldPosition(t, slot);
            return p == 0 || (Aligned(p, size) && InBuffer(p, size));
        }

        private bool OptionalString(int t, int slot)
        {
            var p = FieldPosition(t, slot);
            return p == 0 || StringAt(p);
        }

        private bool RequiredString(int t, int slot)
        {
            var p = FieldPosition(t, slot);
            return p != 0 && StringAt(p);
        }

        private bool StringAt(int field)
        {
            if (!Offset(field, out var s) || !Aligned(s, 4) || !InBuffer(s, 4))
            {
                return false;
            }

            long length = U32(s);
            // The extra byte is the closing zero, which the length leaves out: with s = 40 and
            // length 3, the text is at 44 to 46 and the zero at 47.
            return InBuffer(s + 4, length + 1) && _b[(int)(s + 4 + length)] == 0;
        }

        private bool Child(int t, int slot, Kind kind)
        {
            var p = FieldPosition(t, slot);
            if (p == 0)
            {
                return true;
            }

            return Offset(p, out var c) && Table(c, out var child) && Check(kind, child) && Leave();
        }

        private bool Vector(int t, int slot, Kind kind)
        {
            var p = FieldPosition(t, slot);
            if (p == 0)
            {
                return true;
            }

            if (!Offset(p, out var v) || !Aligned(v, 4) || !InBuffer(v, 4))
            {
                return false;
            }

            long count = U32(v);
            // Bounding the count first rejects a huge one at once and keeps i * 4 below within int
            // range.
            if (!InBuffer(v + 4, count * 4))
            {
                return false;
            }

            for (var i = 0; i < count; i++)
            {
                if (!Offset(v + 4 + (i * 4), out var e) || !Table(e, out var element) || !Check(kind, element) || !Leave())
                {
                    return false;
                }
            }

            return true;
        }
    }

    private enum Kind
    {
        Segment,
        Group,
        Info,
        Variant,
        KeyValue,
    }
}
