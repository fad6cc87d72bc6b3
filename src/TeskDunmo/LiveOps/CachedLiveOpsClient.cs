using System.Globalization;
using System.Security.Cryptography;
using Google.FlatBuffers;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using TeskDunmo.Foundation;

namespace TeskDunmo.LiveOps;

/// <summary>One live-ops answer ready to apply: its data, the segment overrides it needs and where it came from.</summary>
public sealed class LiveOpsResponse
{
    /// <summary>The answer's groups, segmentation and overrides file reference.</summary>
    public required ConfigResponseData LiveOpsData;
    /// <summary>The segment overrides to resolve on this machine; null when the answer needs none.</summary>
    public SegmentConfigs? SegmentationData;
    /// <summary>Where the answer came from.</summary>
    public ConfigSource Source;
    /// <summary>True when a fetched answer gives the same groups and segmentation as the last one; nothing needs applying.</summary>
    public bool WillProduceSameConfigAsPrevious;

    /// <summary>Whether the groups must be resolved against <see cref="SegmentationData"/> before use.</summary>
    public bool RequireClientSideSegmentation() => SegmentationData is not null;
}

/// <summary>
/// Produces live-ops answers from local data at start-up and from the server on request, and stores every new
/// answer, already checked in full, before handing it out.
/// </summary>
public sealed class CachedLiveOpsClient
{
    /// <summary>The built-in answer, under the game's read-only data folder.</summary>
    public static readonly string PathToDefaultConfig = "LiveOps/default-response-data.json";
    /// <summary>The built-in overrides file, under the game's read-only data folder.</summary>
    public static readonly string PathToDefaultCdnFile = "LiveOps/default-cdn-file.bin";

    private readonly ILiveOpsClient _liveOpsClient;
    private readonly ILiveOpsResponseCache _cache;
    private readonly ILogger _logger;
    private readonly IFileSystem _fileSystem;
    private readonly IActiveApplicationProvider _applicationProvider;
    private readonly IApplicationInfo _applicationInfo;
    private readonly SegmentsConfigsConverter _segmentsConfigsConverter = new();
    private readonly ConfigResolver _configResolver = new();
    private string _teskLabToken = string.Empty;
    private ConfigResponseData? _lastConfigResponse;
    private Overrides? _lastOverrides;

    /// <summary>A client over the HTTP client, the answer cache and the shipped files.</summary>
    public CachedLiveOpsClient(
        ILiveOpsClient liveOpsClient,
        ILiveOpsResponseCache cache,
        ILogger logger,
        IFileSystem fileSystem,
        IActiveApplicationProvider applicationProvider,
        IApplicationInfo applicationInfo)
    {
        _liveOpsClient = liveOpsClient;
        _cache = cache;
        _logger = logger;
        _fileSystem = fileSystem;
        _applicationProvider = applicationProvider;
        _applicationInfo = applicationInfo;
    }

    /// <summary>Debug switches sent with each fetch.</summary>
    public DebugOptions DebugOptions { get; } = new();

    /// <summary>
    /// Whether the game can use a variable's value (none: every value). A fetched variable it cannot use, such as a
    /// text where the game reads a whole number, is cached as the value the last stored answer gave it, or left out
    /// when that answer had none, so a restart starts on the last good value and not on the refused one.
    /// </summary>
    public Func<string, JToken, bool>? UsableValue { get; set; }

    /// <summary>Keeps the manifest's token for the fetches (empty for none).</summary>
    public void Initialize(string teskLabToken) => _teskLabToken = teskLabToken ?? string.Empty;

    /// <summary>The cached answer when it is whole and valid, else the built-in one, else an empty "general" group.</summary>
    public async Task<LiveOpsResponse> GetLocalConfig()
    {
        var (answer, overrides) = await _cache.Load().ConfigureAwait(false);
        if (TryMakeLocalResponse(answer, overrides, ConfigSource.LocalCache, "cached") is { } cached)
        {
            return cached;
        }

        ConfigResponseData? defaultAnswer = null;
        Overrides? defaultOverrides = null;
        try
        {
            (defaultAnswer, defaultOverrides) = await LoadDefaultResponseData().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            _logger.LogError($"Default response data could not be read ({e.GetType().Name} {e.Message}).");
        }

        if (TryMakeLocalResponse(defaultAnswer, defaultOverrides, ConfigSource.Embedded, "default") is { } embedded)
        {
            return embedded;
        }

        _logger.LogError("Default response data " + (defaultAnswer is null ? "not found" : "invalid") + ", using empty response data instead.");
        return MakeFallbackLiveOpsResponse();
    }

    /// <summary>Fetches the player's answer, downloads its overrides file when it changed, checks the result whole and caches it before returning; any failure throws and the cache keeps the last good answer.</summary>
    public async Task<LiveOpsResponse> FetchConfig(string userId, IDictionary<string, object?>? attributes, CancellationToken cancellation)
    {
        var body = GetPostPayload(userId, attributes ?? new Dictionary<string, object?>());
        var answer = await Task.Run(() => FetchConfigThreaded(body, cancellation), cancellation).ConfigureAwait(true);

        if (WillProduceTheSameConfig(answer, _lastConfigResponse))
        {
            return new LiveOpsResponse { LiveOpsData = answer, Source = ConfigSource.Remote, WillProduceSameConfigAsPrevious = true };
        }

        // The bit arrays are decoded before anything is stored: an answer that cannot be decoded is not a good answer.
        ValidateSegmentation(answer);

        Overrides? overrides = null;
        SegmentConfigs? segmentation = null;
        if (answer.CdnFileUrl is not null)
        {
            var last = _lastConfigResponse;
            var reuse = _lastOverrides.HasValue
                && last is not null
                && string.Equals(answer.CdnFileUrl, last.CdnFileUrl, StringComparison.Ordinal)
                && string.Equals(answer.CdnFileMd5Hash, last.CdnFileMd5Hash, StringComparison.OrdinalIgnoreCase);
            overrides = reuse ? _lastOverrides : await DownloadOverrides(answer.CdnFileUrl, answer.CdnFileMd5Hash).ConfigureAwait(true);
            segmentation = _segmentsConfigsConverter.Convert(overrides!.Value);
        }

        // Judged whole before it is stored: an answer the game would not apply must not replace a good cached one.
        var groups = segmentation is null
            ? answer.ConfigGroupsOrEmpty
            : _configResolver.ComputeConfig(UserSegmentation.From(answer), segmentation, answer.ConfigGroupsOrEmpty);
        if (FindUnusableContent(groups) is { } reason)
        {
            throw new InvalidDataException("The answer cannot be used: " + reason);
        }

        if (!await UpdateCache(WithLastGoodValues(answer), overrides).ConfigureAwait(true))
        {
            throw new IOException("Cannot save liveops response to the cache");
        }

        // The answer goes out as it came: the registry refuses, and names, what the game cannot use.
        return new LiveOpsResponse { LiveOpsData = answer, SegmentationData = segmentation, Source = ConfigSource.Remote };
    }

    /// <summary>The answer to store: its "general" group's unusable variables replaced by their last good values.</summary>
    internal ConfigResponseData WithLastGoodValues(ConfigResponseData answer)
    {
        if (UsableValue is not { } usable)
        {
            return answer;
        }

        var groups = answer.ConfigGroupsOrEmpty;
        var at = -1;
        for (var i = 0; i < groups.Count; i++)
        {
            if (string.Equals(groups[i].Id, LiveOpsConfigResponse.GeneralGroupId, StringComparison.Ordinal))
            {
                at = i;
                break;
            }
        }

        if (at < 0 || groups[at].Config is not JObject content)
        {
            return answer;
        }

        IReadOnlyDictionary<string, JToken>? lastGood = null;
        foreach (var group in _lastConfigResponse?.ConfigGroupsOrEmpty ?? [])
        {
            if (string.Equals(group.Id, LiveOpsConfigResponse.GeneralGroupId, StringComparison.Ordinal))
            {
                lastGood = group.Variables;
            }
        }

        JObject? kept = null;
        foreach (var (name, value) in groups[at].Variables)
        {
            if (usable(name, value))
            {
                continue;
            }

            kept ??= (JObject)content.DeepClone();
            if (lastGood is not null && lastGood.TryGetValue(name, out var good) && usable(name, good))
            {
                kept[name] = good.DeepClone();
            }
            else
            {
                kept.Remove(name);
            }

            _logger.LogInfo($"The cached answer keeps the last good value of \"{name}\".");
        }

        if (kept is null)
        {
            return answer;
        }

        var general = groups[at];
        var stored = new List<ConfigGroup>(groups);
        stored[at] = new ConfigGroup(general.Id, general.Hash, general.Type, kept);
        return new ConfigResponseData
        {
            CdnFileUrl = answer.CdnFileUrl,
            CdnFileMd5Hash = answer.CdnFileMd5Hash,
            VariantIds = answer.VariantIds,
            SegmentNames = answer.SegmentNames,
            SegmentBitArray = answer.SegmentBitArray,
            TestSegmentNames = answer.TestSegmentNames,
            TestSegmentBitArray = answer.TestSegmentBitArray,
            SegmentationEventPredicates = answer.SegmentationEventPredicates,
            ConfigGroups = stored,
        };
    }

    /// <summary>Whether an answer and its overrides belong together: no file on either side, or a file whose MD5 matches and which verifies.</summary>
    public static bool IsConfigValid(ConfigResponseData? answer, Overrides? overrides)
    {
        if (answer is null)
        {
            return false;
        }

        if (answer.CdnFileUrl is null && !overrides.HasValue)
        {
            return true;
        }

        if (answer.CdnFileUrl is null || !overrides.HasValue)
        {
            return false;
        }

        var bytes = overrides.Value.ToByteArray();
        return Md5Match(bytes, answer.CdnFileMd5Hash) && Overrides.VerifyOverrides(new ByteBuffer(bytes));
    }

    /// <summary>Whether the bytes' MD5 equals the hexadecimal hash (32 digits, any case).</summary>
    public static bool Md5Match(byte[] bytes, string? md5Hash)
    {
        var expected = StringToByteArray(md5Hash);
        return expected is { Length: 16 } && MD5.HashData(bytes).AsSpan().SequenceEqual(expected);
    }

    /// <summary>The bytes of a hexadecimal text, or null when it is null, of odd length or not hexadecimal.</summary>
    public static byte[]? StringToByteArray(string? hex)
    {
        if (hex is null)
        {
            return null;
        }

        var bytes = new byte[hex.Length / 2];
        if (hex.Length % 2 != 0)
        {
            return null;
        }

        for (var i = 0; i < bytes.Length; i++)
        {
            if (!byte.TryParse(hex.AsSpan(i * 2, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out bytes[i]))
            {
                return null;
            }
        }

        return bytes;
    }

    /// <summary>The debug switches as the request sends them.</summary>
    public static LiveOpsDebugParameter ToDebugParameter(DebugOptions options) => new(options);

    /// <summary>An answer with one empty "general" group and no segmentation, used when nothing else can be read.</summary>
    public static LiveOpsResponse MakeFallbackLiveOpsResponse() => new()
    {
        LiveOpsData = new ConfigResponseData
        {
            VariantIds = [],
            SegmentNames = [],
            TestSegmentNames = [],
            SegmentationEventPredicates = [],
            SegmentBitArray = string.Empty,
            TestSegmentBitArray = string.Empty,
            ConfigGroups = [new ConfigGroup(LiveOpsConfigResponse.GeneralGroupId, null, null, new JObject())],
        },
        Source = ConfigSource.None,
    };

    /// <summary>
    /// Why the resolved groups of an answer cannot be applied, or null when they can: the "general" group must be
    /// there and each of its variables must fit the typed store (a supported kind, an integer within 32 bits).
    /// </summary>
    public static string? FindUnusableContent(IReadOnlyList<ConfigGroup> groups)
    {
        ConfigGroup? general = null;
        foreach (var group in groups)
        {
            if (string.Equals(group.Id, LiveOpsConfigResponse.GeneralGroupId, StringComparison.Ordinal))
            {
                general = group;
                break;
            }
        }

        if (general is null)
        {
            return "it has no \"" + LiveOpsConfigResponse.GeneralGroupId + "\" group.";
        }

        foreach (var (name, value) in general.Variables)
        {
            if (!Parvex.DvrDatabase.IsSupportedJTokenType(value.Type))
            {
                return $"the variable \"{name}\" is of kind {value.Type}.";
            }

            if (value.Type == JTokenType.Integer && !Parvex.DvrDatabase.FitsInt32(value))
            {
                return $"the integer variable \"{name}\" does not fit 32 bits.";
            }
        }

        return null;
    }

    /// <summary>Whether two answers give the same values: same overrides file, segmentation and groups (in any order).</summary>
    public static bool WillProduceTheSameConfig(ConfigResponseData? first, ConfigResponseData? second)
    {
        if (first is null || second is null)
        {
            return first is null && second is null;
        }

        if (!string.Equals(first.CdnFileUrl, second.CdnFileUrl, StringComparison.Ordinal)
            || !string.Equals(first.CdnFileMd5Hash, second.CdnFileMd5Hash, StringComparison.Ordinal))
        {
            return false;
        }

        // A player moved to another segment or variant gets other values even when the groups are unchanged.
        if (!HasSameSegmentation(first, second))
        {
            return false;
        }

        var a = first.ConfigGroupsOrEmpty;
        var b = second.ConfigGroupsOrEmpty;
        return a.Count == b.Count && a.All(g => b.Any(g.Equals));
    }

    private static bool HasSameSegmentation(ConfigResponseData first, ConfigResponseData second) =>
        SameTexts(first.VariantIds, second.VariantIds)
        && SameTexts(first.SegmentNames, second.SegmentNames)
        && SameTexts(first.TestSegmentNames, second.TestSegmentNames)
        && string.Equals(first.SegmentBitArray ?? string.Empty, second.SegmentBitArray ?? string.Empty, StringComparison.Ordinal)
        && string.Equals(first.TestSegmentBitArray ?? string.Empty, second.TestSegmentBitArray ?? string.Empty, StringComparison.Ordinal)
        && (first.SegmentationEventPredicates ?? []).SequenceEqual(second.SegmentationEventPredicates ?? []);

    private static bool SameTexts(string[]? a, string[]? b) => (a ?? []).SequenceEqual(b ?? [], StringComparer.Ordinal);

    internal PostConfigRequestBody GetPostPayload(string userId, IDictionary<string, object?> attributes)
    {
        var body = new PostConfigRequestBody(_applicationInfo)
        {
            TokenId = _teskLabToken,
            UserId = userId,
            DebugParameter = ToDebugParameter(DebugOptions),
            Attributes = attributes,
            EnvironmentName = _applicationProvider.ActiveApplication?.EnvironmentName,
        };
        if (_lastConfigResponse is { } last)
        {
            body.CurrentConfigGroups = last.ConfigGroupsOrEmpty
                .Where(g => g.Id is not null && g.Hash is not null)
                .Select(g => new CurrentConfigGroup { Id = g.Id, Hash = g.Hash })
                .ToList();
        }

        return body;
    }

    private static void ValidateSegmentation(ConfigResponseData answer)
    {
        try
        {
            _ = new UserSegmentation(answer.SegmentBitArray, answer.TestSegmentBitArray, answer.VariantIds);
        }
        catch (FormatException e)
        {
            throw new InvalidDataException("The answer's segment bit arrays are not base64url.", e);
        }
    }

    private LiveOpsResponse? TryMakeLocalResponse(ConfigResponseData? answer, Overrides? overrides, ConfigSource source, string what)
    {
        if (!IsConfigValid(answer, overrides))
        {
            return null;
        }

        try
        {
            ValidateSegmentation(answer!);
            var segmentation = overrides.HasValue ? _segmentsConfigsConverter.Convert(overrides.Value) : null;
            _lastConfigResponse = answer;
            _lastOverrides = overrides;
            return new LiveOpsResponse { LiveOpsData = answer!, SegmentationData = segmentation, Source = source };
        }
        catch (Exception e)
        {
            _logger.LogError($"The {what} live-ops answer cannot be used ({e.GetType().Name} {e.Message}).");
            return null;
        }
    }

    private async Task<(ConfigResponseData?, Overrides?)> LoadDefaultResponseData()
    {
        var text = await _fileSystem.TryReadTextFileAsync(PathToDefaultConfig, TargetDirectory.StreamingAssets).ConfigureAwait(false);
        var bytes = await _fileSystem.TryReadBinaryFileAsync(PathToDefaultCdnFile, TargetDirectory.StreamingAssets).ConfigureAwait(false);
        var answer = text is null ? null : JsonConvert.DeserializeObject<ConfigResponseData>(text, LiveOpsResponseCache.JsonSettings);
        Overrides? overrides = bytes is { Length: >= 4 } ? Overrides.GetRootAsOverrides(new ByteBuffer(bytes)) : null;
        return (answer, overrides);
    }

    private async Task<ConfigResponseData> FetchConfigThreaded(PostConfigRequestBody body, CancellationToken cancellation)
    {
        var response = await _liveOpsClient.GetConfig(body, cancellation).ConfigureAwait(false);
        _logger.LogTrace("Remote config received from server");
        return ProcessConfigResponse(response);
    }

    private ConfigResponseData ProcessConfigResponse(LiveOpsConfigResponse response)
    {
        if (_applicationInfo.IsEditor && response.Warnings is { Length: > 0 } warnings)
        {
            _logger.LogWarning("Received the following warnings from Tesk Lab:\n" + string.Join("\n", warnings));
        }

        CopyCachedSegmentParameters(response);
        return ConfigResponseData.FromLiveOpsConfiguration(response)!;
    }

    private void CopyCachedSegmentParameters(LiveOpsConfigResponse response)
    {
        if (_lastConfigResponse is not { } last || response.ConfigurationGroups is not { } groups)
        {
            return;
        }

        foreach (var group in groups)
        {
            if (group.Configuration is null || group.Configuration.Type == JTokenType.Null)
            {
                var held = last.ConfigGroupsOrEmpty.FirstOrDefault(g => string.Equals(g.Id, group.Id, StringComparison.Ordinal));
                if (held is not null)
                {
                    group.Configuration = held.Config?.DeepClone();
                }
            }
        }
    }

    private async Task<Overrides> DownloadOverrides(string url, string? md5Hash)
    {
        var bytes = await _liveOpsClient.GetRawCdnFile(url, CancellationToken.None).ConfigureAwait(true);
        if (!Md5Match(bytes, md5Hash))
        {
            throw new InvalidDataException("Hash does not match remote file.");
        }

        var buffer = new ByteBuffer(bytes);
        if (!Overrides.VerifyOverrides(buffer))
        {
            throw new InvalidDataException("Segmentation file data do not match Overrides layout.");
        }

        return Overrides.GetRootAsOverrides(buffer);
    }

    private async Task<bool> UpdateCache(ConfigResponseData answer, Overrides? overrides)
    {
        var saved = await _cache.Save(answer, overrides).ConfigureAwait(true);
        if (saved)
        {
            _lastConfigResponse = answer;
            _lastOverrides = overrides;
        }

        return saved;
    }
}
