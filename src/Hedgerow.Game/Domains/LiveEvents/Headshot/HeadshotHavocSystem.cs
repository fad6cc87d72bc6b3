using Hedgerow.Engine;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.ABTest;
using Hedgerow.Game.Chest;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.LiveEvents.Headshot;

/// <summary>
/// The weekly headshot contest (Vizadare Revur): in its window the player and four rivals count headshot kills;
/// rivals gain per level and per hour away, balanced against the player; ranks 1–3 win their rank's crate.
/// Saves "headshot_havoc_save".
/// </summary>
public sealed class HeadshotHavocSystem : ContestEventSystem<HeadshotHavocSaveData>
{
    public const string SaveKey = "headshot_havoc_save";
    public const string Prefix = "HSEvent:";
    public const int BotBalancePeriodInHours = 6;
    public const float NumberedRivalShare = 0.3f;

    internal HeadshotHavocSystem(HeadshotHavocBinder binder, IRandomSource? random)
        : base(SaveKey, Prefix, "headshot contest", binder, binder.headshotHavocEnabled,
            random, DayOfWeek.Wednesday, 9, 24) => Binder = binder;

    /// <summary>The run's one contest, made by its binder.</summary>
    private static readonly EngineLocal<HeadshotHavocSystem> _instance = new();
    public static HeadshotHavocSystem? Instance { get => _instance.Value; internal set => _instance.Value = value; }

    public HeadshotHavocBinder Binder { get; }
    public List<HeadshotHavocPlayerData> playerList => Binder.playerList;
    public int BotBalanceCounter { get; private set; }

    /// <summary>The opening day, before the window opens.</summary>
    public bool IsPrepareState => !IsLive && OperationStartTime.DayOfWeek == SystemTimer.Now.DayOfWeek;

    // ---- start-up ----

    protected override ContestRecordHead Restore(HeadshotHavocSaveData record)
    {
        playerList.Clear();
        playerList.AddRange((record.players ?? []).Where(p => p != null));
        BotBalanceCounter = Math.Max(0, record.botBalanceCounter);
        Binder.tempProgressionData.Clear();
        return new(record.lastScoreCalculateTime, record.operationStartTime, record.isCreated);
    }

    protected override (string? name, int iconID)? SavedPlayer => playerList.Find(p => p.isReal) is { } self ? (self.name, self.iconID) : null;

    protected override HeadshotHavocSaveData Record(ContestRecordHead head) => new()
    {
        lastScoreCalculateTime = head.lastScoreCalculateTime,
        players = playerList,
        operationStartTime = head.operationStartTime,
        isCreated = head.isCreated,
        botBalanceCounter = BotBalanceCounter,
    };

    public override void LoadRemoteConfig()
    {
        if (_remote.Count > 0) return;
        _remote.Add(DVR.HeadshotEventEnable.Track(on => Binder.headshotHavocEnabled.Value = on, true));
        _remote.Add(DVR.HeadshotChallengeScreenAfterEndOfLevel.Track(on => Binder.headshotHavocShowEndOfLevel.Value = on, true));
        _remote.Add(DVR.HeadshotEventConfigs.Track(text => ApplyRemoteText(text), true));
    }

    /// <summary>
    /// Takes "HEADSHOT_EVENT_CONFIGS" whole or not at all: the window, the rivals' stats and the rank crates' contents.
    /// A text that does not parse, names an unknown weekday or breaks a range changes nothing.
    /// </summary>
    public bool ApplyRemoteText(string? text)
    {
        var data = EventJsonBinder.Bind<HeadshotHavocRemoteConfig>(text, null, out var error,
            d => d.Check(Binder.botConfigList.Count, Binder.config.rewards.Count), _log);
        if (data == null)
        {
            _log.Error($"HEADSHOT_EVENT_CONFIGS is not used ({error}); the contest keeps its settings");
            return false;
        }
        ApplyWindow(data.EventUnlockLevel, data.EventStartDay, data.EventStartHour, data.EventDuration);
        for (int k = 0; k < data.OpponentsStats.Count; k++)
        {
            var o = data.OpponentsStats[k];
            Binder.botConfigList[k] = new HeadshotHavocBotConfig
            {
                headshotPerLevelMin = o.MinHeadshotsPerLevel,
                headshotPerLevelMax = o.MaxHeadshotsPerLevel,
                progressionPerHourMin = o.MinHeadshotsPerHour,
                progressionPerHourMax = o.MaxHeadshotsPerHour,
                variation = o.Variation,
                differenceThreshold = o.DifferenceThreshold,
                minDifferenceIncrement = o.MinDifferenceIncrement,
                maxDifferenceIncrement = o.MaxDifferenceIncrement,
            };
        }
        for (int k = 0; k < Binder.config.rewards.Count && k < data.Rewards.Count; k++)
        {
            var model = Binder.chestConfig.models.Find(m => m.key == Binder.config.rewards[k]);
            if (model == null) continue;
            var r = data.Rewards[k];
            model.useFixResult = false;
            model.minMoney = model.maxMoney = r.CoinReward;
            model.minGold = model.maxGold = r.GoldReward;
            model.cardCount = r.WeaponCard;
            model.maxConsumableCardCount = r.GrenadeReward;
            // Every consumable slot rolls a grenade on the crates' 0..200 scale.
            model.grenadePercent = ChestSystem.ConsumableScale;
        }
        return true;
    }

    /// <summary>Start-up: the window, the level handler, the time away while joined, the profile.</summary>
    public void Init(GameEvent? levelCompletedEvent)
    {
        CalculateNextOperationTime();
        if (_run.Count == 0)
        {
            if (levelCompletedEvent != null) _run.Add(levelCompletedEvent.Subscribe(OnLevelCompleted));
            _run.Add(Binder.playerAvatarID.Subscribe(id => { if (IsLive && playerList.Find(p => p.isReal) is { } self) self.iconID = id; }));
            _run.Add(Binder.playerName.Subscribe(name => { if (IsLive && playerList.Find(p => p.isReal) is { } self) self.name = name; }));
        }
        if (IsOperationCreated)
        {
            BotProgression(SystemTimer.Now);
            Binder.tempProgressionData.Clear();
            Binder.tempProgressionData.AddRange(Enumerable.Repeat(0f, HeadshotHavocContent.Slots));
            Binder.tempHeadshotData.Clear();
            Binder.tempHeadshotData.AddRange(Enumerable.Repeat(0, HeadshotHavocContent.Slots));
        }
    }

    // ---- the run ----

    public void StartOperation()
    {
        GeneratePlayers();
        IsOperationCreated = true;
        Track("EventOpened");
    }

    /// <summary>Closes the player's run and finds the next window; the list stays until the next join.</summary>
    public void EndOperation()
    {
        IsOperationCreated = false;
        CalculateNextOperationTime();
    }

    private void GeneratePlayers()
    {
        LastScoreCalculateTime = SystemTimer.Now;
        Binder.tempProgressionData.Clear();
        Binder.tempHeadshotData.Clear();
        playerList.Clear();
        int rivals = Math.Max(0, Binder.config.playerAmount - 1);
        int k = 0;
        foreach (var name in EventRandom.Shuffle(Random, Binder.rivalNames).Take(rivals))
        {
            var bot = Binder.botConfigList[Math.Min(k++, Binder.botConfigList.Count - 1)];
            playerList.Add(new HeadshotHavocPlayerData
            {
                name = EventRandom.Range(Random, 0f, 1f) > NumberedRivalShare ? name : EventNames.NumberedName(Random),
                iconID = Random.Range(0, Math.Max(1, Binder.avatarCount())),
                minHeadshotsPerHour = bot.progressionPerHourMin,
                maxHeadshotsPerHour = bot.progressionPerHourMax,
            });
        }
        playerList.Insert(playerList.Count / 2, new HeadshotHavocPlayerData
        {
            name = Binder.playerName.Value,
            iconID = Binder.playerAvatarID.Value,
            isReal = true,
        });
    }

    /// <summary>A completed level: each rival gains its per-level headshots (the player's come from the level's counter).</summary>
    public void OnLevelCompleted()
    {
        if (!Enabled || !IsLive) return;
        int k = 0;
        foreach (var rival in playerList)
        {
            if (rival.isReal) continue;
            var bot = Binder.botConfigList[Math.Min(k++, Binder.botConfigList.Count - 1)];
            rival.headshotAmount += (int)EventRandom.Range(Random, bot.headshotPerLevelMin, bot.headshotPerLevelMax);
        }
        LastScoreCalculateTime = SystemTimer.Now;
    }

    /// <summary>The player's headshot kills in a level, added while joined and live.</summary>
    public void AddPlayerHeadshots(int amount)
    {
        if (amount <= 0 || !IsOperationCreated || playerList.Find(p => p.isReal) is not { } self) return;
        self.headshotAmount = Amounts.Add(self.headshotAmount, amount);
    }

    /// <summary>
    /// The rivals' headshots for the time away, up to the window's end; balanced first when the last calculation was
    /// after six in the morning. A clock set back changes nothing.
    /// </summary>
    public void BotProgression(DateTime now)
    {
        var to = now >= OperationEndTime ? OperationEndTime : now;
        var span = to - LastScoreCalculateTime;
        if (span < TimeSpan.Zero) return;
        bool late = LastScoreCalculateTime.Hour > BotBalancePeriodInHours;
        if (late) BalanceBots();
        int k = 0;
        foreach (var rival in playerList)
        {
            if (rival.isReal) continue;
            var bot = Binder.botConfigList[Math.Min(k++, Binder.botConfigList.Count - 1)];
            float rate = EventRandom.Range(Random, rival.minHeadshotsPerHour, rival.maxHeadshotsPerHour) + bot.variation;
            rival.headshotAmount += Math.Max(0, (int)(rate * (float)span.TotalHours));
        }
        if (late)
        {
            var ordered = GetOrderedPlayerList();
            for (int i = 0; i < playerList.Count; i++)
            {
                int rank = ordered.IndexOf(playerList[i]) + 1;
                Track(playerList[i].isReal ? $"TempRank:Player:{rank}" : $"TempRank:Bot{i}:{rank}");
            }
        }
        LastScoreCalculateTime = to;
    }

    /// <summary>A rival far behind the player speeds up, one far ahead slows down; rates never go below 0.</summary>
    public void BalanceBots()
    {
        BotBalanceCounter++;
        if (playerList.Find(p => p.isReal) is not { } self) return;
        int k = 0;
        foreach (var rival in playerList)
        {
            if (rival.isReal) continue;
            var bot = Binder.botConfigList[Math.Min(k++, Binder.botConfigList.Count - 1)];
            float gap = self.headshotAmount - rival.headshotAmount;
            float sign = gap > bot.differenceThreshold ? 1f : gap < -bot.differenceThreshold ? -1f : 0f;
            rival.minHeadshotsPerHour = Math.Max(0f, rival.minHeadshotsPerHour + sign * bot.minDifferenceIncrement);
            rival.maxHeadshotsPerHour = Math.Max(0f, rival.maxHeadshotsPerHour + sign * bot.maxDifferenceIncrement);
        }
    }

    /// <summary>Whether a watched catch-up ad may still pay: the player's run is joined and its window open.</summary>
    public bool CanCatchUp => IsOperationCreated && IsLive;

    /// <summary>The catch-up ad's grant, checked and committed here: false (nothing changes) once the run is over.</summary>
    public bool TryCatchUp()
    {
        if (!CanCatchUp) return false;
        JumpPlayerToFirst();
        return true;
    }

    /// <summary>The catch-up, saved with the contest's record at once: the player draws level with the leader.</summary>
    public void JumpPlayerToFirst() => CommitGrant(() =>
    {
        if (playerList.Find(p => p.isReal) is { } self) self.headshotAmount = playerList.Max(p => p.headshotAmount);
    });

    /// <summary>
    /// The end panel's claim in one commit: the rank's crate rolled and credited and the run closed, so a crash before
    /// the next save neither pays twice nor loses the crate. Ranks 4 and 5, or no rank, pay nothing.
    /// </summary>
    public (string key, IChestRewardData[]? rewards)? ClaimRankReward(Func<string, (string key, IChestRewardData[]? rewards)> rollChest)
    {
        if (!IsOperationCreated) return null;
        int rank = GetRealPlayerOrder();
        string? key = rank is >= 1 and <= 3 && rank <= Binder.config.rewards.Count ? GetRewardKey(rank) : null;
        (string key, IChestRewardData[]? rewards)? paid = null;
        CommitGrant(() =>
        {
            EndOperation();
            if (key != null) paid = rollChest(key);
        });
        return paid;
    }

    /// <summary>The players by headshots, the player first among equals, otherwise in list order.</summary>
    public List<HeadshotHavocPlayerData> GetOrderedPlayerList() =>
        playerList.Select((p, index) => (p, index)).OrderByDescending(x => x.p.headshotAmount).ThenBy(x => x.p.isReal ? 0 : 1)
            .ThenBy(x => x.index).Select(x => x.p).ToList();

    public int GetRealPlayerOrder() => GetOrderedPlayerList().FindIndex(p => p.isReal) + 1;

    public string GetRewardKey(int order) => Binder.config.rewards[order - 1];

    public override void Dispose()
    {
        base.Dispose();
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
