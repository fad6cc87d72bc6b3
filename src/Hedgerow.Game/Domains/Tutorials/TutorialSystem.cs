using System.Collections;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.ABTest;
using Hedgerow.Game.SaveLoad;

namespace Hedgerow.Game.Tutorials;

/// <summary>
/// The tutorials' system: carries the training-level switch ("NEW_TUTORIAL_ENABLED") and runs the menu's pointer
/// guides as the last step of the pop-up queue.
/// </summary>
public sealed partial class TutorialSystem : ISystem
{
    /// <summary>Whether a new player starts with the training level (else mission 0 carries the older lessons).</summary>
    public BoolVariable NewTutorialEnabled = new(true, "NewTutorialEnabled");

    public void LoadRemoteConfig() => NewTutorialEnabled.Value = DVR.NewTutorialEnabled.Value;
}
