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

    /// <summary>Whether this is a development build.</summary>
    bool IsDevelopmentBuild => false;

    /// <summary>The build number as a decimal text.</summary>
    string ApplicationBuildNumber => "1";

    /// <summary>The operating system's description.</summary>
    string DeviceOs => System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    /// <summary>The name of the platform the application runs on.</summary>
    string RuntimePlatformName => OperatingSystem.IsLinux() ? "LinuxPlayer" : OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : "Unknown";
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

    /// <summary>Whether this is a development build (a Debug build of the executable).</summary>
    public bool IsDevelopmentBuild { get; init; }

    /// <summary>The build number as a decimal text.</summary>
    public string ApplicationBuildNumber { get; init; } = "1";
}

public static class ApplicationInfo
{
    public static IApplicationInfo Active => SdkEnvironment.ApplicationInfo;

    public static string PersistentDataPath => Active.PersistentDataPath;

    public static string ApplicationVersion => Active.ApplicationVersion;

    public static TargetRuntimePlatform TargetRuntimePlatform => Active.TargetRuntimePlatform;

    /// <summary>Whether this is a development build.</summary>
    public static bool IsDevelopmentBuild => Active.IsDevelopmentBuild;

    /// <summary>The build number.</summary>
    public static string ApplicationBuildNumber => Active.ApplicationBuildNumber;

    /// <summary>The operating system's description.</summary>
    public static string DeviceOs => Active.DeviceOs;

    /// <summary>The platform's name.</summary>
    public static string RuntimePlatformName => Active.RuntimePlatformName;
}
