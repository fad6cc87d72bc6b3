using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.ABTest;
using Hedgerow.Game.ChapterManagement;
using Newtonsoft.Json.Linq;
using TeskDunmo.Facade;

namespace Hedgerow.Game.Result;

/// <summary>
/// Stands in for the result panel of a won mission: it credits the level reward ("KillReward" of
/// "LEVEL_REWARD_CONFIG") and closes itself after a moment; the wheel and its ad come with the real panel.
/// </summary>
public sealed class ResultPanel
{
    public const int DefaultLevelReward = 200;

    private readonly IntVariable _money;
    private readonly Func<string> _rewardConfig;
    private readonly Logger _log = Logger.For<ResultPanel>();
    private float _closeAt = float.NegativeInfinity;

    /// <param name="rewardConfig">The remote reward text; the built-in one when not given.</param>
    public ResultPanel(IntVariable money, Func<string>? rewardConfig = null)
    {
        _money = money;
        _rewardConfig = rewardConfig ?? (() => DVR.LevelRewardConfig.Value);
    }

    /// <summary>Seconds the stand-in stays open (unscaled).</summary>
    public float showSeconds = 1f;

    public bool IsVisible => Time.unscaledTime < _closeAt;
    public int ShowCount { get; private set; }
    public LevelInfo LastLevelInfo { get; private set; }

    public void Show(LevelInfo levelInfo, EventId? levelCompleteEventId)
    {
        ShowCount++;
        LastLevelInfo = levelInfo;
        int reward = LevelReward();
        _money.Value += reward;
        _log.Info($"Mission won: +{reward} money");
        _closeAt = Time.unscaledTime + showSeconds;
    }

    private int LevelReward()
    {
        var text = _rewardConfig();
        try
        {
            if (JToken.Parse(text) is JObject o && o["KillReward"] is { Type: JTokenType.Integer } v && (int)v >= 0) return (int)v;
            _log.Error($"LEVEL_REWARD_CONFIG has no usable \"KillReward\"; the reward is {DefaultLevelReward}");
        }
        catch (Exception e) when (e is Newtonsoft.Json.JsonException or OverflowException)
        {
            _log.Error($"LEVEL_REWARD_CONFIG could not be read ({e.Message}); the reward is {DefaultLevelReward}");
        }
        return DefaultLevelReward;
    }
}
