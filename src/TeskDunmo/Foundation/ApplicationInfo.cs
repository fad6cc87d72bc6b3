namespace TeskDunmo.Foundation;

public enum TargetRuntimePlatform
{
    Android = 0,
    IOs = 1,
    Unsupported = 2,
}

public interface IApplicationInfo
{
    bool IsEditor { get; }

    string PersistentDataPath { get; }

    string StreamingAssetsPath { get; }

    string TemporaryCachePath { get; }

    string ApplicationVersion { get; }

    string ApplicationIdentifier { get; }

    TargetRuntimePlatform TargetRuntimePlatform { get; }
}

/// <summary>Facts of a desktop build, given once by the host.</summary>
public sealed class DesktopApplicationInfo : IApplicationInfo
{
    public bool IsEditor { get; init; }

    public required string PersistentDataPath { get; init; }

    public string StreamingAssetsPath { get; init; } = AppContext.BaseDirectory;

    public string TemporaryCachePath { get; init; } = Path.GetTempPath();

    public string ApplicationVersion { get; init; } = "1.0.0";

    public string ApplicationIdentifier { get; init; } = "com.hedgerow.game";

    public TargetRuntimePlatform TargetRuntimePlatform { get; init; } = TargetRuntimePlatform.Unsupported;
}

public static class ApplicationInfo
{
    public static IApplicationInfo Active => SdkEnvironment.ApplicationInfo;

    public static string PersistentDataPath => Active.PersistentDataPath;

    public static string ApplicationVersion => Active.ApplicationVersion;

    public static TargetRuntimePlatform TargetRuntimePlatform => Active.TargetRuntimePlatform;
}
