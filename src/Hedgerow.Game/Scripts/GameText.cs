namespace Hedgerow.Game.Scripts;

/// <summary>Localisation terms for game code; the integrator points <see cref="Resolve"/> at the engine's localisation service.</summary>
/// <remarks>The table and the resolver belong to the running engine, so one run's texts never show in the next.</remarks>
public static class GameText
{
    private static readonly IReadOnlyDictionary<string, string> Empty = new Dictionary<string, string>();

    private sealed class Terms
    {
        public IReadOnlyDictionary<string, string> table = Empty;
        public Func<string, string>? resolve;
    }

    private static Terms State
    {
        get
        {
            var engine = Engine.Engine.Current;
            var terms = engine.GetService<Terms>();
            if (terms == null) engine.SetService(terms = new Terms());
            return terms;
        }
    }

    /// <summary>When set, every term is looked up here instead of the built-in English table.</summary>
    public static Func<string, string>? Resolve
    {
        get => Engine.Engine.HasCurrent ? State.resolve : null;
        set => State.resolve = value;
    }

    /// <summary>The English table read from the content at start-up; the fallback until a localisation service is wired.</summary>
    public static void UseTable(IReadOnlyDictionary<string, string> table) => State.table = table;

    /// <summary>The text of a term; an unknown term, or one asked for with no engine running, shows as itself so a gap is visible, not blank.</summary>
    public static string Get(string term)
    {
        if (!Engine.Engine.HasCurrent) return term;
        var terms = State;
        if (terms.resolve != null) return terms.resolve(term);
        return terms.table.TryGetValue(term, out var text) ? text : term;
    }
}
