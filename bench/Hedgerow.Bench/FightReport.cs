using System.Globalization;
using System.Numerics;
using System.Text;
using Hedgerow.Game.AI;
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.Player;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Bench;

/// <summary>Where a fight stands, in one line: the level, its step, the player's state and the enemies still alive.</summary>
public static class FightReport
{
    public static string Describe(ChapterRules? rules, int mission)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"mission {mission + 1}");
        if (rules != null) text.Append(CultureInfo.InvariantCulture, $" ({rules.GetLevelConfig(rules.GetLevelInfo(mission)).levelPath})");
        var chapters = ChapterManager.Instance;
        var level = chapters is { IsLevelLoaded: true } ? chapters.CurrentLevelController : null;
        if (level?.StepController is not { } steps)
        {
            text.Append(": no level is loaded");
            return text.ToString();
        }
        text.Append(CultureInfo.InvariantCulture, $": step {steps.CurrentStepIndex + 1} of {steps.Steps.Count}");
        if (PlayerController.Instance is { IsDestroyed: false } player)
        {
            var v = player.variables;
            text.Append(CultureInfo.InvariantCulture,
                $"; player {v.characterState.Value} at {Place(player.transform.position)}, health {v.playerHealth.Value}/{v.basePlayerHealth.Value}, rounds {v.bulletCount.Value}");
        }
        else text.Append("; no player");
        var targets = steps.CurrentStep?.Targets;
        int alive = 0;
        var enemies = new StringBuilder();
        for (int i = 0; targets != null && i < targets.Count; i++)
        {
            var enemy = targets[i];
            if (enemy == null || enemy.IsDestroyed || enemy.IsDead) continue;
            var receiver = enemy.GetComponent<DamageReceiver>();
            if (receiver is { IsAlive: false }) continue;
            alive++;
            string state = enemy.GetComponent<EnemyAIController>() is { } brain ? brain.State.ToString() : "?";
            enemies.Append(CultureInfo.InvariantCulture,
                $"; {enemy.name} at {Place(enemy.transform.position)}, health {receiver?.health.Value ?? enemy.health.Value}, {state}");
        }
        text.Append(CultureInfo.InvariantCulture, $"; {alive} enemies alive").Append(enemies);
        return text.ToString();
    }

    private static string Place(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:F2}, {p.Y:F2}, {p.Z:F2})");
}
