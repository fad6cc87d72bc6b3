using System.Globalization;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Variables;
using Newtonsoft.Json.Linq;

namespace Hedgerow.Engine.Text;

/// <summary>Terms to texts in the current language; the term tables are "Text/&lt;code&gt;.json" under the content folder.</summary>
public sealed class Localization
{
    /// <summary>The languages file: { "default": "en", "languages": ["en", "de"] }, in the order the settings list them.</summary>
    public const string LanguagesPath = "Text/languages";

    private readonly Dictionary<string, Dictionary<string, string>> _tables = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private readonly List<string> _languages = new();
    private readonly Func<string, string?> _loadText;
    private readonly Logger _log;
    private string _current;

    /// <summary>Reads the languages and term tables through the loader (a content path to its text, or null).</summary>
    public Localization(Func<string, string?> loadText, Logger log)
    {
        _loadText = loadText;
        _log = log;
        var defaultLanguage = ReadLanguages();
        _current = defaultLanguage;
        Culture = CultureFor(_current);
    }

    /// <summary>The running engine's localisation, read from its content on first use.</summary>
    public static Localization Current
    {
        get
        {
            var engine = Engine.Current;
            var l = engine.GetService<Localization>();
            if (l == null)
            {
                var res = engine.Resources;
                engine.SetService(l = new Localization(p => res.Exists(p) ? res.LoadText(p) : null, new Logger(engine.LogHub, "Localization")));
            }
            return l;
        }
    }

    /// <summary>Raised with the new language code after the current language changes.</summary>
    public GameEvent<string> LanguageChanged { get; } = new("languageChanged");

    /// <summary>The enabled language codes, in order.</summary>
    public IReadOnlyList<string> Languages => _languages;

    /// <summary>The culture numbers are formatted with: that of the current language.</summary>
    public CultureInfo Culture { get; private set; }

    /// <summary>The current language code; setting an enabled one switches the texts and raises the change.</summary>
    public string CurrentLanguage
    {
        get => _current;
        set
        {
            if (string.IsNullOrEmpty(value) || value == _current) return;
            if (!_languages.Contains(value))
            {
                _log.Warning($"Language '{value}' is not enabled; the texts stay in '{_current}'");
                return;
            }
            _current = value;
            Culture = CultureFor(value);
            LanguageChanged.Raise(value);
        }
    }

    /// <summary>The text of a term in the current language; the term itself (logged once) when it has none.</summary>
    public string GetTranslation(string term)
    {
        if (string.IsNullOrEmpty(term)) return "";
        if (TryGetTranslation(term, out var text)) return text;
        if (_reportedMissing.Add(_current + "\n" + term))
            _log.Warning($"Term '{term}' has no text in '{_current}'; the term is shown instead");
        return term;
    }

    public bool TryGetTranslation(string term, out string text)
    {
        text = "";
        return !string.IsNullOrEmpty(term) && Table(_current).TryGetValue(term, out text!);
    }

    /// <summary>Adds or replaces terms of a language (the game's own tables, tests).</summary>
    public void AddTerms(string language, IReadOnlyDictionary<string, string> terms)
    {
        var table = Table(language);
        foreach (var (k, v) in terms) table[k] = v;
        if (!_languages.Contains(language)) _languages.Add(language);
    }

    private Dictionary<string, string> Table(string language)
    {
        if (_tables.TryGetValue(language, out var table)) return table;
        table = new Dictionary<string, string>(StringComparer.Ordinal);
        _tables[language] = table;
        var path = "Text/" + language;
        var json = _loadText(path);
        if (json == null)
        {
            if (_languages.Contains(language)) _log.Info($"Language '{language}' has no term table '{path}'; its terms come only from code");
            return table;
        }
        try
        {
            if (JToken.Parse(json) is not JObject obj)
            {
                _log.Error($"Term table '{path}' is not an object of term to text; the language has no texts");
                return table;
            }
            foreach (var p in obj.Properties())
            {
                if (p.Value.Type == JTokenType.String) table[p.Name] = (string)p.Value!;
                else _log.Error($"Term '{p.Name}' in '{path}' is not a text; it is left out");
            }
        }
        catch (Exception e)
        {
            _log.Error($"Term table '{path}' could not be read ({e.Message}); the language has no texts");
        }
        return table;
    }

    private string ReadLanguages()
    {
        string fallback = "en";
        var json = _loadText(LanguagesPath);
        if (json == null) _log.Info($"No languages file '{LanguagesPath}'; English only until terms are added");
        else
        {
            try
            {
                var obj = JObject.Parse(json);
                if (obj["languages"] is JArray arr)
                    foreach (var l in arr)
                        if (l.Type == JTokenType.String && !string.IsNullOrWhiteSpace((string?)l) && !_languages.Contains((string)l!))
                            _languages.Add((string)l!);
                if (obj["default"]?.Type == JTokenType.String) fallback = (string)obj["default"]!;
            }
            catch (Exception e)
            {
                _log.Error($"Languages file '{LanguagesPath}' could not be read ({e.Message}); English only");
            }
        }
        if (_languages.Count == 0) _languages.Add(fallback);
        if (!_languages.Contains(fallback)) fallback = _languages[0];
        return fallback;
    }

    private CultureInfo CultureFor(string code)
    {
        try { return CultureInfo.GetCultureInfo(code); }
        catch (CultureNotFoundException)
        {
            _log.Warning($"No culture for language '{code}'; numbers use the invariant format");
            return CultureInfo.InvariantCulture;
        }
    }
}

/// <summary>The running engine's localisation: term to text, the languages and the current one.</summary>
public static class LocalizationManager
{
    public static string CurrentLanguage { get => Localization.Current.CurrentLanguage; set => Localization.Current.CurrentLanguage = value; }
    public static IReadOnlyList<string> GetAllLanguages() => Localization.Current.Languages;
    public static string GetTranslation(string term) => Localization.Current.GetTranslation(term);
    public static GameEvent<string> LanguageChanged => Localization.Current.LanguageChanged;
    public static CultureInfo Culture => Localization.Current.Culture;
}
