using Hedgerow.Engine.Objects;
using Hedgerow.Game.Player;
using Hedgerow.Game.Scenes;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Tutorials;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Tests.LevelManagement;

/// <summary>Every shipped level, the training included: from each cover the player sees the heads he is to shoot, within the view's turn.</summary>
public sealed class CoverSightTests
{
    // A target this far inside the turn limit is reached without pressing against it.
    private const float YawMargin = 8f;
    private const float PitchMargin = 5f;

    // Covers from which a later cover's wall still stands before a target's head: their enemies' cover points are to
    // be moved. The list may only shrink.
    private static readonly HashSet<(string Level, int Step, int Cover)> HiddenByALaterWall =
    [
    ];

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string> { TrainingLevelData.Path };
        var dir = Path.Combine(AppContext.BaseDirectory, "Content", "Levels");
        foreach (var file in Directory.GetFiles(dir, "*.json").OrderBy(f => f, StringComparer.Ordinal)) data.Add("Levels/" + Path.GetFileName(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void FromEveryCover_EachTargetsHeadIsInSight_AndInsideTheTurn(string level)
    {
        using var game = new GameTestEngine(shippedContent: true);
        var systems = GameScenes.Register(new GameBootOptions());
        WeaponObjects.Register(systems.WeaponSystem.weaponModels);
        // A new player's mounted gun, as the first load gives it: the stations show its model.
        systems.WeaponSystem.currentMachineGunKey.Value = systems.WeaponSystem.weaponModels.First(m => m.type == WeaponType.MachineGun).key;
        var root = Build(level, systems);
        game.RunFrames(1);
        var v = PlayerVariables.Current;
        var sights = new CoverSightLines().Measure(root, game.RunFrames);

        Assert.NotEmpty(sights);
        var faults = new List<string>();
        var stillHidden = new HashSet<(string, int, int)>();
        foreach (var sight in sights)
        {
            var limits = sight.MountedGun ? v.machineGunAngleLimits.Value : v.angleLimits.Value;
            bool known = HiddenByALaterWall.Contains((level, sight.Step + 1, sight.Cover + 1)) && sight.BlockedBy?.StartsWith("the level: Wall") == true;
            if (known) stillHidden.Add((level, sight.Step + 1, sight.Cover + 1));
            if (sight.BlockedBy != null && !known) faults.Add(sight.ToString());
            else if (MathF.Abs(sight.Yaw) > limits.X - YawMargin || MathF.Abs(sight.Pitch) > limits.Y - PitchMargin)
                faults.Add(sight + $": outside the turn of ±{limits.X - YawMargin}° and ±{limits.Y - PitchMargin}");
        }
        foreach (var entry in HiddenByALaterWall)
            if (entry.Level == level && !stillHidden.Contains(entry)) faults.Add($"step {entry.Step} cover {entry.Cover} sees all its targets now: take it off the list");
        Assert.True(faults.Count == 0, $"{level}:\n" + string.Join("\n", faults));
    }

    private static GameObject Build(string level, Hedgerow.Game.Login.GameSystems systems)
    {
        if (level == TrainingLevelData.Path)
        {
            var training = TutorialScene.Load(systems)!;
            return LevelBuilder.Build(training.level, [training.DummyConfig()], null, systems.WeaponSystem);
        }
        return LevelBuilder.Build(systems.Content.Chapters.Levels[level], systems.Content.Enemies, null, systems.WeaponSystem);
    }
}
