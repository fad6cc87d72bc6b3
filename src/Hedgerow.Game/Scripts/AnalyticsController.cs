using System.Globalization;
using Hedgerow.Engine;
using Hedgerow.Engine.Logging;
using TeskDunmo.Facade;

namespace Hedgerow.Game.Scripts;

/// <summary>
/// Every analytics event of the game leaves through here, with the shared event texts. It keeps no state of its own
/// and never fails: an SDK failure is logged and the game goes on without that event.
/// </summary>
public static class AnalyticsController
{
    // Where the events go and the level they name. Set from a flow of control (a test, a tool) it holds for that
    // flow and the tasks it starts, as the engine does, so runs side by side never see each other's recorder.
    private sealed record Routing(IGameAnalytics Backend, Func<(int StepIndex, int StepCount)?> LevelProgress, Func<int> CurrentLevelID);

    private static readonly Routing Default = new(new SdkGameAnalytics(), () => LevelSource?.StepProgress, () => LevelSource?.CurrentLevelID ?? 0);
    private static readonly EngineLocal<ILevelProgressSource> _levelSource = new();
    private static readonly AsyncLocal<Routing?> _routing = new();

    private static Routing Route => _routing.Value ?? Default;

    /// <summary>Where the events go; tests put a recorder here.</summary>
    public static IGameAnalytics Backend
    {
        get => Route.Backend;
        set => _routing.Value = Route with { Backend = value ?? new SdkGameAnalytics() };
    }

    /// <summary>The running engine's level flow, which the default level id and step progress are read from.</summary>
    public static ILevelProgressSource? LevelSource { get => _levelSource.Value; set => _levelSource.Value = value; }

    /// <summary>The running level's step index (1-based) and step count; by default read from <see cref="LevelSource"/>.</summary>
    public static Func<(int StepIndex, int StepCount)?> LevelProgress
    {
        get => Route.LevelProgress;
        set => _routing.Value = Route with { LevelProgress = value ?? Default.LevelProgress };
    }

    /// <summary>The level id put into event names; by default <see cref="LevelSource"/>'s (mission counter + 1).</summary>
    public static Func<int> CurrentLevelID
    {
        get => Route.CurrentLevelID;
        set => _routing.Value = Route with { CurrentLevelID = value ?? Default.CurrentLevelID };
    }

    public static void GamePlayStarted() => Guard("GameplayStarted", () => Route.Backend.GameplayStarted());

    public static void LevelStarted(int levelID) => Guard("LevelStarted", () => Route.Backend.LevelStarted(levelID));

    public static EventId? LevelCompleted() => Guard("LevelCompleted", () => Route.Backend.LevelCompleted());

    public static void LevelFailed(string reason)
    {
        float? progress = null;
        if (LevelProgress() is { StepCount: > 0 } p)
        {
            // Rounded through "0.0" as the design says, but in one fixed culture: reading "0,5" back under the
            // invariant rules would give 5, and a culture mismatch would throw.
            var value = (p.StepIndex - 1) / (float)p.StepCount;
            progress = float.Parse(value.ToString("0.0", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        }
        Guard("LevelFailed", () => Route.Backend.LevelFailed(reason, progress));
    }

    public static void TrackUpgradeEvent(int levelID, string name, int level) =>
        DesignEvent(Format("Upgrade:{0}:{1}:{2}", levelID, name, level));

    public static void TrackWeaponUnlockEvent(string source, int levelID, string weaponKey) =>
        DesignEvent(Format("Weapon_Unlock:{0}:{1}:{2}", source, levelID, weaponKey));

    public static void TrackPanelOpenEvent(string panelName) => DesignEvent("Panel_Open:" + panelName);

    public static void TrackResourceEvent(ResourceFlowType type, string currency, int flowAmount, int finalAmount, string itemType,
        string itemID, ResourceFlowReason flowReason, EventId? eventID)
    {
        Guard("ResourceFlowEvent", () => Route.Backend.ResourceFlowEvent(type, currency, flowAmount, finalAmount, itemType, itemID, flowReason, eventID));
        string? pattern = type switch
        {
            ResourceFlowType.Sink => "CurrencySink:{0}:{1}:{2}",
            ResourceFlowType.Source => "CurrencySource:{0}:{1}:{2}",
            _ => null,
        };
        if (pattern == null) return;
        var name = Format(pattern, itemType, itemID, CurrentLevelID());
        var dimensions = new DesignDimensions("", "", "", "", "", flowAmount);
        Guard(name, () => Route.Backend.DesignEvent(name, dimensions));
    }

    public static EventId? CustomEvent(string key, IReadOnlyDictionary<string, object?>? data) =>
        Guard(key, () => Route.Backend.CustomEvent(key, data));

    public static EventId? DesignEvent(string key) => Guard(key, () => Route.Backend.DesignEvent(key, null));

    public static EventId? FlashPointDesignEvent(string value) => DesignEvent("OF:" + value);

    public static EventId? OperationShockwaveDesignEvent(string value) => DesignEvent("OS:" + value);

    public static EventId? EasterEventDesignEvent(string value) => DesignEvent("Easter:" + value);

    public static void Checkpoint(string key) => Guard(key, () => Route.Backend.Checkpoint(key));

    public static void TrackAttributionEvent(string key) => Guard(key, () => Route.Backend.TrackAttributionEvent(key));

    // Numbers in event names are plain decimal whatever the player's culture.
    private static string Format(string pattern, params object[] args) => string.Format(CultureInfo.InvariantCulture, pattern, args);

    private static void Guard(string what, Action call)
    {
        try { call(); }
        catch (Exception e) { Log(e, what); }
    }

    private static T? Guard<T>(string what, Func<T?> call)
    {
        try { return call(); }
        catch (Exception e)
        {
            Log(e, what);
            return default;
        }
    }

    private static void Log(Exception e, string what)
    {
        try { Logger.For(nameof(AnalyticsController)).Exception(e, $"sending the analytics event {what} (the game goes on without it)"); }
        catch (InvalidOperationException) { }
    }
}
