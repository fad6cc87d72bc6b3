using System.Globalization;
using System.Reflection;
using System.Text;

namespace TeskDunmo.Facade;

/// <summary>The id of one analytics event, made when the event is; a later event can name it as its cause.</summary>
/// <param name="Value">The random GUID behind the id.</param>
public readonly record struct EventId(Guid Value)
{
    /// <summary>A fresh random id.</summary>
    public static EventId New() => new(Guid.NewGuid());

    /// <summary>The id as a hyphenated GUID text.</summary>
    public override string ToString() => Value.ToString("D");
}

/// <summary>The category an analytics event is filed under; its name in the sent event is the snake-case form.</summary>
public enum EventCategory
{
    /// <summary>Level starts, failures, completions and checkpoints.</summary>
    ProgressionEvent = 0,
    /// <summary>The start of the session's gameplay.</summary>
    SessionEvent = 1,
    /// <summary>Events of the SDK's own systems.</summary>
    SystemEvent = 2,
    /// <summary>Named game-design events the game sends.</summary>
    DesignEvent = 3,
    /// <summary>Events the game names itself, and install attribution.</summary>
    CustomEvent = 4,
    /// <summary>Ad suggestions, durations and ads cut short by the game ending.</summary>
    AdEvent = 5,
    /// <summary>In-app purchases.</summary>
    IapEvent = 6,
    /// <summary>Items gained or used.</summary>
    ItemEvent = 7,
    /// <summary>Resources gained or spent.</summary>
    ResourceEvent = 8,
    /// <summary>Events of the SDK's internal packages.</summary>
    InternalPackage = 9,
    /// <summary>Requests to the live-ops server for the remote values.</summary>
    RemoteConfigurationFetchEvent = 10,
    /// <summary>Changes of the remote values the game holds.</summary>
    ConfigChangeEvent = 11,
    /// <summary>Random draws, such as crates.</summary>
    Gacha = 12,
    /// <summary>Live-ops events.</summary>
    LiveOps = 13,
    /// <summary>Ad load: the mediation adapter's load started, succeeded and failed events.</summary>
    AdLoad = 14,
}

/// <summary>The categories' names as they are written in events.</summary>
public static class EventCategoryNames
{
    private static readonly string[] Names = Enum.GetValues<EventCategory>().Select(c => UnderscoreCase.Convert(c.ToString())).ToArray();

    /// <summary>The category as it is written in events ("remote_configuration_fetch_event").</summary>
    public static string ToWireName(this EventCategory category) =>
        (int)category >= 0 && (int)category < Names.Length ? Names[(int)category] : category.ToString();
}

/// <summary>Turns member and type names into the snake case events use ("LevelFailed" to "level_failed").</summary>
public static class UnderscoreCase
{
    /// <summary>The snake-case form: an underscore before each word that starts with a capital, all lower case ("HTTPServer" to "http_server").</summary>
    public static string Convert(string text)
    {
        var builder = new StringBuilder(text.Length + 8);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (i > 0 && char.IsUpper(c))
            {
                var previous = text[i - 1];
                var nextIsLower = i + 1 < text.Length && char.IsLower(text[i + 1]);
                if (char.IsLower(previous) || (char.IsLetter(previous) && nextIsLower))
                {
                    builder.Append('_');
                }
            }

            builder.Append(char.ToLower(c, CultureInfo.InvariantCulture));
        }

        return builder.ToString();
    }
}

/// <summary>Base of every SDK analytics event.</summary>
public abstract class AnalyticsEvent
{
    /// <summary>An event of that category with a fresh id.</summary>
    protected AnalyticsEvent(EventCategory category)
    {
        EventCategory = category;
    }

    /// <summary>The event's own id, made with it; a later event can name it as its cause.</summary>
    public EventId EventId { get; } = EventId.New();

    /// <summary>The category the event is filed under.</summary>
    public EventCategory EventCategory { get; }

    /// <summary>Parameters sent beside the event's own properties; they win over a property of the same name.</summary>
    public IReadOnlyDictionary<string, object?>? ExtraParameters { get; init; }

    /// <summary>The name sent: the type's name in snake case unless the event names itself.</summary>
    public virtual string EventName => UnderscoreCase.Convert(GetType().Name);

    /// <summary>The event's own public properties in underscore case, then its extra parameters.</summary>
    public IDictionary<string, object?> GetData()
    {
        var data = new Dictionary<string, object?>(StringComparer.Ordinal);
        for (var type = GetType(); type is not null && type != typeof(AnalyticsEvent); type = type.BaseType)
        {
            foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                // An override of the base's own members (an event that names itself) is not data.
                if (property.GetIndexParameters().Length == 0 && property.GetMethod?.GetBaseDefinition().DeclaringType != typeof(AnalyticsEvent))
                {
                    data[UnderscoreCase.Convert(property.Name)] = property.GetValue(this);
                }
            }
        }

        if (ExtraParameters is not null)
        {
            foreach (var (key, value) in ExtraParameters)
            {
                data[key] = value;
            }
        }

        var environment = LiveOps.LiveOpsService.Instance.LiveOpsApplication?.EnvironmentName;
        if (!string.IsNullOrEmpty(environment))
        {
            data["liveops_env"] = environment;
        }

        return data;
    }
}

/// <summary>An analytics back-end that receives every tracked event on the main thread.</summary>
public interface IAnalyticsBackend
{
    /// <summary>Receives one event, on the main thread; what it does with it is the back-end's own.</summary>
    void Track(AnalyticsEvent analyticsEvent);
}
