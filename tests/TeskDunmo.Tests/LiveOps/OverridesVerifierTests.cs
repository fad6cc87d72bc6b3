/*
 * Checks two steps applied to a binary overrides file: structural verification of the bytes, then
 * conversion of the accepted buffer into segment configs. Test files come from the shared builder,
 * and each test passes the bytes to the verifier before it converts them. Passing the first step
 * does not promise the second, since a well-formed file can still hold a value the converter
 * throws on.
 */
using Google.FlatBuffers;
using TeskDunmo.LiveOps;
using static TeskDunmo.Tests.Support.OverridesFileBuilder;

namespace TeskDunmo.Tests.LiveOps;

public sealed class OverridesVerifierTests
{
    private static bool Verify(byte[] bytes) => Overrides.VerifyOverrides(new ByteBuffer(bytes));

    private static byte[] OneGroup(Group group) => Build([new SegmentSpec(3, [group])]);

    /// <summary>
    /// Key "a" is given twice, as 1 and then 2. The converted group holds it once, in its first
    /// position, with the later value 2.
    /// </summary>
    [Fact]
    public void WellFormedFile_Verifies_AndConverts()
    {
        var bytes = Build(
            [new SegmentSpec(3, [new Group("general", [Long("a", 1), Long("a", 2), new Value("j", 4, Text: "[1,2]")], [("7", [new Value("b", 1, Bool: true)])])])],
            [new SegmentSpec(1, [])]);

        Assert.True(Verify(bytes));
        var configs = new SegmentsConfigsConverter().Convert(Overrides.GetRootAsOverrides(new ByteBuffer(bytes)));

        var group = Assert.Single(Assert.Single(configs.RegularSegments).ConfigGroups);
        Assert.Equal(["a", "j"], group.DefaultValue.Select(v => v.Key));
        Assert.Equal(2L, (long)group.DefaultValue[0].Value);
        // Unquoted output shows that "j" was converted to a JSON array; a text value would be
        // printed with quotes around it.
        Assert.Equal("[1,2]", group.DefaultValue[1].Value.ToString(Newtonsoft.Json.Formatting.None));
        Assert.Equal("7", Assert.Single(group.VariantValues).VariantId);
        Assert.Equal(1, Assert.Single(configs.TestSegments).BitPosition);
    }

    /// <summary>
    /// Each case breaks one thing. In "root beyond the end" the little-endian root offset is 0xF0,
    /// or 240, in a buffer of 12 bytes, while the identifier is intact.
    /// </summary>
    public static TheoryData<string, byte[]> Rejected => new()
    {
        { "wrong identifier", Build([], identifier: "XXXX") },
        { "eight bytes", Build([])[..8] },
        { "empty", [] },
        { "root beyond the end", [0xF0, 0, 0, 0, (byte)'O', (byte)'V', (byte)'R', (byte)'D', 0, 0, 0, 0] },
        { "truncated", Build([new SegmentSpec(3, [new Group("general", [Long("a", 1)])])])[..40] },
        { "group info without id", OneGroup(new Group(null, [Long("a", 1)])) },
    };

    [Theory]
    [MemberData(nameof(Rejected))]
    public void MalformedFile_FailsVerification(string what, byte[] bytes)
    {
        Assert.False(Verify(bytes), what);
    }

    /// <summary>
    /// A value of 40,000 characters must verify and come back whole, so a size limit in the
    /// verifier must not fall below that.
    /// </summary>
    [Fact]
    public void TableLargerThan32Kilobytes_IsAccepted()
    {
        var big = new string('v', 40_000);
        var bytes = Build([new SegmentSpec(0, [new Group("general", [new Value("big", 0, Text: big)])])]);

        Assert.True(Verify(bytes));
        var configs = new SegmentsConfigsConverter().Convert(Overrides.GetRootAsOverrides(new ByteBuffer(bytes)));
        Assert.Equal(big, (string?)configs.RegularSegments[0].ConfigGroups[0].DefaultValue[0].Value);
    }

    /// <summary>
    /// The verifier does not judge whether a value's type and text fit together. Type 7 fails
    /// although its text is valid JSON; type 4, which converts "[1,2]" elsewhere, fails on the
    /// unclosed "{".
    /// </summary>
    [Theory]
    [InlineData(7, "[1,2]")]
    [InlineData(4, "{")]
    public void ValueTheConversionCannotRead_VerifiesButFailsConversion(sbyte type, string text)
    {
        var bytes = OneGroup(new Group("general", [new Value("a", type, Text: text)]));

        Assert.True(Verify(bytes));
        Assert.ThrowsAny<Exception>(() => new SegmentsConfigsConverter().Convert(Overrides.GetRootAsOverrides(new ByteBuffer(bytes))));
    }

    /// <summary>
    /// A missing info table is tolerated, while an info table without an id fails verification.
    /// Only the group is lost: its sibling "general" and the segment around them survive.
    /// </summary>
    [Fact]
    public void GroupWithoutInfo_IsDroppedButItsSegmentStays()
    {
        var bytes = Build([new SegmentSpec(2, [new Group(null, [Long("a", 1)], WithInfo: false), new Group("general", [Long("b", 1)])])]);

        Assert.True(Verify(bytes));
        var segment = Assert.Single(new SegmentsConfigsConverter().Convert(Overrides.GetRootAsOverrides(new ByteBuffer(bytes))).RegularSegments);
        Assert.Equal("general", Assert.Single(segment.ConfigGroups).Id);
    }
}
