using Newtonsoft.Json;
using TeskDunmo.Foundation;

namespace TeskDunmo.LiveOps;

/// <summary>The file that names the live-ops environment: {"name": ...}.</summary>
public sealed class Environment
{
    /// <summary>The environment's name, or null when the file gives none.</summary>
    [JsonProperty("name")]
    public string? Name { get; set; }
}

/// <summary>The live-ops application the build talks to; its environment name goes with each request and event.</summary>
public sealed class LiveOpsApplication(string? environmentName)
{
    /// <summary>The environment's name, or null when none is set.</summary>
    public string? EnvironmentName { get; } = environmentName;
}

/// <summary>Tells which live-ops environment this build uses.</summary>
public interface IActiveApplicationProvider
{
    /// <summary>The application in use; null until <see cref="Initialize"/> has run.</summary>
    LiveOpsApplication? ActiveApplication { get; }

    /// <summary>Finds the application; called once at start-up, before the first request.</summary>
    void Initialize()
    {
    }
}

/// <summary>Reads the live-ops environment name from a JSON file in the read-only data folder.</summary>
public sealed class ResourcesApplicationProvider(string path, ILogger logger) : IActiveApplicationProvider
{
    /// <summary>The file's path under the read-only data folder.</summary>
    public const string DefaultPath = "Tesk/liveops_active_environment.json";

    /// <summary>A provider that reads the file at <see cref="DefaultPath"/>.</summary>
    public ResourcesApplicationProvider(ILogger logger)
        : this(DefaultPath, logger)
    {
    }

    /// <summary>The application in use; null until <see cref="Initialize"/> has run.</summary>
    public LiveOpsApplication? ActiveApplication { get; private set; }

    /// <summary>Reads the file; a missing file, or one that cannot be read (logged), gives an application without an environment name.</summary>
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
