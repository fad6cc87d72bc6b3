namespace Hedgerow.Game.SaveLoad;

/// <summary>The record under "tutorial_data": the special- and elemental-bullet tutorial flags.</summary>
public sealed class TutorialSaveData
{
    public bool hasSpecialBulletTutorial = true;
    public bool hasElementalBulletTutorial = true;
}
