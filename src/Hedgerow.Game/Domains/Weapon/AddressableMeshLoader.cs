using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Tweens;
using EngineTweens = Hedgerow.Engine.Tweens.Tweens;

namespace Hedgerow.Game.Weapon;

/// <summary>
/// Puts a weapon's model under itself when its load completes and, when the load is late, a light default model in
/// the meantime. The default never replaces a real model.
/// </summary>
public sealed class AddressableMeshLoader : MonoBehaviour
{
    public const float DefaultDelay = 1f;

    private Action<object> _loadCompleted = null!;
    private Action<object> _loadDefaultCompleted = null!;
    private Action _loadDefault = null!;

    public IAssetReference? assetRef;
    public bool loadDefaultAsset = true;
    public IAssetReference? defaultAssetRef;

    public GameObject? DefaultMesh { get; private set; }
    public GameObject? OriginalMesh { get; private set; }

    /// <summary>Download progress of the real model, 0 to 1.</summary>
    public float LoadingPercent => assetRef == null || !assetRef.IsValid ? 0f : assetRef.IsDone ? 1f : assetRef.Progress;

    protected override void Awake()
    {
        _loadCompleted = LoadCompleted;
        _loadDefaultCompleted = LoadDefaultCompleted;
        _loadDefault = () =>
        {
            // Checked when the delay ends, not when it is set: a real model that arrives within
            // the 1 second means the default is never requested.
            if (OriginalMesh == null && defaultAssetRef != null) LoadMesh(defaultAssetRef, _loadDefaultCompleted);
        };
    }

    private bool _requested;

    protected override void Start() => LoadNow();

    /// <summary>Asks for the model now instead of at Start, once: a weapon built ahead has it before it is shown.</summary>
    public void LoadNow()
    {
        // A missing reference leaves _requested unset, so a call after assetRef is assigned can
        // still load.
        if (_requested || assetRef == null) return;
        _requested = true;
        // LoadNow may run before Awake has filled this field.
        _loadCompleted ??= LoadCompleted;
        LoadMesh(assetRef, _loadCompleted);
    }

    public void Load(Action<object>? callback)
    {
        if (assetRef != null) LoadMesh(assetRef, callback);
    }

    /// <summary>
    /// Starts the load if nobody has, answers at once if it is done, and otherwise waits for the
    /// one under way. The callback is not invoked for a failed or empty result.
    /// </summary>
    public static void LoadMesh(IAssetReference asset, Action<object>? callback)
    {
        if (!asset.IsValid)
        {
            asset.Completed += r =>
            {
                if (r.Succeeded && r.IsValid && r.Result != null) callback?.Invoke(r.Result);
            };
            asset.LoadAsset();
            return;
        }
        if (asset.IsDone)
        {
            if (asset.Result != null) callback?.Invoke(asset.Result);
            return;
        }
        asset.Completed += r =>
        {
            if (r.IsValid && r.Result != null) callback?.Invoke(r.Result);
        };
    }

    public void LoadDefaultAsset()
    {
        if (!loadDefaultAsset) return;
        TransformTweens.Own(EngineTweens.DelayedCall(DefaultDelay, _loadDefault).SetUpdate(true), this);
    }

    private void LoadCompleted(object loaded)
    {
        // The load can outlast this object, and nothing may be built under a destroyed one.
        if (IsDestroyed) return;
        try
        {
            if (DefaultMesh != null)
            {
                Destroy(DefaultMesh);
                DefaultMesh = null;
            }
            OriginalMesh = Instantiate(loaded);
        }
        catch (Exception e)
        {
            Engine.Engine.Current.Log.Error($"Weapon model under {name} could not be shown ({e.Message}); the weapon stays without it");
        }
    }

    private void LoadDefaultCompleted(object loaded)
    {
        // The default's own load takes time too, so the real model may have arrived since the
        // timer's check.
        if (OriginalMesh != null || IsDestroyed) return;
        try
        {
            DefaultMesh = Instantiate(loaded);
        }
        catch (Exception e)
        {
            Engine.Engine.Current.Log.Error($"Default weapon model under {name} could not be shown ({e.Message})");
        }
    }

    /// <summary>
    /// A template is instantiated under this transform, a ready object is returned as it is, and
    /// anything else gives null.
    /// </summary>
    private GameObject? Instantiate(object loaded) => loaded switch
    {
        Template t => t.Instantiate(transform),
        GameObject g => g,
        _ => null,
    };
}
