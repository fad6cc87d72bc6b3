using Newtonsoft.Json;
using TeskDunmo.Foundation;

namespace TeskDunmo.LiveOps;

public sealed class Environment
{
    [JsonProperty("name")]
    public string? Name { get; set; }
}

public sealed class LiveOpsApplication(string? environmentName)
{
    public string? EnvironmentName { get; } = environmentName;
}

public interface IActiveApplicationProvider
{
    LiveOpsApplication? ActiveApplication { get; }

    void Initialize()
    {
    }
}

/// <summary>Reads the live-ops environment name from a JSON file in the read-only data folder.</summary>
public sealed class ResourcesApplicationProvider(string path, ILogger logger) : IActiveApplicationProvider
{
    public const string DefaultPath = "Tesk/liveops_active_environment.json";

    public ResourcesApplicationProvider(ILogger logger)
        : this(DefaultPath, logger)
    {
    }

    public LiveOpsApplication? ActiveApplication { get; private set; }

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
