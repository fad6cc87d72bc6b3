namespace TeskDunmo.Foundation;

/// <summary>The kinds of target runtime platform.</summary>
public enum TargetRuntimePlatform
{
    /// <summary>Android.</summary>
    Android = 0,
    /// <summary>I os.</summary>
    IOs = 1,
    /// <summary>Unsupported.</summary>
    Unsupported = 2,
}

/// <summary>What an application info provides.</summary>
public interface IApplicationInfo
{
    /// <summary>Whether it is editor.</summary>
    bool IsEditor { get; }

    /// <summary>The persistent data path.</summary>
    string PersistentDataPath { get; }

    /// <summary>The streaming assets path.</summary>
    string StreamingAssetsPath { get; }

    /// <summary>The temporary cache path.</summary>
    string TemporaryCachePath { get; }

    /// <summary>The application version.</summary>
    string ApplicationVersion { get; }

    /// <summary>The application identifier.</summary>
    string ApplicationIdentifier { get; }

    /// <summary>The target runtime platform.</summary>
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
    /// <summary>Whether it is editor.</summary>
    public bool IsEditor { get; init; }

    /// <summary>The persistent data path.</summary>
    public required string PersistentDataPath { get; init; }

    /// <summary>The streaming assets path.</summary>
    public string StreamingAssetsPath { get; init; } = AppContext.BaseDirectory;

    /// <summary>The temporary cache path.</summary>
    public string TemporaryCachePath { get; init; } = Path.GetTempPath();

    /// <summary>The application version.</summary>
    public string ApplicationVersion { get; init; } = "1.0.0";

    /// <summary>The application identifier.</summary>
    public string ApplicationIdentifier { get; init; } = "com.hedgerow.game";

    /// <summary>The target runtime platform.</summary>
    public TargetRuntimePlatform TargetRuntimePlatform { get; init; } = TargetRuntimePlatform.Unsupported;

    /// <summary>Whether this is a development build (a Debug build of the executable).</summary>
    public bool IsDevelopmentBuild { get; init; }

    /// <summary>The build number as a decimal text.</summary>
    public string ApplicationBuildNumber { get; init; } = "1";
}

/// <summary>The application info.</summary>
public static class ApplicationInfo
{
    /// <summary>The active.</summary>
    public static IApplicationInfo Active => SdkEnvironment.ApplicationInfo;

    /// <summary>The persistent data path.</summary>
    public static string PersistentDataPath => Active.PersistentDataPath;

    /// <summary>The application version.</summary>
    public static string ApplicationVersion => Active.ApplicationVersion;

    /// <summary>The target runtime platform.</summary>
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
