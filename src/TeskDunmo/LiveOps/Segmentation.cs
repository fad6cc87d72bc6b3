using System.Globalization;

namespace TeskDunmo.LiveOps;

/// <summary>The player's segmentation as published to the rest of the SDK.</summary>
public sealed class SegmentationInfo : IEquatable<SegmentationInfo>
{
    /// <summary>Creates the segmentation info.</summary>
    public SegmentationInfo()
        : this(null, null, string.Empty, null, string.Empty, null)
    {
    }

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

    /// <summary>The variant ids.</summary>
    public IReadOnlyList<string> VariantIds { get; }

    /// <summary>The segment names.</summary>
    public IReadOnlyList<string> SegmentNames { get; }

    /// <summary>The segment bit array.</summary>
    public string? SegmentBitArray { get; }

    /// <summary>The segments.</summary>
    public IReadOnlyList<int> Segments { get; }

    /// <summary>The test segment names.</summary>
    public IReadOnlyList<string> TestSegmentNames { get; }

    /// <summary>The test segment bit array.</summary>
    public string? TestSegmentBitArray { get; }

    /// <summary>The test segments.</summary>
    public IReadOnlyList<int> TestSegments { get; }

    /// <summary>The variants.</summary>
    public IReadOnlyList<int> Variants { get; }

    /// <summary>The segmentation event predicates.</summary>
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

    /// <summary>Equals.</summary>
    public bool Equals(SegmentationInfo? other) =>
        other is not null
        && (ReferenceEquals(this, other)
            || (VariantIds.SequenceEqual(other.VariantIds, StringComparer.Ordinal)
                && SegmentNames.SequenceEqual(other.SegmentNames, StringComparer.Ordinal)
                && TestSegmentNames.SequenceEqual(other.TestSegmentNames, StringComparer.Ordinal)
                && SegmentationEventPredicates.SequenceEqual(other.SegmentationEventPredicates)
                && string.Equals(SegmentBitArray, other.SegmentBitArray, StringComparison.Ordinal)
                && string.Equals(TestSegmentBitArray, other.TestSegmentBitArray, StringComparison.Ordinal)));

    /// <summary>Equals.</summary>
    public override bool Equals(object? obj) => obj is SegmentationInfo other && Equals(other);

    /// <summary>Gets the hash code.</summary>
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

    /// <summary>The segment ids for user.</summary>
    public int[] SegmentIdsForUser { get; }

    /// <summary>The test segment ids for user.</summary>
    public int[] TestSegmentIdsForUser { get; }

    /// <summary>The variant ids.</summary>
    public string[] VariantIds { get; }

    /// <summary>From.</summary>
    public static UserSegmentation From(ConfigResponseData data) =>
        new(data.SegmentBitArray, data.TestSegmentBitArray, data.VariantIds);

    /// <summary>Decodes the byte array.</summary>
    public static IReadOnlyList<int> DecodeByteArray(string? text) => SegmentationInfo.DecodeBitArray(text);
}
