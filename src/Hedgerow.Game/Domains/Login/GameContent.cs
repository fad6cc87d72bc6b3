using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Resources;
using Hedgerow.Game.BaseBuilding;
using Hedgerow.Game.BattlePass;
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.Chest;
using Hedgerow.Game.League;
using Hedgerow.Game.LiveEvents;
using Hedgerow.Game.LiveEvents.Allies;
using Hedgerow.Game.LiveEvents.Headshot;
using Hedgerow.Game.LiveEvents.Race;
using Hedgerow.Game.Soldier;
using Hedgerow.Game.Store;
using Hedgerow.Game.Enemy;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Login;

/// <summary>Every authored table, loaded and checked once at start-up; each fault is logged with its file and field.</summary>
public sealed class GameContent
{
    private GameContent(ChapterContent chapters, IReadOnlyDictionary<string, string> english, WeaponContent? weapons, List<EnemyConfig> enemies, ChestConfig chests, SoldierContent agents, StoreContent store, IReadOnlyList<string> errors)
    {
        Store = store;
        Agents = agents;
        Chests = chests;
        Chapters = chapters;
        Weapons = weapons;
        Enemies = enemies;
        English = english;
        _errors = errors as List<string> ?? [.. errors];
    }

    private readonly List<string> _errors;
    private ResourceRegistry? _resources;
    private Logger? _log;

    /// <summary>
    /// A feature's own table, read as its row builds: null when it cannot be used, and then the fault is logged with
    /// its file and field and joins <see cref="Errors"/>, as the tables read at load are.
    /// </summary>
    public T? Read<T>(string path) where T : class
    {
        if (_resources == null) return null;
        int before = _errors.Count;
        var table = ContentReader.Read<T>(_resources, path, _errors);
        for (int i = before; i < _errors.Count; i++) (_log ?? Logger.For<GameContent>()).Error($"Content table is broken: {_errors[i]}");
        return table;
    }

    public ChapterContent Chapters { get; }
    public IReadOnlyDictionary<string, string> English { get; }
    /// <summary>The weapon table; null when it cannot be used.</summary>
    public WeaponContent? Weapons { get; }
    public List<EnemyConfig> Enemies { get; }
    /// <summary>The authored crates; empty when the table cannot be used.</summary>
    public ChestConfig Chests { get; }
    /// <summary>The authored agents; an empty roster when the table cannot be used.</summary>
    public SoldierContent Agents { get; }
    /// <summary>The store's free tiles and products; an empty store when the table cannot be used.</summary>
    public StoreContent Store { get; }
    /// <summary>The pass's seasons and missions; an empty pass when the table cannot be used.</summary>
    public BattlePassContent BattlePass { get; private init; } = new();
    /// <summary>The bases to build; none when the table cannot be used.</summary>
    public BaseBuildingContent BaseBuilding { get; private init; } = new();
    /// <summary>The chest room's reward pictures by type and amount.</summary>
    public ChestRoom.ChestRoomIcons ChestRoomIcons { get; private init; } = new();
    public IReadOnlyList<string> Errors => _errors;
    /// <summary>The league's table; null when it cannot be used, and then the league stays off.</summary>
    public LeagueContent? League { get; private init; }
    public IReadOnlyList<string> LeagueNames { get; private init; } = [];
    /// <summary>The headshot contest's settings with its names; null when they cannot be used, and then it stays off.</summary>
    public (HeadshotHavocContent content, List<string> names)? Headshot { get; private init; }
    /// <summary>The team tournament's settings with its team and teammate names; null when they cannot be used, and then it stays off.</summary>
    public (AlliesChallengeContent content, List<string> teams, List<string> teammates)? Allies { get; private init; }
    /// <summary>The standing soldiers the team-up search shows; empty when the list cannot be used.</summary>
    public IReadOnlyList<Art.Icons.SoldierLook> SoldierPictures { get; private init; } = [];
    /// <summary>The race events' ladders with their names, by content path; a ladder that cannot be used is absent, and its event stays off.</summary>
    public IReadOnlyDictionary<string, (RaceEventContent content, List<string> names)> Races { get; private init; } =
        new Dictionary<string, (RaceEventContent, List<string>)>();

    /// <summary>Loads the tables, makes the English terms the text fallback and logs what is broken.</summary>
    public static GameContent Load(ResourceRegistry resources, Logger? log = null)
    {
        log ??= Logger.For<GameContent>();
        var errors = new List<string>();
        var chapters = ChapterContent.Load(resources, errors);
        var english = TextTable.Load(resources, errors);
        var weapons = WeaponContent.Load(resources, errors);
        var enemies = EnemyContent.Load(resources, errors);
        var chests = ChestContent.Load(resources, errors);
        var agents = SoldierContent.Load(resources, errors);
        var store = StoreContent.Load(resources, errors);
        var battlePass = BattlePassContent.Load(resources, errors);
        var bases = BaseBuildingContent.Load(resources, errors);
        var roomIcons = ContentReader.Read<ChestRoom.ChestRoomIcons>(resources, ChestRoom.ChestRoomIcons.Path, errors) ?? new ChestRoom.ChestRoomIcons();
        Func<string, bool> crateExists = key => chests.models.Exists(m => m.key == key);
        var league = LeagueContent.Load(resources, crateExists, errors);
        var headshot = ContentReader.Read<HeadshotHavocContent>(resources, HeadshotHavocContent.Path, errors);
        List<string> headshotNames = headshot == null ? new() : EventNames.Load(resources, headshot.namesPath, errors);
        int beforeHeadshot = errors.Count;
        headshot?.Check(headshotNames.Count, Art.Icons.AvatarIcons.Count, crateExists, errors);
        if (errors.Count != beforeHeadshot) headshot = null;
        var allies = ContentReader.Read<AlliesChallengeContent>(resources, AlliesChallengeContent.Path, errors);
        List<string> teamNames = allies == null ? new() : EventNames.Load(resources, allies.teamNamesPath, errors);
        List<string> teammateNames = allies == null ? new() : EventNames.Load(resources, allies.teammateNamesPath, errors);
        int beforeAllies = errors.Count;
        allies?.Check(teamNames.Count, teammateNames.Count, Art.Icons.AvatarIcons.Count, crateExists, key => weapons?.weapons.Exists(w => w.key == key) == true, errors);
        if (errors.Count != beforeAllies) allies = null;
        var soldiers = ContentReader.Read<List<Art.Icons.SoldierLook>>(resources, Art.Icons.SoldierIcons.ContentPath, errors);
        int beforeSoldiers = errors.Count;
        Art.Icons.SoldierIcons.Check(soldiers, errors);
        if (errors.Count != beforeSoldiers) soldiers = null;
        var races = new Dictionary<string, (RaceEventContent, List<string>)>();
        foreach (var path in new[] { OperationShockwaveSystem.ContentPath, FlashPointSystem.ContentPath, EasterEventSystem.ContentPath })
        {
            var (race, names) = RaceEventLoader.Load(resources, path, crateExists, english.ContainsKey, errors);
            // The plane race's page knows its leagues by their keys: another key could never build it.
            if (race != null && path == OperationShockwaveSystem.ContentPath && !OperationShockwavePage.CheckLeagueKeys(race, path, errors)) race = null;
            if (race != null) races[path] = (race, names);
        }
        GameText.UseTable(english);
        foreach (var error in errors) log.Error($"Content table is broken: {error}");
        if (chapters.Config == null) log.Error("The chapter table cannot be used; no mission can be played until it is mended");
        return new GameContent(chapters, english, weapons, enemies, chests, agents, store, errors)
        {
            _resources = resources,
            _log = log,
            League = league.content,
            LeagueNames = league.names,
            BattlePass = battlePass,
            BaseBuilding = bases,
            Races = races,
            ChestRoomIcons = roomIcons,
            Headshot = headshot == null ? null : (headshot, headshotNames),
            Allies = allies == null ? null : (allies, teamNames, teammateNames),
            SoldierPictures = soldiers ?? [],
        };
    }
}
