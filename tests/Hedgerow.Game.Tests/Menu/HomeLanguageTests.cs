/*
 * Checks German on the home page and in two result panels against the shipped text files. The
 * label scan builds a lookup from English text to term out of en.json and de.json, switches a
 * running game to German and looks up what the mission page's labels show. The box test also runs
 * the game, but opens one panel and measures one label. The short level word is read straight from
 * its JSON file, with no game running. After a language change frames are run before the labels
 * are read.
 */
using Hedgerow.Engine.Text;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Menu;
using Hedgerow.Game.Tests.Playthrough;
using Hedgerow.Game.UI.PanelSystem;
using Newtonsoft.Json.Linq;

namespace Hedgerow.Game.Tests.Menu;

public sealed class HomeLanguageTests
{
    // English texts whose German differs, as a label may show them (as written or upper-cased).
    private static Dictionary<string, string> EnglishOnly(string contentDirectory)
    {
        var en = JObject.Parse(File.ReadAllText(Path.Combine(contentDirectory, "Text", "en.json")));
        var de = JObject.Parse(File.ReadAllText(Path.Combine(contentDirectory, "Text", "de.json")));
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (term, value) in en)
        {
            string english = value?.ToString() ?? "";
            // Leaves out texts that prove nothing on screen: those under three characters, terms
            // with no German entry, and words that are alike in both languages apart from case.
            if (english.Length < 3 || de[term]?.ToString() is not { } german || string.Equals(german, english, StringComparison.OrdinalIgnoreCase)) continue;
            // TryAdd keeps the first term when two share an English text, and does nothing when a
            // text is already in capitals; Add would throw in both cases.
            texts.TryAdd(english, term);
            texts.TryAdd(english.ToUpperInvariant(), term);
        }
        return texts;
    }

    [Fact]
    public void SwitchingToGermanOnTheHomePage_LeavesNoEnglishLabelBehind()
    {
        using var run = GameRun.AtHome(12);
        run.Test.RunFrames(30);
        var english = EnglishOnly(run.Test.ContentDirectory);

        LocalizationManager.CurrentLanguage = "de";
        run.Test.RunFrames(2);

        var page = PanelManager.Get<MissionPage>()!;
        var left = page.GetComponentsInChildren<Text>()
            .Where(t => t.gameObject.activeInHierarchy && english.ContainsKey(t.text))
            .Select(t => $"{t.gameObject.name}: \"{t.text}\" ({english[t.text]})")
            .ToList();
        Assert.True(left.Count == 0, "still in English: " + string.Join(", ", left));
    }

    // The upgrade block and the agents' page write the level as "{0}. {1}": a term with its own stop reads "St.. 1".
    [Theory]
    [InlineData("en")]
    [InlineData("de")]
    public void TheShortLevelWord_TakesTheStopFromTheLevelLine(string language)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Content", "Text", language + ".json");
        string word = JObject.Parse(File.ReadAllText(path))["level_short"]!.ToString();
        Assert.False(word.EndsWith('.'), $"\"level_short\" in {language} is \"{word}\"");
    }

    // Titles and row names that run longer in German than the box drawn for them.
    [Theory]
    [InlineData("MissionFailPanel", "mission_failed")]
    [InlineData("ResultPanelView", "result_health")]
    public void ALongGermanText_StaysInsideItsBox(string page, string term)
    {
        using var run = GameRun.AtHome(4);
        LocalizationManager.CurrentLanguage = "de";
        var root = PanelManager.Get(page)!.gameObject;
        root.SetActive(true);
        run.Test.RunFrames(2);

        var label = root.GetComponentsInChildren<Hedgerow.Game.UI.Components.LocalizedLabel>().Single(l => l.term == term).GetComponent<Text>()!;
        // Confirms that the label shows the text of the current language before its height is
        // measured; otherwise a shorter leftover text could pass the box check.
        Assert.Equal(Hedgerow.Game.Scripts.GameText.Get(term), label.text);
        Assert.True(label.GetLayout().height <= label.rectTransform.rect.height,
            $"\"{label.text}\" is {label.GetLayout().height} tall in a box of {label.rectTransform.rect.height}");
    }
}
