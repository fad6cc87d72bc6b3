namespace Hedgerow.Game.Scripts;

/// <summary>Localisation terms for game code; the integrator points <see cref="Resolve"/> at the engine's localisation service.</summary>
public static class GameText
{
    private static IReadOnlyDictionary<string, string> _table = new Dictionary<string, string>();

    /// <summary>When set, every term is looked up here instead of the built-in English table.</summary>
    public static Func<string, string>? Resolve { get; set; }

    /// <summary>The English table read from the content at start-up; the fallback until a localisation service is wired.</summary>
    public static void UseTable(IReadOnlyDictionary<string, string> table) => _table = table;

    /// <summary>The text of a term; an unknown term shows as itself so a gap is visible, not blank.</summary>
    public static string Get(string term)
    {
        if (Resolve != null) return Resolve(term);
        return _table.TryGetValue(term, out var text) ? text : term;
    }
}
