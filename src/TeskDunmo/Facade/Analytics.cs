using TeskDunmo.Foundation;
using Kinds = TeskDunmo.Analytics;

namespace TeskDunmo.Facade;

/// <summary>The game's analytics calls: level progression, design and custom events, currency flows, checkpoints.</summary>
public static class Analytics
{
    private static readonly ILogger Logger = LoggerFactory.Create(nameof(Analytics));
    // What one run (see SdkScope) has noted so far.
    private sealed class Noted
    {
        public Kinds.AnalyticsDatabase? Database;
        public string LastRewardedPlacement = string.Empty;
        public string LastInterstitialPlacement = string.Empty;
    }

    private static readonly ScopedStatic<Noted> Scoped = new(() => new Noted());

    /// <summary>The level id of the last <see cref="LevelStarted"/>, saved across runs; later level events carry it.</summary>
    public static int CurrentLevelId => Database.CurrentLevelId;

    private static Kinds.AnalyticsDatabase Database =>
        Scoped.Value.Database ??= new Kinds.AnalyticsDatabase(SdkEnvironment.Store, SdkEnvironment.Time, Logger);

    /// <summary>Sends a design event by name, with the dimensions' keys and score as parameters; returns the event's id at once.</summary>
    public static EventId DesignEvent(string eventName, DesignDimensions? designDimensions = null)
    {
        var parameters = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (designDimensions is not null)
        {
            AddKey(parameters, "key1", designDimensions.Key1);
            AddKey(parameters, "key2", designDimensions.Key2);
            AddKey(parameters, "key3", designDimensions.Key3);
            AddKey(parameters, "key4", designDimensions.Key4);
            AddKey(parameters, "key5", designDimensions.Key5);
            if (designDimensions.Score is { } score)
            {
                parameters["score"] = score;
            }
        }

        return Track(new Kinds.NamedEvent(EventCategory.DesignEvent, eventName) { ExtraParameters = parameters });
    }

    /// <summary>Sends a custom event by name with its parameters; returns the event's id at once.</summary>
    public static EventId CustomEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters)
    {
        var converted = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (parameters is not null)
        {
            foreach (var (key, value) in parameters)
            {
                converted[UnderscoreCase.Convert(key)] = value;
            }
        }

        return Track(new Kinds.NamedEvent(EventCategory.CustomEvent, UnderscoreCase.Convert(eventName)) { ExtraParameters = converted });
    }

    /// <summary>A currency gain or spend; a negative amount is refused and gives no id.</summary>
    public static EventId? ResourceFlowEvent(
        ResourceFlowType flowType,
        string currency,
        float flowAmount,
        float finalAmount,
        string itemType,
        string itemId,
        ResourceFlowReason flowReason,
        EventId? triggeredByEventId = null,
        IReadOnlyDictionary<string, object?>? extraParameters = null)
    {
        if (flowAmount < 0f || float.IsNaN(flowAmount))
        {
            Logger.LogError("flowAmount cannot be negative. If you want to track subtraction transaction, please use ResourceFlowType.Sink with absolute flowAmount.");
            return null;
        }

        var reference = flowReason switch
        {
            ResourceFlowReason.RewardedVideoAd => Scoped.Value.LastRewardedPlacement,
            ResourceFlowReason.InterstitialAd => Scoped.Value.LastInterstitialPlacement,
            ResourceFlowReason.InAppPurchase or ResourceFlowReason.Obsolete => string.Empty,
            ResourceFlowReason.Progression => triggeredByEventId?.ToString(),
            _ => triggeredByEventId?.ToString() ?? "Other",
        };
        return Track(new Kinds.ResourceFlow(flowType, currency, flowAmount, finalAmount, itemType, itemId, flowReason.ToString(), reference)
        {
            ExtraParameters = extraParameters,
        });
    }

    /// <summary>Starts a level: makes it the current level, counts an attempt (the first after a win starts again at 1) and saves the record before the event leaves.</summary>
    public static EventId LevelStarted(int levelId)
    {
        var database = Database;
        database.CurrentLevelId = levelId;
        var record = database.Level(levelId);
        record.Attempts = record.LastTryWins ? 1 : record.Attempts + 1;
        record.LastTryWins = false;
        record.StartedAt = database.TotalGameplaySeconds;
        database.Save();
        return Track(new Kinds.LevelStarted(levelId));
    }

    /// <summary>Sends the current level's failure with its reason and progress (0 to 1; a value outside is warned about and still sent).</summary>
    public static EventId LevelFailed(string reason, float? percentCompleted)
    {
        if (percentCompleted is < 0f or > 1f)
        {
            Logger.LogWarning("percentCompleted value is out of range (0-1). Please correct this value.");
        }

        return Track(new Kinds.LevelFailed(Database.CurrentLevelId, reason, percentCompleted));
    }

    /// <summary>Sends the current level's completion; its first completion also sends the attempts and the play seconds it took.</summary>
    public static EventId LevelCompleted()
    {
        var database = Database;
        var levelId = database.CurrentLevelId;
        var id = Track(new Kinds.LevelCompleted(levelId));
        var record = database.Level(levelId);
        record.LastTryWins = true;
        if (record.CompletedAt is not null)
        {
            record.PreviousWins++;
            database.Save();
            return id;
        }

        record.PreviousWins = 0;
        record.CompletedAt = database.TotalGameplaySeconds;
        if (record.Attempts <= 0)
        {
            record.Attempts = 1;
        }

        database.Save();
        var duration = record.StartedAt is { } started ? Math.Max(0L, record.CompletedAt.Value - started) : 0L;
        Track(new Kinds.LevelFirstCompletion(levelId, duration, record.Attempts));
        return id;
    }

    /// <summary>Sends a checkpoint of the current level.</summary>
    public static EventId Checkpoint(string checkpointId) => Track(new Kinds.Checkpoint(Database.CurrentLevelId, checkpointId));

    /// <summary>Sends the start of play with the player's total play seconds so far.</summary>
    public static EventId GameplayStarted() => Track(new Kinds.GameplayStarted(Database.TotalGameplaySeconds));

    /// <summary>Sends that a rewarded ad was offered to the player for the placement.</summary>
    public static void RewardedAdSuggested(string placementName) => Track(new Kinds.RewardedAdSuggested(placementName));

    /// <summary>A new map holding a copy of the analytics user properties (empty unless set).</summary>
    public static Dictionary<string, string> GetUserProperties() => new(Database.UserProperties, StringComparer.Ordinal);

    /// <summary>Sets a user property, saved with the analytics database.</summary>
    public static void SetUserProperty(string name, string value)
    {
        Database.UserProperties[name] = value;
        Database.Save();
    }

    /// <summary>The impression id of the ad last shown for the placement: none, this system keeps no impressions.</summary>
    public static string? GetCurrentImpressionIdFor(string placementId) => null;

    /// <summary>An install-attribution event by name.</summary>
    internal static EventId TrackAttributionEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters) =>
        Track(new Kinds.NamedEvent(EventCategory.CustomEvent, eventName) { ExtraParameters = parameters });

    internal static void NoteRewardedAttempt(string placementName) => Scoped.Value.LastRewardedPlacement = placementName;

    internal static void NoteInterstitialAttempt(string placementName) => Scoped.Value.LastInterstitialPlacement = placementName;

    internal static void Reset(Kinds.AnalyticsDatabase database)
    {
        Scoped.Value = new Noted { Database = database };
    }

    private static void AddKey(Dictionary<string, object?> parameters, string name, string? value)
    {
        if (!string.IsNullOrEmpty(value))
        {
            parameters[name] = value;
        }
    }

    private static EventId Track(AnalyticsEvent analyticsEvent)
    {
        try
        {
            return AnalyticsEventTracker.TrackEvent(analyticsEvent);
        }
        catch (Exception e)
        {
            Logger.LogError($"Tracking {analyticsEvent.EventName} failed; the event is dropped.", e);
            return analyticsEvent.EventId;
        }
    }
}
