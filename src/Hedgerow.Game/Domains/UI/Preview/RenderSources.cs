using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.UI.Preview;

/// <summary>A station as an image sees it.</summary>
public interface IRenderView
{
    RenderTexture Texture { get; }
    ModelViewRotator Rotator { get; }
    GameObject? RenderObject { get; }
    void StopRender();
    void AddReceiver();
}

/// <summary>One off-screen station: a camera drawing its model into its own texture; free while its object is inactive.</summary>
public sealed class RenderTextureSource : MonoBehaviour
{
    public RenderTexture texture = new(512, 512);
    public ModelViewRotator rotator = null!;
    public int RenderReceiverCount { get; private set; }
    public string? Key { get; private set; }
    public Camera? RenderCamera { get; private set; }

    protected override void Awake() => LinkCamera();

    /// <summary>Points the station's camera at its texture.</summary>
    public void LinkCamera()
    {
        RenderCamera = gameObject.GetComponentInChildren<Camera>(true);
        if (RenderCamera != null) RenderCamera.targetTexture = texture;
    }

    public void StartRender(string key)
    {
        Key = key;
        gameObject.SetActive(true);
    }

    public void AddReceiver() => RenderReceiverCount++;

    public void StopRender()
    {
        if (!gameObject.activeSelf) return;
        RenderReceiverCount--;
        if (RenderReceiverCount > 0) return;
        RenderReceiverCount = 0;
        Key = null;
        gameObject.SetActive(false);
    }
}

/// <summary>A station of one pool: the model a key names under its turning root, borrowed by the images showing it.</summary>
public abstract class PreviewStation : MonoBehaviour, IRenderView
{
    public RenderTextureSource Source { get; private set; } = null!;

    public RenderTexture Texture => Source.texture;
    public ModelViewRotator Rotator => Source.rotator;
    public abstract GameObject? RenderObject { get; }

    /// <summary>Finds the station's parts once it is built.</summary>
    public virtual void Init() => Source = GetComponent<RenderTextureSource>()!;

    public void AddReceiver() => Source.AddReceiver();

    /// <summary>Shows the key's model turning; what it holds is named for a model that holds something (none: nothing).</summary>
    public abstract void StartRender(string key, string? held, float autoRotateSpeed);

    public abstract void StopRender();
}
