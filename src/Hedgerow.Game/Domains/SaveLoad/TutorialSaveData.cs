namespace Hedgerow.Game.SaveLoad;

/// <summary>The record under "tutorial_data": the special- and elemental-bullet tutorial flags and the won training level.</summary>
public sealed class TutorialSaveData
{
    /// <summary>The training level was won: it never comes back, even before mission 0 is won.</summary>
    public bool isTrainingCompleted;
    public bool hasSpecialBulletTutorial = true;
    public bool hasElementalBulletTutorial = true;
}
