using Hedgerow.Engine.Resources;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>Reads a race event's ladder and names and checks them once at start-up.</summary>
public static class RaceEventLoader
{
    /// <summary>The ladder and its names; a null ladder with errors when the race cannot run, and the event then stays off.</summary>
    public static (RaceEventContent? content, List<string> names) Load(ResourceRegistry resources, string path,
        Func<string, bool> crateExists, Func<string, bool> termExists, List<string> errors)
    {
        var content = ContentReader.Read<RaceEventContent>(resources, path, errors);
        if (content == null) return (null, new());
        var names = EventNames.Load(resources, content.namesPath, errors);
        int before = errors.Count;
        content.Check(path, names.Count, crateExists, termExists, errors);
        return (errors.Count == before ? content : null, names);
    }
}
