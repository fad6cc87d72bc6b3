namespace Hedgerow.Engine.Rendering;

/// <summary>Asks the drawer for a soft dark disc on the ground under this object when shadow maps are unavailable.</summary>
public sealed class BlobShadow : Objects.Behaviour
{
    /// <summary>The point whose ground spot gets the disc (the object itself when not set).</summary>
    public Objects.Transform? anchor { get; set; }

    protected override void OnEnable() => RenderWorld.Current.BlobShadows.Add(this);
    protected override void OnDisable() => RenderWorld.Current.BlobShadows.Remove(this);
}
