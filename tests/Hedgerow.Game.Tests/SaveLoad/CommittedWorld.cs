using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Storage;
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.Login;
using Hedgerow.Game.Tests.Ads;
using Hedgerow.Game.Tests.Playthrough;

namespace Hedgerow.Game.Tests.SaveLoad;

/// <summary>
/// The game's systems started from a store, as the boot starts them (records, remote values, each system's start),
/// without scenes; every commit of the store is kept, so a test can start again from what a crash at any commit
/// would have left.
/// </summary>
public sealed class CommittedWorld : IDisposable
{
    private sealed class Host : MonoBehaviour;

    public CommittedWorld(MemoryPreferenceStore prefs)
    {
        // A Tuesday noon: every weekly event's window is open.
        Test = new GameTestEngine(prefs, shippedContent: true, startUtc: new DateTime(2026, 3, 3, 12, 0, 0, DateTimeKind.Utc));
        // The bases' parts are counted on their models.
        Hedgerow.Game.Art.Models.ModelLibrary.Register(Test.Engine.Resources);
        Systems = GameSystems.Create(Test.Engine.Resources, new FakeRemoteStatus { Initialized = true }, adsSource: Ads,
            adsInitialization: Ads, banner: Ads);
        var s = Systems;
        s.SaveLoadManager.Init();
        s.AbTestSystem.Init();
        var host = new GameObject("Host").AddComponent<Host>();
        s.Ads.Init();
        s.WeaponSystem.Init();
        s.BaseBuilding.Init();
        s.ChestRoom.Init();
        s.League.Init(host);
        s.BattlePass.Init(host);
        s.OperationShockwave?.Init(null);
        s.FlashPoint?.Init(null);
        s.HeadshotHavocBinder?.Init(null);
        s.AlliesChallengeBinder?.Init(null);
        s.EasterEventBinder.Init(null);
        var chapters = new GameObject("ChapterManager").AddComponent<ChapterManager>();
        chapters.systems = s;
        Chapters = chapters;
        prefs.Committed = () => Commits.Add(prefs.CommittedCopy());
    }

    public GameTestEngine Test { get; }
    public GameSystems Systems { get; }
    public FakeAds Ads { get; } = new();
    public ChapterManager Chapters { get; }
    public MemoryPreferenceStore Prefs => Test.Prefs;

    /// <summary>What the store held after each commit made since the start, in order.</summary>
    public List<MemoryPreferenceStore> Commits { get; } = new();

    /// <summary>The same draws from here on in every run, whatever the boot drew.</summary>
    public void Reseed() => Test.Engine.Random = new Engine.Timing.SeededRandom(99);

    public void Dispose()
    {
        Prefs.Committed = null;
        Systems.Dispose();
        Test.Dispose();
    }
}
