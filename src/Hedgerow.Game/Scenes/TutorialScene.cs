/*
 * Turns the training level's table into a playable scene in two stages. Load reads the table and
 * registers the dummy with the engine's resources; Build then takes the data Load returned, lays
 * out the chapter's scene and the level, and attaches the tutorial's components. Build cannot
 * follow a Load that gave null.
 */
using Hedgerow.Engine.Logging;
using Hedgerow.Game.Login;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Tutorials;

namespace Hedgerow.Game.Scenes;

/// <summary>"Tutorial": the training camp with its dummies, built from "Tutorial/training_level.json".</summary>
public static class TutorialScene
{
    /// <summary>Reads the training level and registers its dummy; null (logged) when the table is broken, and then no scene is registered.</summary>
    public static TrainingLevelData? Load(GameSystems systems)
    {
        var errors = new List<string>();
        var data = ContentReader.Read<TrainingLevelData>(Engine.Engine.Current.Resources, TrainingLevelData.Path, errors);
        if (data == null)
        {
            Logger.For(nameof(TutorialScene)).Error($"The training level cannot be built ({string.Join("; ", errors)}); new players start with mission 0");
            return null;
        }
        // Reached only with a readable table, so a failed load leaves no dummy registered. The
        // mission index is handed over as the variable itself, not as a number read here.
        TrainingDummyBuilder.Register(Engine.Engine.Current.Resources, systems.Variables.currentMissionIndex, data.dummyTurnDelay);
        return data;
    }

    public static void Build(TrainingLevelData data, GameSystems systems)
    {
        ChapterScene.Build(data.chapterKey);
        var root = LevelBuilder.Build(data.level, [data.DummyConfig()], null, systems.WeaponSystem);
        root.AddComponent<TutorialLevelController>();
        var steps = root.GetComponentsInChildren<LevelManagement.LevelStep>();
        // sniperStep is a zero-based index into the steps found under the root: with 3 steps, 0 to
        // 2 are accepted, while -1 or 3 only logs the warning and keeps the level.
        if (data.sniperStep >= 0 && data.sniperStep < steps.Length) steps[data.sniperStep].gameObject.AddComponent<SniperTutorialStep>();
        else Logger.For(nameof(TutorialScene)).Warning($"The training level has no step {data.sniperStep} for the sniper; it is fought with the rifle");
    }
}
