using System.Collections;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.RewardCalculation;

namespace Hedgerow.Game.Upsell;

/// <summary>
/// The pages a pop-up step opens. Each returns the routine that runs until its page has closed, or null when that
/// page is not part of the game yet (the step is then skipped).
/// </summary>
public interface IProgressionSteps
{
    /// <summary>Rolls, credits and shows a crate; <paramref name="afterLevel"/>: the menu is back, so its bar may show when the crate closes.</summary>
    IEnumerator? Crate(string chestKey, bool afterLevel);
    IEnumerator? ElementalBullet();
    IEnumerator? SpecialBullet(int bulletType);
    IEnumerator? TryWeapon();
}

/// <summary>None of the step pages exist yet: every step is skipped.</summary>
public sealed class MissingProgressionSteps : IProgressionSteps
{
    public IEnumerator? Crate(string chestKey, bool afterLevel) => null;
    public IEnumerator? ElementalBullet() => null;
    public IEnumerator? SpecialBullet(int bulletType) => null;
    public IEnumerator? TryWeapon() => null;
}

/// <summary>Runs the pop-up steps that "PROGRESSION_CONFIG" ties to the mission about to start or just won.</summary>
public sealed class ProgressionManager
{
    private readonly Logger _log = Logger.For<ProgressionManager>();

    public ProgressionManager(ProgressionConfig progressionConfig, IntVariable currentMissionIndex, IProgressionSteps? steps = null)
    {
        this.progressionConfig = progressionConfig;
        this.currentMissionIndex = currentMissionIndex;
        this.steps = steps ?? new MissingProgressionSteps();
    }

    public ProgressionConfig progressionConfig;
    public IntVariable currentMissionIndex;
    public BoolVariable elementalBulletEnabled = new(false, "elementalBulletEnabled");
    public IProgressionSteps steps;

    public int BeforeCount { get; private set; }
    public int AfterCount { get; private set; }
    /// <summary>The steps run so far, in order, with the side they ran on; read by tests and the developer.</summary>
    public List<string> Shown { get; } = new();

    public IEnumerator BeforeLevelProgression()
    {
        BeforeCount++;
        foreach (var list in Match(progressionConfig.RemoteConfig, currentMissionIndex.Value, beforeLevel: true))
            yield return ShowSteps(list, afterLevel: false);
    }

    /// <summary>After a won level, when the counter has already moved on to the next mission.</summary>
    public IEnumerator AfterLevelProgression()
    {
        AfterCount++;
        foreach (var list in Match(progressionConfig.RemoteConfig, currentMissionIndex.Value - 1, beforeLevel: false))
            yield return ShowSteps(list, afterLevel: true);
    }

    /// <summary>The step lists of a mission in the order they run: the first exact entry, then every matching loop entry.</summary>
    public static List<List<string>> Match(ProgressionRemoteConfig config, int missionIndex, bool beforeLevel)
    {
        var result = new List<List<string>>();
        foreach (var entry in config.ProgressionEvents)
        {
            if (entry.LevelIndex != missionIndex) continue;
            if ((beforeLevel ? entry.LevelStart : entry.LevelEnd) is { } list) result.Add(list);
            break;
        }
        foreach (var loop in config.LoopProgressionEvents)
        {
            if ((beforeLevel ? loop.LevelStart : loop.LevelEnd) is not { } list) continue;
            if (LoopMatches(loop.StartLevelIndex, loop.RepeatLevelCount, missionIndex)) result.Add(list);
        }
        return result;
    }

    public static bool LoopMatches(int startLevelIndex, int repeatLevelCount, int missionIndex)
    {
        long d = (long)missionIndex - startLevelIndex;
        if (d < 0) return false;
        return repeatLevelCount switch
        {
            0 => d == 0,
            -1 => true,
            // Any other negative count repeats every |r| missions, as the remainder of d ≥ 0 does.
            _ => d % repeatLevelCount == 0,
        };
    }

    private IEnumerator ShowSteps(List<string> stepList, bool afterLevel)
    {
        foreach (var step in stepList.ToArray())
        {
            if (string.IsNullOrEmpty(step)) continue;
            IEnumerator? routine;
            string what;
            if (step.Contains("Bullets", StringComparison.Ordinal))
            {
                what = "bullet page";
                routine = ShowBulletUpsell(step);
            }
            else if (step.Contains("Crate", StringComparison.Ordinal))
            {
                what = "crate";
                if (!IsSafeKey(step))
                {
                    _log.Warning($"Pop-up step \"{step}\" is not a crate key; it is skipped");
                    continue;
                }
                yield return new WaitForSeconds(0.5f);
                routine = steps.Crate(step, afterLevel);
            }
            else if (step.Contains("ElementalBullet", StringComparison.Ordinal))
            {
                what = "elemental bullet page";
                routine = steps.ElementalBullet();
            }
            else if (step.Contains("TryWeaponUpsell", StringComparison.Ordinal))
            {
                what = "try-a-weapon panel";
                routine = steps.TryWeapon();
            }
            else
            {
                _log.Info($"Pop-up step \"{step}\" names no known page; it is skipped");
                continue;
            }
            if (routine == null)
            {
                _log.Info($"Pop-up step \"{step}\": the {what} is not part of the game yet; the step is skipped");
                continue;
            }
            Shown.Add((afterLevel ? "after:" : "before:") + step);
            yield return routine;
        }
    }

    private IEnumerator? ShowBulletUpsell(string key)
    {
        if (elementalBulletEnabled.Value) return steps.ElementalBullet();
        int type = key.Contains("RapidFire", StringComparison.Ordinal) ? 2 : key.Contains("Explosive", StringComparison.Ordinal) ? 1 : 0;
        return steps.SpecialBullet(type);
    }

    // Step names are remote text that become resource keys: keep them to plain names.
    private static bool IsSafeKey(string key)
    {
        if (key.Length > 100 || key.Contains("..", StringComparison.Ordinal)) return false;
        foreach (char c in key)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-')) return false;
        return true;
    }
}
