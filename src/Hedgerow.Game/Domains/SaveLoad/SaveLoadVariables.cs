using Hedgerow.Engine.Variables;

namespace Hedgerow.Game.SaveLoad;

/// <summary>The shared variables behind the hub's own records: the live state every save reads afresh.</summary>
public sealed class SaveLoadVariables
{
    public BoolVariable isMusicOn { get; } = new(true, "isMusicOn");
    public BoolVariable isSoundOn { get; } = new(true, "isSoundOn");
    public BoolVariable isVibrationOn { get; } = new(true, "isVibrationOn");
    public FloatVariable aimSensitivity { get; } = new(1f, "aimSensitivity");
    public BoolVariable isPowerSaveModeOn { get; } = new(false, "isPowerSaveModeOn");

    public IntVariable money { get; } = new(0, "money");
    public IntVariable goldCurrency { get; } = new(0, "goldCurrency");
    public IntVariable reviveKitAmount { get; } = new(0, "reviveKitAmount");
    public IntVariable grenadeAmount { get; } = new(0, "grenadeAmount");
    public IntVariable playerAvatarID { get; } = new(0, "playerAvatarID");
    public StringVariable playerName { get; } = new("", "playerName");

    public IntVariable completedMissionCount { get; } = new(0, "completedMissionCount");
    public IntVariable currentMissionIndex { get; } = new(0, "currentMissionIndex");

    public BoolVariable hasSpecialBulletTutorial { get; } = new(true, "hasSpecialBulletTutorial");
    public BoolVariable hasElementalBulletTutorial { get; } = new(true, "hasElementalBulletTutorial");
    public BoolVariable isTrainingCompleted { get; } = new(false, "isTrainingCompleted");
    /// <summary>The aim hint of the first levels is still to be shown in this run (not saved).</summary>
    public BoolVariable hasAimTutorial { get; } = new(true, "hasAimTutorial");
}
