namespace Hedgerow.Game.SaveLoad;

/// <summary>
/// The system contract: a long-lived system takes part in loading, saving, remote values and start-up as it needs;
/// the parts it does not need stay empty.
/// </summary>
public interface ISystem
{
    /// <summary>Reads the system's record from the store; an absent or unreadable record gives first-run values.</summary>
    void LoadData() { }

    /// <summary>Writes the record; commits the store at once only when <paramref name="saveImmediately"/> is true.</summary>
    void SaveData(bool saveImmediately) { }

    /// <summary>Copies remote values into the system; may run again at any later time.</summary>
    void LoadRemoteConfig() { }

    /// <summary>Starts the system after loading and remote values.</summary>
    void Init() { }
}
