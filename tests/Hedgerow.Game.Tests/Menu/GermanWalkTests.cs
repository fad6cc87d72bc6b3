using System.Text.RegularExpressions;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Text;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Settings;
using Hedgerow.Game.Tests.Playthrough;
using Hedgerow.Game.UI.Navigation;
using Hedgerow.Game.UI.PanelSystem;
using Newtonsoft.Json.Linq;

namespace Hedgerow.Game.Tests.Menu;

public sealed class GermanWalkTests
{
    // English texts whose German differs, each with its term; matched as whole words in what a label shows.
    private static List<(Regex Pattern, string Term, string English)> EnglishOnly(string contentDirectory)
    {
        var en = JObject.Parse(File.ReadAllText(Path.Combine(contentDirectory, "Text", "en.json")));
        var de = JObject.Parse(File.ReadAllText(Path.Combine(contentDirectory, "Text", "de.json")));
        var found = new List<(Regex, string, string)>();
        foreach (var (term, value) in en)
        {
            string english = value?.ToString() ?? "";
            if (english.Length < 3 || english.Contains('{') || de[term]?.ToString() is not { } german
                || string.Equals(german, english, StringComparison.OrdinalIgnoreCase)) continue;
            found.Add((new Regex(@"(?<![\p{L}])" + Regex.Escape(english) + @"(?![\p{L}])", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant), term, english));
        }
        return found;
    }

    // Every text drawn now: the main canvas's pages and whatever the loaded scenes hold (a level's HUD).
    private static IEnumerable<Text> Shown()
    {
        var roots = new List<GameObject> { PanelManager.MainCanvas! };
        for (int i = 0; i < SceneManager.sceneCount; i++) roots.AddRange(SceneManager.GetSceneAt(i).GetRootGameObjects());
        foreach (var root in roots)
            foreach (var text in root.GetComponentsInChildren<Text>())
                if (text.gameObject.activeInHierarchy && text.enabled && !string.IsNullOrWhiteSpace(text.text) && !Faded(text.transform)) yield return text;
    }

    // A page faded out (its panel hidden, or a group at no opacity) shows nothing.
    private static bool Faded(Transform? t)
    {
        for (; t != null; t = t.parent)
        {
            if (t.gameObject.GetComponent<PanelView>() is { Visible: false }) return true;
            if (t.gameObject.GetComponent<CanvasGroup>() is { alpha: <= 0.01f }) return true;
        }
        return false;
    }

    // What stays as it stands in every language: names (weapons, the player) and the place texts of the races
    // ("1st", "2nd", "3rd", which are not terms). Forms like "% {0}" and numbers in the device's format hold no term.
    private static HashSet<string> KeptAsTheyStand(string contentDirectory)
    {
        var weapons = JObject.Parse(File.ReadAllText(Path.Combine(contentDirectory, "Weapons", "weapons.json")));
        var kept = new HashSet<string>(StringComparer.Ordinal) { "1st", "2nd", "3rd" };
        foreach (var weapon in (JArray)weapons["weapons"]!) kept.Add(weapon["name"]!.ToString());
        return kept;
    }

    private static IEnumerable<string> EnglishOnScreen(List<(Regex Pattern, string Term, string English)> english, string where, HashSet<string> kept)
    {
        foreach (var text in Shown())
        {
            if (kept.Contains(text.text)) continue;
            foreach (var (pattern, term, en) in english)
                if (pattern.IsMatch(text.text)) yield return $"{where} {PathOf(text.transform)}: \"{text.text}\" ({term} \"{en}\")";
        }
    }

    private static string PathOf(Transform t) => t.parent == null ? t.gameObject.name : PathOf(t.parent) + "/" + t.gameObject.name;

    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    public void AfterSwitchingToGerman_NoPageShowsAnEnglishTerm(int mission)
    {
        using var run = GameRun.AtHome(mission);
        run.Test.RunFrames(30);
        var english = EnglishOnly(run.Test.ContentDirectory);
        var kept = KeptAsTheyStand(run.Test.ContentDirectory);
        LocalizationManager.CurrentLanguage = "de";
        run.Test.RunFrames(2);
        var left = new List<string>();
        Assert.True(Shown().Count() > 20, "the walk sees the home page's texts");
        left.AddRange(EnglishOnScreen(english, "home", kept));
        var bar = PanelManager.Get<NavigationBarView>()!;
        foreach (var tab in new[] { NavigationBarView.Tab.Store, NavigationBarView.Tab.Weapon, NavigationBarView.Tab.Soldier, NavigationBarView.Tab.League, NavigationBarView.Tab.Mission })
        {
            bar.Show(tab);
            run.Test.RunFrames(40);
            left.AddRange(EnglishOnScreen(english, tab.ToString(), kept));
        }
        PanelManager.Get<PausePage>()!.Show();
        run.Test.RunFrames(40);
        left.AddRange(EnglishOnScreen(english, "settings", kept));
        PanelManager.Get<PausePage>()!.Resume();
        run.Test.RunFrames(40);

        // Into a level: the HUD, then its pause page.
        run.Chapters.PlayProgressionLevel();
        Assert.True(run.RunUntil(() => run.Chapters.IsLevelLoaded && Hedgerow.Game.GameManagement.GlobalBinder.Instance!.isPlaying.Value, 30f));
        // From the consumables' mission on, their buttons show at the first cover.
        bool grenadeShown = run.RunUntil(() => Shown().Any(t => t.text == Hedgerow.Game.Scripts.GameText.Get("hud_grenade")), 20f);
        Assert.Equal(mission >= 12, grenadeShown);
        left.AddRange(EnglishOnScreen(english, "level", kept));
        // Back to English and to German again from the pause page: the HUD under it follows.
        PanelManager.Get<PausePage>()!.Show();
        LocalizationManager.CurrentLanguage = "en";
        run.Test.RunFrames(2);
        LocalizationManager.CurrentLanguage = "de";
        run.Test.RunFrames(40);
        left.AddRange(EnglishOnScreen(english, "pause", kept));
        PanelManager.Get<PausePage>()!.Resume();
        run.Test.RunFrames(2);
        left.AddRange(EnglishOnScreen(english, "level after the pause", kept));

        // Won: the result page.
        Assert.True(run.PlayLevel());
        Assert.True(run.RunUntil(() => PanelManager.IsLoaded<Hedgerow.Game.Result.ResultPanelView>() && PanelManager.Get<Hedgerow.Game.Result.ResultPanelView>() is { gameObject.activeInHierarchy: true }, 20f));
        run.Test.RunFrames(120);
        left.AddRange(EnglishOnScreen(english, "result", kept));
        Assert.True(left.Count == 0, "still in English:\n" + string.Join("\n", left.Distinct()));
    }
}
