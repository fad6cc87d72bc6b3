using System.Globalization;
using System.Reflection;
using System.Text;

namespace TeskDunmo.Facade;

public readonly record struct EventId(Guid Value)
{
    public static EventId New() => new(Guid.NewGuid());

    public override string ToString() => Value.ToString("D");
}

public enum EventCategory
{
    ProgressionEvent = 0,
    SessionEvent = 1,
    SystemEvent = 2,
    DesignEvent = 3,
    CustomEvent = 4,
    AdEvent = 5,
    IapEvent = 6,
    ItemEvent = 7,
    ResourceEvent = 8,
    InternalPackage = 9,
    RemoteConfigurationFetchEvent = 10,
    ConfigChangeEvent = 11,
    Gacha = 12,
    LiveOps = 13,
}

public static class EventCategoryNames
{
    private static readonly string[] Names = Enum.GetValues<EventCategory>().Select(c => UnderscoreCase.Convert(c.ToString())).ToArray();

    /// <summary>The category as it is written in events ("remote_configuration_fetch_event").</summary>
    public static string ToWireName(this EventCategory category) =>
        (int)category >= 0 && (int)category < Names.Length ? Names[(int)category] : category.ToString();
}

public static class UnderscoreCase
{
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
    protected AnalyticsEvent(EventCategory category)
    {
        EventCategory = category;
    }

    public EventId EventId { get; } = EventId.New();

    public EventCategory EventCategory { get; }

    public IReadOnlyDictionary<string, object?>? ExtraParameters { get; init; }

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
    void Track(AnalyticsEvent analyticsEvent);
}
