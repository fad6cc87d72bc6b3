/*
 * Drives a whole game run to the menu and checks the settings page, its switches and the language
 * panel by what they change: time scale, render preset, haptics, labels and stored preferences.
 * Each test gets its own run, built by the constructor over an in-memory preference store and
 * ended by Dispose. Tests open the page through Open, act by a simulated tap, a key or a direct
 * click, and let time pass where the result needs frames to appear.
 */
using Hedgerow.Engine.Platform;
using Hedgerow.Engine.Storage;
using Hedgerow.Engine.Text;
using Hedgerow.Engine.Timing;
using Hedgerow.Game.Menu;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Settings;
using Hedgerow.Game.Tests.Playthrough;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Tests.Settings;

public sealed class SettingsTests : IDisposable
{
    private readonly GameRun _run;

    public SettingsTests()
    {
        var prefs = new MemoryPreferenceStore();
        // The progression record has to be in the store before the run is built, because the run
        // boots from that store.
        prefs.SetString(SaveLoadManager.ProgressionDataKey, GameRun.Progression(1, 1));
        _run = new GameRun(prefs);
        // Boot gets up to 10 seconds; if it does not end, the assertion fails with the run's own
        // list of problems.
        Assert.True(_run.RunUntil(() => _run.Login.BootEnded, 10f), _run.Problems());
    }

    public void Dispose() => _run.Dispose();

    private PausePage Open()
    {
        var page = PanelManager.Get<PausePage>()!;
        page.Show();
        // A condition that never holds turns RunUntil into a plain wait of half a second, so its
        // result is ignored.
        _run.RunUntil(() => false, 0.5f);
        return page;
    }

    [Fact]
    public void OpeningTheSettings_ChangesSavesAndBuzzesNothing_InTheMenuWithoutPause()
    {
        var haptics = (RecordingHaptics)Haptics.Current;
        // Taken before the page opens, so a save caused by opening alone shows up as a difference.
        int saves = _run.Prefs.SaveCount;
        var page = Open();
        Assert.True(page.IsOpen);
        Assert.False(page.menuButton!.gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(saves, _run.Prefs.SaveCount);
        Assert.Equal(0, haptics.Count(HapticPreset.HeavyImpact));
        Assert.True(page.settingsView!.vibrationsToggle!.IsOn);
    }

    // Nothing is paused in the menu: the page's button closes it, and Escape does what a tap beside the card does.
    [Fact]
    public void InTheMenu_TheButtonSaysClose_AndEscapeClosesThePage()
    {
        var page = Open();
        Assert.Equal(Hedgerow.Game.Scripts.GameText.Get("close"), page.resumeButton!.GetComponentInChildren<Hedgerow.Engine.UI.Text>()!.text);
        // The currency bar brought in front (as a page counting up a reward does) is a bar, not the page Escape answers.
        PanelManager.Get<Hedgerow.Game.UI.Currency.CurrencyView>()!.transform.SetAsLastSibling();

        // Press and release each get a frame of their own, so the game sees the key go down before
        // it comes up.
        _run.Test.Host.Key(Hedgerow.Engine.Input.KeyCode.Escape, true);
        _run.Test.RunFrames(1);
        _run.Test.Host.Key(Hedgerow.Engine.Input.KeyCode.Escape, false);
        _run.Test.RunFrames(1);
        Assert.False(page.IsOpen);
        Assert.True(PanelManager.Get<MissionPage>()!.View.Visible);
    }

    [Fact]
    public void EachSwitch_TakesEffectAndIsSavedAtOnce()
    {
        var v = _run.Systems.Variables;
        var page = Open();
        var settings = page.settingsView!;

        Assert.True(_run.Tap(settings.soundToggle!.gameObject));
        _run.RunUntil(() => false, 0.3f);
        Assert.False(v.isSoundOn.Value);
        Assert.Contains("\"isSoundOn\":false", _run.Prefs.CommittedCopy().GetString(SaveLoadManager.SettingsDataKey));

        settings.powerSaveToggle!.ButtonClick();
        Assert.Equal(Hedgerow.Engine.Rendering.RenderPreset.Low, Hedgerow.Engine.Rendering.RenderQuality.Current.Preset);
        settings.vibrationsToggle!.ButtonClick();
        Assert.False(Haptics.Current.Enabled);
        _run.RunUntil(() => false, 0.3f);
        settings.vibrationsToggle.ButtonClick();
        Assert.True(Haptics.Current.Enabled);
        // The count covers the whole test: three clicks that leave vibration on or switch it off
        // add nothing, and switching it back on adds the one buzz.
        Assert.Equal(1, ((RecordingHaptics)Haptics.Current).Count(HapticPreset.HeavyImpact));
        var saved = _run.Prefs.CommittedCopy().GetString(SaveLoadManager.SettingsDataKey);
        Assert.Contains("\"isPowerSaveModeOn\":true", saved);
        Assert.Contains("\"isVibrationOn\":true", saved);
    }

    [Fact]
    public void PickingGerman_RelabelsTheOpenPagesAtOnce_AndIsKeptForTheNextStart()
    {
        var page = Open();
        page.OnClickLanguagePanelButton();
        _run.RunUntil(() => false, 0.5f);
        var languages = PanelManager.Get<LanguagePanel>()!;
        var german = languages.Buttons.Single(b => b.LanguageName == "de");
        // The row is labelled in the current language, so it reads "German" here and "Deutsch"
        // once German is picked.
        Assert.Equal("German", german.text!.text);

        Assert.True(_run.Tap(german.gameObject));
        _run.RunUntil(() => false, 0.3f);

        Assert.Equal("de", LocalizationManager.CurrentLanguage);
        Assert.Equal("Einstellungen", page.titleText!.text);
        Assert.Equal("Deutsch", german.text.text);
        Assert.True(german.Selected);
        Assert.False(languages.Buttons.Single(b => b.LanguageName == "en").Selected);
        // The label is a sibling of the toggle, hence the way up to the parent and down again by
        // name.
        Assert.Equal("Ton", page.settingsView!.soundToggle!.transform.parent!.Find("Label")!.GetComponent<Hedgerow.Engine.UI.Text>()!.text);
        Assert.Equal("NORMANDIE", PanelManager.Get<MissionPage>()!.chapterTitle!.text);
        Assert.Equal("de", _run.Prefs.GetString(LanguagePanel.LanguageKey));
    }
}
