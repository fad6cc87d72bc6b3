using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Variables;

namespace Hedgerow.Game.Scripts;

/// <summary>
/// Keeps a behaviour enabled only while the drawer runs one preset, following the power-save switch. The
/// per-platform camera settings ride on it: the copies they ask for cost a software renderer more than they give.
/// </summary>
public sealed class RenderPresetSwitch : MonoBehaviour
{
    public Behaviour? target;
    public RenderPreset preset = RenderPreset.High;

    /// <summary>
    /// The per-platform settings of the main camera made so far, enabled on the high preset only. Build it after the
    /// main camera.
    /// </summary>
    public static FPS_PerPlatformSettings AddPerPlatformSettings(Transform? parent = null)
    {
        var go = new GameObject("PerPlatformSettings", parent);
        go.SetActive(false);
        var settings = go.AddComponent<FPS_PerPlatformSettings>();
        settings.enabled = false;
        go.AddComponent<RenderPresetSwitch>().target = settings;
        go.SetActive(true);
        return settings;
    }

    protected override void OnEnable()
    {
        var quality = RenderQuality.Current;
        quality.PresetChanged += Apply;
        EnabledSubscriptions.Add(Subscription.Of(() => quality.PresetChanged -= Apply));
        Apply();
    }

    private void Apply()
    {
        if (target != null && !target.IsDestroyed) target.enabled = RenderQuality.Current.Preset == preset;
    }
}
