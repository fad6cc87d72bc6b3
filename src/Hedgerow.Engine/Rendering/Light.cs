/*
 * Adds itself to the current RenderWorld's Lights when enabled and removes itself when disabled,
 * so the list a host draws from follows its state.
 */
using Hedgerow.Engine.Objects;

namespace Hedgerow.Engine.Rendering;

/// <summary>A directional light shining along its transform's forward.</summary>
public sealed class Light : Behaviour
{
    public Color color { get; set; } = new(1f, 0.96f, 0.88f);
    public float intensity { get; set; } = 1f;
    public bool shadows { get; set; } = true;

    protected override void OnEnable() => RenderWorld.Current.Lights.Add(this);
    protected override void OnDisable() => RenderWorld.Current.Lights.Remove(this);
}
