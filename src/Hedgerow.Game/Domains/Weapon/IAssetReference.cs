namespace Hedgerow.Game.Weapon;

/// <summary>
/// A reference to a weapon model that loads on demand: whether its load has started (valid), whether it is done,
/// its progress, its result and a completion notice with success. Each reference keeps its own load.
/// </summary>
public interface IAssetReference
{
    bool IsValid { get; }
    bool IsDone { get; }
    float Progress { get; }
    object? Result { get; }
    bool Succeeded { get; }
    /// <summary>Invoked once when the load ends (at once for a load already done).</summary>
    event Action<IAssetReference>? Completed;
    void LoadAsset();
    /// <summary>Forgets the load; the content stays in the store's cache.</summary>
    void Release();
}
