using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Storage;
using Hedgerow.Game.LiveEvents;
using Hedgerow.Game.LiveEvents.Race;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Tests.Ads;
using Hedgerow.Game.Tests.Playthrough;
using Hedgerow.Game.UI.PanelSystem;
using Newtonsoft.Json.Linq;
using TeskDunmo.Facade;
using TeskDunmo.Foundation;
using TeskDunmo.Parvex;

namespace Hedgerow.Game.Tests.LiveEvents.Race;

/// <summary>
/// A race event's pages on the booted game of a returning player at mission 3, with a fake ad layer and the design
/// events recorded; an event that is off by default is switched on by its remote switch before the boot.
/// </summary>
public abstract class RacePagesTests : IDisposable
{
    protected static readonly AdInfo Rv = new("rv", AdType.RewardedVideo, AdPlacementType.Default);
    private readonly IDisposable _scope = SdkScope.Isolate();
    protected readonly FakeAds _ads = new();
    protected readonly Hedgerow.Game.Tests.Analytics.RecordingAnalytics _designs = new();
    protected readonly GameRun _run;

    protected RacePagesTests(string? remoteSwitch = null)
    {
        if (remoteSwitch != null) Config.DvrDatabase.Update([new KeyValuePair<string, JToken>(remoteSwitch, true)]);
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(SaveLoadManager.ProgressionDataKey, GameRun.Progression(3, 3));
        _run = new GameRun(prefs, ads: _ads);
        // The login queue may open an event's intro (its window opens within the day); the scripted player closes it.
        Assert.True(_run.RunUntil(() => _run.Login.BootEnded && _run.Login.IsMenuLoaded && !RacePagesPlayer.AnyOpen
            && !(PanelManager.IsLoaded<Hedgerow.Game.Rating.RatingPage>() && PanelManager.Get<Hedgerow.Game.Rating.RatingPage>()!.View.Visible), 15f), _run.Problems());
        _run.Test.RunFrames(30);
        _run.AutoCollect = false;
    }

    public void Dispose()
    {
        _run.Dispose();
        _designs.Dispose();
        _scope.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static T? Open<T>() where T : MonoBehaviour => PagePresses.Open<T>();

    /// <summary>Taps the object and lets the finger lift, which is when a button acts.</summary>
    protected bool Press(GameObject? target)
    {
        if (target == null || !_run.Tap(target)) return false;
        int frames = 0;
        _run.RunUntil(() => ++frames > 2, 1f);
        return true;
    }

    protected int Sent(string name) => _designs.Designs.Count(e => e.Name == name);
}
