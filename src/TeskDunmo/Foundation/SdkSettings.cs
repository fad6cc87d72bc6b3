namespace TeskDunmo.Foundation;

/// <summary>Deployment settings of the SDK. Both are empty by default: no server is asked and no token is sent.</summary>
public sealed class SdkSettings
{
    /// <summary>The command-line flag that gives the live-ops host ("--liveops-host URL" or "--liveops-host=URL"); it wins over the variable.</summary>
    public const string LiveOpsHostFlag = "--liveops-host";
    /// <summary>The environment variable that gives the live-ops host when the flag is absent.</summary>
    public const string LiveOpsHostVariable = "HEDGEROW_LIVEOPS_HOST";
    /// <summary>The environment variable that gives the access token; it is never read from the command line, which others can see.</summary>
    public const string AccessTokenVariable = "HEDGEROW_LIVEOPS_TOKEN";
    /// <summary>The developer command-line flag that makes privacy consent apply to this player.</summary>
    public const string ConsentRegionFlag = "--consent-region";

    /// <summary>Base address (scheme, host, port) of the live-ops server; empty plays on the cached or built-in values.</summary>
    public string LiveOpsHost { get; init; } = string.Empty;

    /// <summary>The live-ops access token sent as "token_id".</summary>
    public string AccessToken { get; init; } = string.Empty;

    /// <summary>Name of the local file in the data folder whose flat JSON object stands in for remote values.</summary>
    public string RemoteOverridesFileName { get; init; } = "remote_overrides.json";

    /// <summary>Values of the settings bound to config members, by variable name; only those given are present.</summary>
    public IReadOnlyDictionary<string, string> ConfigSettings { get; init; } = new Dictionary<string, string>();

    /// <summary>Whether consent applies to this player (the developer flag "--consent-region").</summary>
    public bool ConsentRegion { get; init; }

    /// <summary>
    /// Reads the host from "--liveops-host URL" (or the HEDGEROW_LIVEOPS_HOST variable) and the token from the
    /// HEDGEROW_LIVEOPS_TOKEN variable only, so that it never shows in a process list.
    /// </summary>
    public static SdkSettings FromCommandLine(IReadOnlyList<string> args, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var host = environment(LiveOpsHostVariable) ?? string.Empty;
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == LiveOpsHostFlag && i + 1 < args.Count)
            {
                host = args[i + 1];
            }
            else if (args[i].StartsWith(LiveOpsHostFlag + "=", StringComparison.Ordinal))
            {
                host = args[i][(LiveOpsHostFlag.Length + 1)..];
            }
        }

        return new SdkSettings
        {
            LiveOpsHost = host.Trim(),
            AccessToken = environment(AccessTokenVariable) ?? string.Empty,
            ConfigSettings = Configuration.SettingsPatchSource.Read(Configuration.SettingBindings.All, args, environment),
            ConsentRegion = args.Contains(ConsentRegionFlag),
        };
    }
}
