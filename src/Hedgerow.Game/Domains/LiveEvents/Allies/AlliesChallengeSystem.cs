using Hedgerow.Engine;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.ABTest;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.LiveEvents.Allies;

/// <summary>
/// The weekly team tournament (Duvive Dozararoz): the player and two simulated teammates against rival teams in
/// strength buckets; kills and headshot kills earn team points, a strip pays at score thresholds, and ranks 1–3 win
/// the reward weapon (or a crate when it is owned). Saves "allies_challenge_save".
/// </summary>
public sealed class AlliesChallengeSystem : ContestEventSystem<AlliesChallengeSaveData>
{
    public const string SaveKey = "allies_challenge_save";
    public const string LevelAmountKey = "ac_level_amount";
    public const string OldPlayerRankKey = "allies_challenge_tournament_old_player_rank";
    public const string Prefix = "AC:";
    public const int BotProgressionTimeIntervalInMinutes = 30;

    internal AlliesChallengeSystem(AlliesChallengeBinder binder, IRandomSource? random)
        : base(SaveKey, Prefix, "tournament", binder, binder.alliesChallengeEnabled,
            random, DayOfWeek.Monday, 12, 72) => Binder = binder;

    /// <summary>The run's one tournament, made by its binder.</summary>
    private static readonly EngineLocal<AlliesChallengeSystem> _instance = new();
    public static AlliesChallengeSystem? Instance { get => _instance.Value; internal set => _instance.Value = value; }

    public AlliesChallengeBinder Binder { get; }
    public string PlacementID { get; } = "allies_challenge_catch";
    /// <summary>The player's team's place, 1 for first; 0 until first worked out, and never a win.</summary>
    public int PlayerTeamRank { get; private set; }
    public int RvScoreAmount { get; private set; } = 250;
    public bool RvEnabled { get; private set; } = true;
    public bool ShowEventOnGameStarted { get; private set; } = true;
    public int KillScore { get; private set; } = 10;
    public int HeadshotScore { get; private set; } = 10;
    public int OfflineScoreHourLimit { get; private set; } = 3;

    public bool IsEventIn24Hours
    {
        get
        {
            var now = SystemTimer.Now;
            return OperationStartTime > now && OperationStartTime - now <= TimeSpan.FromHours(24);
        }
    }
    public List<AlliesChallengeTeamData> teamList => Binder.teamList;
    public List<AlliesChallengePlayerData> playerTeamList => Binder.playerTeamList;
    public AlliesChallengeTeamData? PlayerTeam => teamList.Find(t => t.isReal);

    // ---- start-up ----

    protected override ContestRecordHead Restore(AlliesChallengeSaveData record)
    {
        Replace(playerTeamList, record.players);
        Replace(teamList, record.teams);
        Binder.rewardClaimList.Clear();
        Binder.rewardClaimList.AddRange(record.rewardClaimList ?? []);
        return new(record.lastScoreCalculateTime, record.operationStartTime, record.isCreated);
    }

    protected override (string? name, int iconID)? SavedPlayer => playerTeamList.Find(p => p.isReal) is { } self ? (self.name, self.iconID) : null;

    private static void Replace<T>(List<T> list, List<T>? saved) where T : class
    {
        list.Clear();
        list.AddRange((saved ?? []).Where(x => x != null));
    }

    protected override AlliesChallengeSaveData Record(ContestRecordHead head) => new()
    {
        lastScoreCalculateTime = head.lastScoreCalculateTime,
        operationStartTime = head.operationStartTime,
        isCreated = head.isCreated,
        teams = teamList,
        players = playerTeamList,
        rewardClaimList = Binder.rewardClaimList,
    };

    public override void LoadRemoteConfig()
    {
        if (_remote.Count > 0) return;
        _remote.Add(DVR.AlliesChallengeEnabled.Track(on => Binder.alliesChallengeEnabled.Value = on, true));
        _remote.Add(DVR.AlliesChallengeConfig.Track(text => ApplyRemoteText(text), true));
    }

    /// <summary>
    /// Takes "ALLIES_CHALLENGE_CONFIG" whole or not at all: a text that does not parse, names an unknown weekday or
    /// reward type, or breaks a range changes nothing, and no list is left half refilled.
    /// </summary>
    public bool ApplyRemoteText(string? text)
    {
        var data = EventJsonBinder.Bind<AlliesChallengeRemoteConfig>(text, null, out var error, d => d.Check(), _log);
        if (data == null)
        {
            _log.Error($"ALLIES_CHALLENGE_CONFIG is not used ({error}); the tournament keeps its settings");
            return false;
        }
        ApplyWindow(data.EventUnlockLevel, data.EventStartDay, data.EventStartHour, data.EventDuration);
        RvScoreAmount = data.RVScoreAmount;
        RvEnabled = data.RVEnabled;
        Binder.alliesChallengeShowEndOfLevel.Value = data.ShowEventPageAfterLevel;
        ShowEventOnGameStarted = data.ShowEventOnGameStarted;
        OfflineScoreHourLimit = data.OfflineScoreHourLimit;
        HeadshotScore = data.HeadshotScore;
        KillScore = data.KillScore;
        Binder.botDifficultyConfig.Clear();
        Binder.botDifficultyConfig.AddRange(data.OpponentsStats.Select(o => new AlliesChallengeTeamConfig
        {
            numberOfTeams = o.NumberOfTeams,
            scorePerLevelMin = o.MinScorePerLevel,
            scorePerLevelMax = o.MaxScorePerLevel,
            progressionPerHourMin = o.MinScorePerHour,
            progressionPerHourMax = o.MaxScorePerHour,
        }));
        Binder.teammateConfig.Clear();
        Binder.teammateConfig.AddRange(data.Allies.Select(a => new AlliesChallengeTeammateConfig
        {
            scorePerLevelMin = a.MinScorePerLevel,
            scorePerLevelMax = a.MaxScorePerLevel,
            minScorePerHour = a.MinScorePerHour,
            maxScorePerHour = a.MaxScorePerHour,
        }));
        Binder.rewards.Clear();
        Binder.rewards.AddRange(data.Rewards.Select(r => new AlliesChallengeProgressionRewardModel
        {
            score = r.RequiredScore,
            reward = new AlliesChallengeRewardModel { type = r.RewardType, key = r.RewardKey, amount = r.RewardAmount },
        }));
        return true;
    }

    /// <summary>Start-up: the window, the level handler, and while joined the time away (after 30 minutes) and the rank.</summary>
    public void Init(GameEvent? levelCompletedEvent)
    {
        CalculateNextOperationTime();
        if (_run.Count == 0 && levelCompletedEvent != null) _run.Add(levelCompletedEvent.Subscribe(OnLevelCompleted));
        if (!IsOperationCreated) return;
        if ((SystemTimer.Now - LastScoreCalculateTime).TotalMinutes > BotProgressionTimeIntervalInMinutes) BotProgression(SystemTimer.Now);
        // The rank is always worked out again, so a reloaded run never shows rank 0.
        CalculatePlayerTeamRank();
    }

    // ---- the run ----

    /// <summary>
    /// Joins with the team's name and avatar, only while the tournament is switched on and its window open (the
    /// window is tested again here); false when it was not joined. Rivals get a head start of at most the limit.
    /// </summary>
    public bool StartOperation(int teamAvatarID, string teamName)
    {
        if (!Enabled || !IsLive) return false;
        GenerateRewards();
        GenerateLeagueTeams(teamAvatarID, teamName);
        IsOperationCreated = true;
        var elapsed = SystemTimer.Now - OperationStartTime;
        double hours = Math.Min(Math.Max(0, elapsed.TotalHours), OfflineScoreHourLimit);
        SetBotTeamProgression(TimeSpan.FromHours(hours));
        CalculatePlayerTeamRank();
        return true;
    }

    private void GenerateRewards()
    {
        Binder.rewardClaimList.Clear();
        Binder.rewardClaimList.AddRange(Enumerable.Repeat(false, Binder.rewards.Count));
    }

    /// <summary>The player's team first, then the rivals filled into the buckets by their weights, in single precision.</summary>
    public void GenerateLeagueTeams(int teamAvatarID, string teamName)
    {
        LastScoreCalculateTime = SystemTimer.Now;
        teamList.Clear();
        int teamAmount = Binder.config.teamAmount;
        var names = EventRandom.Shuffle(Random, Binder.teamNames).Take(teamAmount - 1).ToList();
        teamList.Add(new AlliesChallengeTeamData { teamName = teamName, teamIconID = teamAvatarID, isReal = true });
        var buckets = Binder.botDifficultyConfig;
        float sum = buckets.Sum(b => Math.Max(0, b.numberOfTeams));
        int k = 0, i = 0;
        for (int n = 0; n < teamAmount - 1; n++)
        {
            teamList.Add(new AlliesChallengeTeamData
            {
                teamName = n < names.Count ? names[n] : $"Team {n + 1}",
                teamIconID = Random.Range(0, Math.Max(1, Binder.avatarCount() - 1)),
                difficultyIndex = Math.Min(k, Math.Max(0, buckets.Count - 1)),
            });
            float x = Math.Clamp(sum <= 0 ? 1f : buckets[Math.Min(k, buckets.Count - 1)].numberOfTeams / sum, 0f, 1f) * teamAmount;
            i++;
            if (x <= i)
            {
                k++;
                i = 0;
            }
        }
    }

    /// <summary>Draws the player's two teammates; the team-up page calls it on every search.</summary>
    public void GeneratePlayersTeam()
    {
        playerTeamList.Clear();
        var names = EventRandom.Shuffle(Random, Binder.teammateNames).Take(2).ToList();
        playerTeamList.Add(new AlliesChallengePlayerData { name = Binder.playerName.Value, iconID = Binder.playerAvatarID.Value, isReal = true });
        foreach (var name in names)
            playerTeamList.Add(new AlliesChallengePlayerData { name = name, iconID = Random.Range(0, Math.Max(1, Binder.avatarCount() - 1)) });
    }

    private AlliesChallengeTeamConfig Bucket(AlliesChallengeTeamData team) =>
        Binder.botDifficultyConfig[Math.Clamp(team.difficultyIndex, 0, Binder.botDifficultyConfig.Count - 1)];

    private AlliesChallengeTeammateConfig? Teammate(int j) => j < Binder.teammateConfig.Count ? Binder.teammateConfig[j] : null;

    private void SetBotTeamProgression(TimeSpan span)
    {
        if (Binder.botDifficultyConfig.Count == 0) return;
        foreach (var team in teamList)
        {
            if (team.isReal) continue;
            var b = Bucket(team);
            team.teamScore = Amounts.Add(team.teamScore, Math.Max(0, (int)(EventRandom.Range(Random, b.progressionPerHourMin, b.progressionPerHourMax) * (float)span.TotalHours)));
        }
    }

    /// <summary>The time away up to the window's end: rivals and teammates gain by the hour. A clock set back changes nothing.</summary>
    public void BotProgression(DateTime now)
    {
        var to = now >= OperationEndTime ? OperationEndTime : now;
        var span = to - LastScoreCalculateTime;
        if (span < TimeSpan.Zero) return;
        SetBotTeamProgression(span);
        int j = 0;
        foreach (var member in playerTeamList)
        {
            if (member.isReal) continue;
            if (Teammate(j++) is not { } t) continue;
            int gain = Math.Max(0, (int)(EventRandom.Range(Random, t.minScorePerHour, t.maxScorePerHour) * (float)span.TotalHours));
            AddToTeam(member, gain);
        }
        LastScoreCalculateTime = to;
    }

    private void AddToTeam(AlliesChallengePlayerData member, int points)
    {
        member.score = Amounts.Add(member.score, points);
        if (PlayerTeam is { } team) team.teamScore = Amounts.Add(team.teamScore, points);
    }

    /// <summary>Stable by team score, so the player's team (first in the list) wins every tie.</summary>
    public void CalculatePlayerTeamRank()
    {
        var ordered = OrderedTeams();
        PlayerTeamRank = ordered.FindIndex(t => t.isReal) + 1;
    }

    /// <summary>Every team by score, highest first; the tournament tab sorts before it takes its rows.</summary>
    public List<AlliesChallengeTeamData> OrderedTeams() =>
        teamList.Select((t, index) => (t, index)).OrderByDescending(x => x.t.teamScore).ThenBy(x => x.index).Select(x => x.t).ToList();

    /// <summary>The catch-up, saved with the tournament's record at once.</summary>
    public void AddCatchUpScore() => CommitGrant(() =>
    {
        if (playerTeamList.Find(p => p.isReal) is { } self) AddToTeam(self, RvScoreAmount);
        CalculatePlayerTeamRank();
    });

    /// <summary>A won level while joined and live: rivals and teammates gain their per-level points, the player what the level earned.</summary>
    public void OnLevelCompleted()
    {
        if (!Enabled || !IsLive || !IsOperationCreated) return;
        if (Binder.botDifficultyConfig.Count > 0)
            foreach (var team in teamList)
            {
                if (team.isReal) continue;
                var b = Bucket(team);
                team.teamScore = Amounts.Add(team.teamScore, Math.Max(0, (int)EventRandom.Range(Random, b.scorePerLevelMin, b.scorePerLevelMax)));
            }
        int j = 0;
        foreach (var member in playerTeamList)
        {
            if (member.isReal) continue;
            if (Teammate(j++) is not { } t) continue;
            AddToTeam(member, Math.Max(0, (int)EventRandom.Range(Random, t.scorePerLevelMin, t.scorePerLevelMax)));
        }
        if (playerTeamList.Find(p => p.isReal) is { } self) AddToTeam(self, Math.Max(0, Binder.alliesChallengeEarnScore.Value));
        CalculatePlayerTeamRank();
        int n = Store.GetInt(LevelAmountKey, 1);
        Track($"LeagueRankProgress:{PlayerTeamRank}:{n}");
        Store.SetInt(LevelAmountKey, n + 1);
        SaveLoadManager.CommitRecord(LevelAmountKey, _log);
        LastScoreCalculateTime = SystemTimer.Now;
    }

    /// <summary>Whether the strip's reward at <paramref name="index"/> was claimed; an entry the list lacks counts as unclaimed.</summary>
    public bool IsClaimed(int index) => index >= 0 && index < Binder.rewardClaimList.Count && Binder.rewardClaimList[index];

    /// <summary>
    /// Claims a reached tile of the strip in one commit with its grant; a tile claimed before, or not reached, pays
    /// nothing. The claim list grows when the strip has gained tiles since the run began.
    /// </summary>
    public bool ClaimProgressReward(int index, Action<AlliesChallengeRewardModel> grant)
    {
        if (index < 0 || index >= Binder.rewards.Count || IsClaimed(index)) return false;
        var model = Binder.rewards[index];
        if ((PlayerTeam?.teamScore ?? 0) < model.score) return false;
        return CommitGrant(() =>
        {
            while (Binder.rewardClaimList.Count <= index) Binder.rewardClaimList.Add(false);
            Binder.rewardClaimList[index] = true;
            grant(model.reward);
        });
    }

    /// <summary>
    /// The end panel's claim in one commit: ranks 1–3 win the reward weapon, or the alternative crate when it is owned
    /// or unknown; the run is closed in the same commit. Returns what was paid: the weapon key, the crate key, or null.
    /// </summary>
    public string? ClaimRankReward(Func<string, bool> ownsOrUnknown, Action<string> addWeapon, Action<string> rollChest)
    {
        if (!IsOperationCreated) return null;
        int rank = PlayerTeamRank;
        string? paid = null;
        CommitGrant(() =>
        {
            EndOperation();
            if (rank is >= 1 and <= 3)
            {
                var weapon = Binder.config.rewardWeaponKey;
                if (ownsOrUnknown(weapon))
                {
                    paid = Binder.config.alternativeRewardChestKey;
                    rollChest(paid);
                }
                else
                {
                    paid = weapon;
                    addWeapon(weapon);
                }
            }
        });
        return paid;
    }

    /// <summary>Closes the player's run and finds the next window; the lists stay until the next join.</summary>
    public void EndOperation()
    {
        Track($"LeaguePosition:{PlayerTeamRank}:{Store.GetInt(LevelAmountKey, 1)}");
        IsOperationCreated = false;
        CalculateNextOperationTime();
    }

    public override void Dispose()
    {
        base.Dispose();
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
