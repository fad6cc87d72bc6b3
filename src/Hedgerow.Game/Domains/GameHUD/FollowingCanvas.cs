using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.GameHUD;

/// <summary>
/// Ties a world-space canvas to the 3D object it is drawn over. The canvas stands at the scene's root: under a 3D
/// parent, that parent's turn and place would be applied to its screen pixels and draw it off the screen. It shows,
/// hides and goes with the object.
/// </summary>
public sealed class FollowingCanvas : MonoBehaviour
{
    private GameObject? _canvas;

    /// <summary>The canvas drawn over this object.</summary>
    public GameObject? Canvas => _canvas;

    /// <summary>Makes <paramref name="canvasRoot"/>, a root object with a world-space canvas, follow <paramref name="target"/>.</summary>
    public static void Follow(GameObject canvasRoot, Transform target)
    {
        canvasRoot.GetComponent<Canvas>()!.followTarget = target;
        // Sized in reference pixels, like the HUD, so a bar or a number keeps its share of any window.
        if (canvasRoot.GetComponent<CanvasScaler>() == null) canvasRoot.AddComponent<CanvasScaler>();
        target.gameObject.AddComponent<FollowingCanvas>()._canvas = canvasRoot;
        if (!target.gameObject.activeInHierarchy) canvasRoot.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (_canvas is { IsDestroyed: false }) _canvas.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (_canvas is { IsDestroyed: false }) _canvas.SetActive(false);
    }

    protected override void OnDestroy() => Destroy(_canvas);
}
