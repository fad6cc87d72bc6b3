using Newtonsoft.Json;
using TeskDunmo.Foundation;

namespace TeskDunmo.LiveOps;

/// <summary>The environment.</summary>
public sealed class Environment
{
    /// <summary>The name.</summary>
    [JsonProperty("name")]
    public string? Name { get; set; }
}

/// <summary>The live ops application.</summary>
public sealed class LiveOpsApplication(string? environmentName)
{
    /// <summary>The environment name.</summary>
    public string? EnvironmentName { get; } = environmentName;
}

/// <summary>What an active application provider provides.</summary>
public interface IActiveApplicationProvider
{
    /// <summary>The active application.</summary>
    LiveOpsApplication? ActiveApplication { get; }

    /// <summary>Initializes it.</summary>
    void Initialize()
    {
    }
}

/// <summary>Reads the live-ops environment name from a JSON file in the read-only data folder.</summary>
public sealed class ResourcesApplicationProvider(string path, ILogger logger) : IActiveApplicationProvider
{
    /// <summary>The default path.</summary>
    public const string DefaultPath = "Tesk/liveops_active_environment.json";

    /// <summary>Creates the resources application provider.</summary>
    public ResourcesApplicationProvider(ILogger logger)
        : this(DefaultPath, logger)
    {
    }

    /// <summary>The active application.</summary>
    public LiveOpsApplication? ActiveApplication { get; private set; }

    /// <summary>Initializes it.</summary>
    public void Initialize()
    {
        var fullPath = TargetDirectory.StreamingAssets.ToPath(path);
        if (!File.Exists(fullPath))
        {
            ActiveApplication = new LiveOpsApplication(null);
            return;
        }

        try
        {
            var record = SdkJson.Deserialize<Environment>(File.ReadAllText(fullPath));
            ActiveApplication = new LiveOpsApplication(record?.Name);
        }
        catch (Exception e)
        {
            logger.LogError("Failed to deserialize environment from resources.", e);
            ActiveApplication = new LiveOpsApplication(null);
        }
    }
}
