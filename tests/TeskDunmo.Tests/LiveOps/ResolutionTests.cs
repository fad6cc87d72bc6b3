/*
 * Covers how a user's config is worked out: membership strings decode to segment positions,
 * matching segments contribute group values, and the results are merged over the initial groups.
 * It also pins the equality rule of config groups and the MD5 comparison used by the cached
 * client. The tests call these pieces directly, with literal inputs and no server or files.
 */
using Newtonsoft.Json.Linq;
using TeskDunmo.LiveOps;

namespace TeskDunmo.Tests.LiveOps;

public sealed class ResolutionTests
{
    /// <summary>
    /// The text is URL-safe Base64 without padding, and position 0 is the top bit of the first
    /// byte. "gA" is the byte 1000 0000, giving 0; "AQ" is 0000 0001, giving 7; "__8" is two full
    /// bytes, giving 0 to 15.
    /// </summary>
    [Theory]
    [InlineData("gA", new[] { 0 })]
    [InlineData("AQ", new[] { 7 })]
    [InlineData("__8", new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15 })]
    [InlineData("", new int[0])]
    public void BitArray_DecodesMostSignificantBitFirst(string text, int[] ids)
    {
        Assert.Equal(ids, SegmentationInfo.DecodeBitArray(text));
    }

    /// <summary>
    /// One Base64 character carries 6 bits, too few for a byte, so it must throw instead of
    /// decoding to an empty list.
    /// </summary>
    [Fact]
    public void BitArrayOfLengthOne_IsNotBase64()
    {
        Assert.Throws<FormatException>(() => SegmentationInfo.DecodeBitArray("A"));
    }

    /// <summary>
    /// When both groups have a hash, the hash decides: "h" equals "h" although x is 1 and 2, and
    /// "h" differs from "k" although x is the same. A group without a hash can still equal one that
    /// has it, and different ids are unequal.
    /// </summary>
    public static TheoryData<ConfigGroup, ConfigGroup, bool> Pairs => new()
    {
        { new("a", "h", null, JObject.Parse("{\"x\":1}")), new("a", "h", null, JObject.Parse("{\"x\":2}")), true },
        { new("a", null, null, JObject.Parse("{\"x\":1}")), new("a", "h", "t", JObject.Parse("{\"x\":1}")), true },
        { new("a", "h", null, JObject.Parse("{\"x\":1}")), new("a", "k", null, JObject.Parse("{\"x\":1}")), false },
        { new("a", null, null, JObject.Parse("{\"x\":1}")), new("b", null, null, JObject.Parse("{\"x\":1}")), false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void ConfigGroupEquality_AgreesWithItsHash(ConfigGroup a, ConfigGroup b, bool equal)
    {
        Assert.Equal(equal, a.Equals(b));
        Assert.Equal(equal, b.Equals(a));
        if (equal)
        {
            // Equal pairs here differ in variables, or in hash and third argument, so mixing any
            // of these into GetHashCode would break the set lookup below.
            Assert.Equal(a.GetHashCode(), b.GetHashCode());
            Assert.Single(new HashSet<ConfigGroup> { a, b });
        }
    }

    [Fact]
    public void GroupContentThatIsNotAnObject_IsRefused()
    {
        Assert.ThrowsAny<Exception>(() => new ConfigGroup("a", null, null, new JArray(1)));
    }

    [Fact]
    public void TestSegmentDefault_BeatsARegularVariant_AndLaterSegmentsBeatEarlierOnes()
    {
        // Builds a "general" group with one default value and, if asked, one variant that
        // overrides the same key.
        static SegmentConfigGroup Group(string key, long value, (string, long)? variant = null) =>
            new("general", "general", [new(key, new JValue(value))], variant is { } v ? [new VariantSegmentConfigGroup(v.Item1, [new(key, new JValue(v.Item2))])] : []);

        var configs = new SegmentConfigs(
            [new SegmentData(0, [Group("x", 1, ("v1", 10))]), new SegmentData(1, [Group("y", 2)]), new SegmentData(2, [Group("y", 3)])],
            [new SegmentData(5, [Group("x", 50)])]);
        // "4A" is 1110 0000, so regular segments 0, 1 and 2 match; "BA" is 0000 0100, so test
        // segment 5 matches. For x the candidates are 1, variant 10 and test default 50; for y, 2
        // and then 3.
        var user = new UserSegmentation("4A", "BA", ["v1"]);
        var initial = new List<ConfigGroup> { new("general", "h", "general", JObject.Parse("{\"z\":1}")), new("other", "h2", null, new JObject()) };

        var result = new ConfigResolver().ComputeConfig(user, configs, initial);

        Assert.Equal(["general", "other"], result.Select(g => g.Id));
        // The computed group replaces the initial "general" outright: it carries no hash, and the
        // old z is gone. "other", which no segment touches, stays in the result.
        Assert.Null(result[0].Hash);
        Assert.Equal(50L, (long)result[0].Variables["x"]);
        Assert.Equal(3L, (long)result[0].Variables["y"]);
        Assert.False(result[0].Variables.ContainsKey("z"));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Md5_MatchesInEitherCase_AndNeverOnAShortText(bool upper, bool full)
    {
        var bytes = new byte[] { 1, 2, 3 };
        var hex = Convert.ToHexString(System.Security.Cryptography.MD5.HashData(bytes));
        hex = upper ? hex : hex.ToLowerInvariant();

        // An MD5 in hex has 32 digits, so cutting it to 31 must fail even though all remaining
        // digits agree.
        Assert.Equal(full, CachedLiveOpsClient.Md5Match(bytes, full ? hex : hex[..31]));
        Assert.False(CachedLiveOpsClient.Md5Match(bytes, null));
    }
}
