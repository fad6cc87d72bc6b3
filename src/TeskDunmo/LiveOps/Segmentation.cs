using System.Globalization;

namespace TeskDunmo.LiveOps;

/// <summary>The player's segmentation as published to the rest of the SDK.</summary>
public sealed class SegmentationInfo : IEquatable<SegmentationInfo>
{
    /// <summary>A player in no segment and no variant.</summary>
    public SegmentationInfo()
        : this(null, null, string.Empty, null, string.Empty, null)
    {
    }

    /// <summary>A segmentation from the answer's fields; the bit arrays are decoded at once.</summary>
    /// <exception cref="FormatException">A bit array is not base64url.</exception>
    public SegmentationInfo(
        IEnumerable<string>? variantIds,
        IEnumerable<string>? segmentNames,
        string? segmentBitArray,
        IEnumerable<string>? testSegmentNames,
        string? testSegmentBitArray,
        IEnumerable<AnalyticsEventPredicate>? segmentationEventPredicates)
    {
        VariantIds = variantIds?.ToArray() ?? [];
        SegmentNames = segmentNames?.ToArray() ?? [];
        SegmentBitArray = segmentBitArray;
        TestSegmentNames = testSegmentNames?.ToArray() ?? [];
        TestSegmentBitArray = testSegmentBitArray;
        SegmentationEventPredicates = segmentationEventPredicates?.ToArray() ?? [];
        Segments = DecodeBitArray(segmentBitArray);
        TestSegments = DecodeBitArray(testSegmentBitArray);
        Variants = VariantIds
            .Select(v => int.TryParse(v, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out var n) ? (int?)n : null)
            .Where(n => n.HasValue)
            .Select(n => n!.Value)
            .ToArray();
    }

    /// <summary>The A/B variants the player is in, as the server names them.</summary>
    public IReadOnlyList<string> VariantIds { get; }

    /// <summary>The names of the player's segments.</summary>
    public IReadOnlyList<string> SegmentNames { get; }

    /// <summary>The player's segments as a base64url bit array, as sent.</summary>
    public string? SegmentBitArray { get; }

    /// <summary>The ids of the player's segments, decoded from <see cref="SegmentBitArray"/>.</summary>
    public IReadOnlyList<int> Segments { get; }

    /// <summary>The names of the player's test segments.</summary>
    public IReadOnlyList<string> TestSegmentNames { get; }

    /// <summary>The player's test segments as a base64url bit array, as sent.</summary>
    public string? TestSegmentBitArray { get; }

    /// <summary>The ids of the player's test segments, decoded from <see cref="TestSegmentBitArray"/>.</summary>
    public IReadOnlyList<int> TestSegments { get; }

    /// <summary>The variant ids that are whole numbers; the others are left out.</summary>
    public IReadOnlyList<int> Variants { get; }

    /// <summary>The analytics events after which the configuration is fetched again.</summary>
    public IReadOnlyList<AnalyticsEventPredicate> SegmentationEventPredicates { get; }

    /// <summary>Ids of the set bits of a base64url text, most significant bit first.</summary>
    /// <exception cref="FormatException">The text is not base64url.</exception>
    public static IReadOnlyList<int> DecodeBitArray(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return [];
        }

        var base64 = text.Replace('-', '+').Replace('_', '/');
        base64 = (base64.Length % 4) switch
        {
            2 => base64 + "==",
            3 => base64 + "=",
            _ => base64,
        };
        var bytes = Convert.FromBase64String(base64);
        var ids = new List<int>();
        for (var i = 0; i < bytes.Length; i++)
        {
            for (var k = 0; k < 8; k++)
            {
                if ((bytes[i] & (1 << (7 - k))) != 0)
                {
                    ids.Add((8 * i) + k);
                }
            }
        }

        return ids;
    }

    /// <summary>The same variants, segment names, bit arrays and event predicates, in order.</summary>
    public bool Equals(SegmentationInfo? other) =>
        other is not null
        && (ReferenceEquals(this, other)
            || (VariantIds.SequenceEqual(other.VariantIds, StringComparer.Ordinal)
                && SegmentNames.SequenceEqual(other.SegmentNames, StringComparer.Ordinal)
                && TestSegmentNames.SequenceEqual(other.TestSegmentNames, StringComparer.Ordinal)
                && SegmentationEventPredicates.SequenceEqual(other.SegmentationEventPredicates)
                && string.Equals(SegmentBitArray, other.SegmentBitArray, StringComparison.Ordinal)
                && string.Equals(TestSegmentBitArray, other.TestSegmentBitArray, StringComparison.Ordinal)));

    /// <summary>Whether the object is an equal segmentation.</summary>
    public override bool Equals(object? obj) => obj is SegmentationInfo other && Equals(other);

    /// <summary>A hash that agrees with <see cref="Equals(SegmentationInfo)"/>.</summary>
    public override int GetHashCode()
    {
        var hash = new HashCode();
        foreach (var v in VariantIds)
        {
            hash.Add(v, StringComparer.Ordinal);
        }

        foreach (var n in SegmentNames)
        {
            hash.Add(n, StringComparer.Ordinal);
        }

        hash.Add(SegmentBitArray, StringComparer.Ordinal);
        foreach (var p in SegmentationEventPredicates)
        {
            hash.Add(p);
        }

        return hash.ToHashCode();
    }
}

/// <summary>The resolver's view of the player: decoded segment ids and variant ids.</summary>
public sealed class UserSegmentation
{
    /// <exception cref="FormatException">A bit array is not base64url.</exception>
    public UserSegmentation(string? segmentBitArray, string? testSegmentBitArray, IEnumerable<string>? variantIds)
    {
        SegmentIdsForUser = DecodeByteArray(segmentBitArray).ToArray();
        TestSegmentIdsForUser = DecodeByteArray(testSegmentBitArray).ToArray();
        VariantIds = variantIds?.ToArray() ?? [];
    }

    /// <summary>The ids of the player's segments.</summary>
    public int[] SegmentIdsForUser { get; }

    /// <summary>The ids of the player's test segments.</summary>
    public int[] TestSegmentIdsForUser { get; }

    /// <summary>The A/B variants the player is in.</summary>
    public string[] VariantIds { get; }

    /// <summary>The player as an answer describes them.</summary>
    public static UserSegmentation From(ConfigResponseData data) =>
        new(data.SegmentBitArray, data.TestSegmentBitArray, data.VariantIds);

    /// <summary>The older name of <see cref="SegmentationInfo.DecodeBitArray"/>.</summary>
    public static IReadOnlyList<int> DecodeByteArray(string? text) => SegmentationInfo.DecodeBitArray(text);
}
