namespace TeskDunmo.Foundation;

/// <summary>The phone platform a build targets; a desktop build is <see cref="Unsupported"/>.</summary>
public enum TargetRuntimePlatform
{
    /// <summary>Android phones and tablets.</summary>
    Android = 0,
    /// <summary>iOS.</summary>
    IOs = 1,
    /// <summary>Neither phone platform (the desktop).</summary>
    Unsupported = 2,
}

/// <summary>The facts of the running game the SDK reads: its folders, version, identifier and platform.</summary>
public interface IApplicationInfo
{
    /// <summary>Whether the game runs inside an editor; always false on the desktop.</summary>
    bool IsEditor { get; }

    /// <summary>The player's writable data folder.</summary>
    string PersistentDataPath { get; }

    /// <summary>The read-only folder of the game's shipped data files.</summary>
    string StreamingAssetsPath { get; }

    /// <summary>A folder for files that may be deleted between runs.</summary>
    string TemporaryCachePath { get; }

    /// <summary>The game's version text, such as "1.2.3".</summary>
    string ApplicationVersion { get; }

    /// <summary>The game's bundle identifier.</summary>
    string ApplicationIdentifier { get; }

    /// <summary>The phone platform the build targets.</summary>
    TargetRuntimePlatform TargetRuntimePlatform { get; }

    /// <summary>Whether this is a development build, in which ad networks run in test mode; false unless the host says otherwise.</summary>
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
    /// <summary>Whether the game runs inside an editor; always false on the desktop.</summary>
    public bool IsEditor { get; init; }

    /// <summary>The player's writable data folder.</summary>
    public required string PersistentDataPath { get; init; }

    /// <summary>The read-only folder of the game's shipped data files.</summary>
    public string StreamingAssetsPath { get; init; } = AppContext.BaseDirectory;

    /// <summary>A folder for files that may be deleted between runs.</summary>
    public string TemporaryCachePath { get; init; } = Path.GetTempPath();

    /// <summary>The game's version text, such as "1.2.3".</summary>
    public string ApplicationVersion { get; init; } = "1.0.0";

    /// <summary>The game's bundle identifier.</summary>
    public string ApplicationIdentifier { get; init; } = "com.hedgerow.game";

    /// <summary>The phone platform the build targets.</summary>
    public TargetRuntimePlatform TargetRuntimePlatform { get; init; } = TargetRuntimePlatform.Unsupported;

    /// <summary>Whether this is a development build (a Debug build of the executable).</summary>
    public bool IsDevelopmentBuild { get; init; }

    /// <summary>The build number as a decimal text.</summary>
    public string ApplicationBuildNumber { get; init; } = "1";
}

/// <summary>The installed application facts (<see cref="SdkEnvironment.ApplicationInfo"/>), read through static members.</summary>
public static class ApplicationInfo
{
    /// <summary>The installed application facts.</summary>
    public static IApplicationInfo Active => SdkEnvironment.ApplicationInfo;

    /// <summary>The player's writable data folder.</summary>
    public static string PersistentDataPath => Active.PersistentDataPath;

    /// <summary>The game's version text, such as "1.2.3".</summary>
    public static string ApplicationVersion => Active.ApplicationVersion;

    /// <summary>The phone platform the build targets.</summary>
    public static TargetRuntimePlatform TargetRuntimePlatform => Active.TargetRuntimePlatform;

    /// <summary>Whether the running game is a development build.</summary>
    public static bool IsDevelopmentBuild => Active.IsDevelopmentBuild;

    /// <summary>The running game's build number as a decimal text.</summary>
    public static string ApplicationBuildNumber => Active.ApplicationBuildNumber;

    /// <summary>The operating system's description.</summary>
    public static string DeviceOs => Active.DeviceOs;

    /// <summary>The platform's name.</summary>
    public static string RuntimePlatformName => Active.RuntimePlatformName;
}
