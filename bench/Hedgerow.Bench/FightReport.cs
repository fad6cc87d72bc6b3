/*
 * Puts the state of a fight into one line of text, which MissionDriver asks for when a mission
 * runs out of time. Describe goes from the loaded level to its current step and that step's
 * targets, and returns early when there is no step controller to read. The weapons and supplies
 * come from Weapons and each position from Place. Numbers are written with the invariant culture,
 * so a report reads the same on every machine.
 */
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
    /// <summary>
    /// The mission is zero-based and printed one higher, so 11 reads "mission 12".
    /// </summary>
    public static string Describe(Hedgerow.Game.Login.GameSystems systems, int mission)
    {
        var rules = systems.ChapterRules;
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
        // Steps are shown from 1. A 0 means no current step, or one missing from the list, since
        // IndexOf then gives -1.
        int step = steps.CurrentStep == null ? 0 : steps.Steps.IndexOf(steps.CurrentStep) + 1;
        text.Append(CultureInfo.InvariantCulture, $": step {step} of {steps.Steps.Count}");
        if (steps.CurrentStep is { IsCompleted: true }) text.Append(" (done)");
        // A world left slowed (bullet time, a kill's slow motion) is part of where the fight stands.
        float scale = Hedgerow.Engine.Timing.Time.timeScale;
        if (scale != 1f) text.Append(CultureInfo.InvariantCulture, $", time scale {scale:0.###}");
        if (PlayerController.Instance is { IsDestroyed: false } player)
        {
            var v = player.variables;
            text.Append(CultureInfo.InvariantCulture,
                $"; player {v.characterState.Value} at {Place(player.transform.position)}, health {v.playerHealth.Value}/{v.basePlayerHealth.Value}, rounds {v.bulletCount.Value}");
            text.Append(Weapons(systems));
        }
        else text.Append("; no player");
        var targets = steps.CurrentStep?.Targets;
        int alive = 0;
        // Enemies are gathered apart because their count, known only after the loop, is written
        // before them.
        var enemies = new StringBuilder();
        for (int i = 0; targets != null && i < targets.Count; i++)
        {
            var enemy = targets[i];
            if (enemy == null || enemy.IsDestroyed || enemy.IsDead) continue;
            var receiver = enemy.GetComponent<DamageReceiver>();
            // Only a receiver that reports death drops the enemy. One without a receiver is still
            // counted, and its own health is printed instead.
            if (receiver is { IsAlive: false }) continue;
            alive++;
            string state = enemy.GetComponent<EnemyAIController>() is { } brain ? brain.State.ToString() : "?";
            enemies.Append(CultureInfo.InvariantCulture,
                $"; {enemy.name} at {Place(enemy.transform.position)}, health {receiver?.health.Value ?? enemy.health.Value}, {state}");
        }
        text.Append(CultureInfo.InvariantCulture, $"; {alive} enemies alive").Append(enemies);
        return text.ToString();
    }

    // The weapons in hand and their upgrades, with what is left to spend: how well armed the player came.
    private static string Weapons(Hedgerow.Game.Login.GameSystems systems)
    {
        var weapons = systems.WeaponSystem;
        var text = new StringBuilder();
        foreach (var key in new[] { weapons.currentRifleKey.Value, weapons.currentSniperKey.Value, weapons.currentMachineGunKey.Value })
        {
            // A key without weapon info is skipped. The prefix depends on the text being empty, so
            // the first weapon actually written opens the list, whichever slot it is in.
            if (weapons.GetWeaponInfo(key) is not { } info) continue;
            text.Append(CultureInfo.InvariantCulture, $"{(text.Length == 0 ? "; weapons " : ", ")}{key} level {info.level} (damage {weapons.GetStats(key).damage})");
        }
        text.Append(CultureInfo.InvariantCulture, $", money {systems.Variables.money.Value}, grenades {systems.Consumables.grenadeAmount.Value}, medkits {systems.Consumables.medKitAmount.Value}");
        return text.ToString();
    }

    private static string Place(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:F2}, {p.Y:F2}, {p.Z:F2})");
}
