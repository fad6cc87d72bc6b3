/*
 * Draws one base model into a texture, so that it can be shown apart from the main scene. Create
 * builds the camera, light and stand under one root and fills the public fields, so it has to run
 * before RenderBuilding, which parents a model to the stand. The stand alone holds the model, so
 * turning it leaves camera and light still.
 */
using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.UI.Preview;

namespace Hedgerow.Game.BaseBuilding;

/// <summary>The base's own little scene far below the levels: a camera into a texture, a sun, and a turning stand.</summary>
public sealed class BaseBuildingRenderer : MonoBehaviour
{
    public const int TextureSize = 768;
    public static readonly Vector3 Origin = new(1200f, -4000f, 0f);

    public Transform? baseBuildingParent;
    public ModelViewRotator? rotator;
    public Camera? camera;
    public RenderTexture? texture;

    private BaseController? _currentBase;

    public BaseController? CurrentBase => _currentBase;

    /// <summary>Puts a base on the stand in place of the one shown before.</summary>
    public void RenderBuilding(BaseController baseBuilding)
    {
        // The old model is only hidden, so it can be shown again. It may have been destroyed
        // meanwhile, as BaseBuildingSystem.Init does, and passing the same base again skips the
        // hiding.
        if (_currentBase != null && _currentBase != baseBuilding && !_currentBase.IsDestroyed) _currentBase.Hide();
        _currentBase = baseBuilding;
        // With false the model keeps its local scale under the stand; position and rotation are
        // reset next.
        baseBuilding.transform.SetParent(baseBuildingParent, false);
        baseBuilding.transform.localPosition = Vector3.Zero;
        baseBuilding.transform.localRotation = Quaternion.Identity;
        baseBuilding.Show();
    }

    public static BaseBuildingRenderer Create()
    {
        var go = new GameObject("BaseBuildingRenderer");
        Engine.Objects.Object.DontDestroyOnLoad(go);
        // Set before the camera is aimed, because LookAt takes a world point: the camera ends at
        // (1200, -3993.2, -9.4) and looks at (1200, -3999.4, 0), about 11.3 units away and well
        // inside the clip planes.
        go.transform.position = Origin;
        var renderer = go.AddComponent<BaseBuildingRenderer>();
        var camGo = new GameObject("Camera", go.transform);
        camGo.transform.localPosition = new Vector3(0f, 6.8f, -9.4f);
        camGo.transform.LookAt(Origin + new Vector3(0f, 0.6f, 0f));
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 42f;
        cam.nearClipPlane = 0.2f;
        cam.farClipPlane = 40f;
        // Zero alpha leaves the texture transparent wherever no model is drawn.
        cam.backgroundColor = new Color(0f, 0f, 0f, 0f);
        cam.clearColor = true;
        renderer.texture = new RenderTexture(TextureSize, TextureSize);
        cam.targetTexture = renderer.texture;
        renderer.camera = cam;
        var sun = new GameObject("Sun", go.transform);
        sun.transform.localRotation = MathUtil.Euler(50f, -35f, 0f);
        sun.AddComponent<Light>().shadows = false;
        var stand = new GameObject("Stand", go.transform);
        renderer.rotator = stand.AddComponent<ModelViewRotator>();
        renderer.rotator.firstRotateAngle = 20f;
        renderer.baseBuildingParent = stand.transform;
        return renderer;
    }
}
