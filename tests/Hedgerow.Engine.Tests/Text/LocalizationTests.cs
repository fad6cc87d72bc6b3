/*
 * Checks how terms become texts and numbers become strings, using small JSON tables in the test
 * engine's content directory. The engine starts first, in the field initialiser, and the
 * constructor then writes the language list and one table per language. That order works because
 * the tables are read later, when a test first needs them. Tests go through the static
 * LocalizationManager, switching CurrentLanguage and watching LanguageChanged.
 */
using System.Globalization;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Text;
using Object = Hedgerow.Engine.Objects.Object;

namespace Hedgerow.Engine.Tests.Text;

public sealed class LocalizationTests : IDisposable
{
    private readonly TestEngine _t = new();

    public LocalizationTests()
    {
        var dir = Path.Combine(_t.ContentDirectory, "Text");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "languages.json"), """{ "default": "en", "languages": ["en", "de"] }""");
        // The number under "count" is a value that is not text; the other English terms must load
        // in spite of it.
        File.WriteAllText(Path.Combine(dir, "en.json"), """{ "connecting": "Connecting...", "level_short": "Lvl", "count": 3 }""");
        File.WriteAllText(Path.Combine(dir, "de.json"), """{ "connecting": "Verbinde...", "level_short": "Lvl." }""");
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void MissingTerm_ShowsTheTermItself_AndLogsOnce()
    {
        Assert.Equal("no_such_term", LocalizationManager.GetTranslation("no_such_term"));
        Assert.Equal("no_such_term", LocalizationManager.GetTranslation("no_such_term"));

        Assert.Equal(1, _t.Log.Count(m => m.Contains("no_such_term")));
    }

    [Fact]
    public void Languages_AreReadInOrder_AndSwitchingRaisesTheChangeWithNewTexts()
    {
        var seen = new List<string>();
        LocalizationManager.LanguageChanged.AddListener(seen.Add);

        Assert.Equal(["en", "de"], LocalizationManager.GetAllLanguages());
        Assert.Equal("Connecting...", LocalizationManager.GetTranslation("connecting"));
        // Only the first of these three assignments raises the change: the second sets the
        // language already in use, and "fr" is not in the list, so "de" stays.
        LocalizationManager.CurrentLanguage = "de";
        LocalizationManager.CurrentLanguage = "de";
        LocalizationManager.CurrentLanguage = "fr";

        Assert.Equal(["de"], seen);
        Assert.Equal("de", LocalizationManager.CurrentLanguage);
        Assert.Equal("Verbinde...", LocalizationManager.GetTranslation("connecting"));
    }

    [Fact]
    public void BrokenTable_LeavesTheLanguageWithoutTexts_WithoutThrowing()
    {
        // The file is spoiled before German is first used. The lookup then gives the term itself,
        // "connecting", and not the English "Connecting...", so there is no fallback to the
        // default language.
        File.WriteAllText(Path.Combine(_t.ContentDirectory, "Text", "de.json"), "{ not json");
        LocalizationManager.CurrentLanguage = "de";

        Assert.Equal("connecting", LocalizationManager.GetTranslation("connecting"));
        Assert.Contains(_t.Log.Lines, l => l.Message.Contains("Text/de"));
    }

    [Fact]
    public void Label_RelocalisesItselfWhenTheLanguageChanges()
    {
        var go = new GameObject("Label");
        var target = go.AddComponent<RecordingTarget>();
        var label = go.AddComponent<LocalizedText>();
        label.term = "connecting";
        _t.RunFrames(1);
        Assert.Equal("Connecting...", target.Text);

        LocalizationManager.CurrentLanguage = "de";
        // No frame runs between the switch and this check, so the label has to update inside the
        // change event itself.
        Assert.Equal("Verbinde...", target.Text);

        Object.Destroy(go);
        // The destroyed label must have taken its listener off the static event by the end of this
        // frame, or the event would go on calling it.
        _t.RunFrames(1);
        Assert.Equal(0, LocalizationManager.LanguageChanged.ListenerCount);
    }

    [Theory]
    [InlineData("en", "1,234,567", "12%", "03:07", "x5", "+40")]
    [InlineData("de", "1.234.567", "12%", "03:07", "x5", "+40")]
    public void NumberTexts_FollowTheLanguage_NotTheMachinesCulture(string language, string amount, string percent, string clock, string times, string plus)
    {
        var before = CultureInfo.CurrentCulture;
        // French groups digits with a kind of space, so a formatter that used the machine's
        // culture would match neither row.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
        try
        {
            LocalizationManager.CurrentLanguage = language;
            // The inputs are whole units: 12 is already a percentage and is not multiplied by 100,
            // and Clock pads 3 and 7 to two digits each.
            Assert.Equal(amount, NumberFormat.Amount(1234567));
            Assert.Equal(percent, NumberFormat.Percent(12));
            Assert.Equal(clock, NumberFormat.Clock(3, 7));
            Assert.Equal(times, NumberFormat.Times(5));
            Assert.Equal(plus, NumberFormat.Plus(40));
        }
        finally
        {
            // Code that runs later on this thread would otherwise inherit the French culture.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void BrokenFormat_ShowsTheFormatInsteadOfThrowing()
    {
        // The format asks for two arguments and gets one, which makes string.Format throw; the
        // helper has to catch that and show the raw format.
        Assert.Equal("{0} {1}", NumberFormat.Format("{0} {1}", 3));
    }

    private sealed class RecordingTarget : MonoBehaviour, ILocalizedTextTarget
    {
        public string Text { get; private set; } = "";
        public void SetLocalizedText(string text) => Text = text;
    }
}
