using System.Numerics;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Rendering;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Hedgerow.Engine.Raylib;

/// <summary>Draws the render world: lit flat-coloured primitives through each camera, then screen text.</summary>
internal sealed class SceneDrawer : IDisposable
{
    // The engine is left-handed; flipping Z on both the world and the camera gives the same picture in raylib's right-handed frame.
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float diffuse = max(dot(n, -lightDir), 0.0);
            // Wrap the light a little so shadowed sides keep their shape.
            float wrapped = diffuse * 0.85 + 0.15 * max(dot(n, -lightDir) * 0.5 + 0.5, 0.0);
            float sky = 0.55 + 0.45 * n.y;
            vec3 c = colDiffuse.rgb * (ambientColor * sky + lightColor * wrapped);
            float d = length(viewPos - fragPosition) * fogDensity;
            float fog = 1.0 - exp(-d * d);
            c = mix(c, fogColor, clamp(fog, 0.0, 1.0));
            finalColor = vec4(pow(c, vec3(1.0 / 1.1)), colDiffuse.a);
        }
        """;

    private readonly Shader _shader;
    private readonly Material _material;
    private readonly Mesh _cube;
    private readonly Mesh _sphere;
    private readonly Mesh _cylinder;
    private readonly Mesh _plane;
    private readonly int _locLightDir;
    private readonly int _locLightColor;
    private readonly int _locAmbient;
    private readonly int _locViewPos;
    private readonly int _locFogColor;
    private readonly int _locFogDensity;
    private readonly List<Camera> _cameraScratch = new();
    private static readonly Comparison<Camera> ByDepth = (a, b) => a.depth.CompareTo(b.depth);

    public unsafe SceneDrawer(Logger log)
    {
        _shader = R.LoadShaderFromMemory(VertexShader, FragmentShader);
        if (!R.IsShaderValid(_shader)) log.Warning("The lighting shader did not compile; drawing with raylib's default shader");
        _material = R.LoadMaterialDefault();
        _material.Shader = _shader;
        _locLightDir = R.GetShaderLocation(_shader, "lightDir");
        _locLightColor = R.GetShaderLocation(_shader, "lightColor");
        _locAmbient = R.GetShaderLocation(_shader, "ambientColor");
        _locViewPos = R.GetShaderLocation(_shader, "viewPos");
        _locFogColor = R.GetShaderLocation(_shader, "fogColor");
        _locFogDensity = R.GetShaderLocation(_shader, "fogDensity");
        _cube = R.GenMeshCube(1f, 1f, 1f);
        _sphere = R.GenMeshSphere(0.5f, 14, 18);
        _cylinder = R.GenMeshCylinder(0.5f, 1f, 18);
        _plane = R.GenMeshPlane(1f, 1f, 1, 1);
    }

    public void Draw(RenderWorld world, int width, int height)
    {
        _cameraScratch.Clear();
        foreach (var c in world.Cameras)
            if (c.isActiveAndEnabled && c.targetTexture == null) _cameraScratch.Add(c);
        _cameraScratch.Sort(ByDepth);

        if (_cameraScratch.Count == 0) R.ClearBackground(new Raylib_cs.Color(20, 24, 28, 255));
        bool cleared = false;
        foreach (var cam in _cameraScratch)
        {
            if (cam.clearColor || !cleared) R.ClearBackground(DesktopHost.ToRay(cam.backgroundColor));
            cleared = true;
            DrawCamera(world, cam);
        }
        DrawTexts(world);
    }

    /// <summary>Draws the world through one camera into the current target (the window or a render texture).</summary>
    internal void DrawCamera(RenderWorld world, Camera cam)
    {
        var pos = cam.transform.position;
        var fwd = cam.transform.forward;
        var up = cam.transform.up;
        var camera = new Camera3D
        {
            Position = Flip(pos),
            Target = Flip(pos + fwd),
            Up = Flip(up),
            FovY = cam.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(cam.nearClipPlane, cam.farClipPlane);
        SetLighting(world, pos, cam.cullingMask);
        R.BeginMode3D(camera);
        Rlgl.DisableBackfaceCulling();
        foreach (var r in world.Renderers)
        {
            if (!r.isActiveAndEnabled || (cam.cullingMask & (1 << r.gameObject.layer)) == 0) continue;
            DrawShape(r);
        }
        ParticleDrawer.DrawFor(cam);
        Rlgl.EnableBackfaceCulling();
        R.EndMode3D();
    }

    private void SetLighting(RenderWorld world, Vector3 viewPos, int cullingMask)
    {
        var dir = new Vector3(0.3f, -1f, 0.4f);
        var color = new Vector3(1f, 0.96f, 0.88f);
        foreach (var l in world.Lights)
        {
            // A preview set has its own light on its own layer; each camera takes the first light it sees.
            if (!l.isActiveAndEnabled || (cullingMask & (1 << l.gameObject.layer)) == 0) continue;
            dir = l.transform.forward;
            color = new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity;
            break;
        }
        SetVec3(_locLightDir, Vector3.Normalize(Flip(dir)));
        SetVec3(_locLightColor, color);
        SetVec3(_locAmbient, new Vector3(world.AmbientColor.r, world.AmbientColor.g, world.AmbientColor.b));
        SetVec3(_locViewPos, Flip(viewPos));
        SetVec3(_locFogColor, new Vector3(world.FogColor.r, world.FogColor.g, world.FogColor.b));
        R.SetShaderValue(_shader, _locFogDensity, world.FogDensity, ShaderUniformDataType.Float);
    }

    private void SetVec3(int loc, Vector3 v) => R.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec3);

    private static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);

    private unsafe void DrawShape(ShapeRenderer r)
    {
        var world = FlipZ * r.WorldMatrix * FlipZ;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = DesktopHost.ToRay(r.color);
        switch (r.shape)
        {
            case Shape.Box:
                R.DrawMesh(_cube, _material, Matrix4x4.Transpose(world));
                break;
            case Shape.Sphere:
                R.DrawMesh(_sphere, _material, Matrix4x4.Transpose(world));
                break;
            case Shape.Cylinder:
                // The mesh stands on y = 0 with height 1; the unit cylinder is centred and 2 high.
                R.DrawMesh(_cylinder, _material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0, -0.5f, 0) * Matrix4x4.CreateScale(1f, 2f, 1f) * world));
                break;
            case Shape.Capsule:
                R.DrawMesh(_cylinder, _material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0, -0.5f, 0) * world));
                R.DrawMesh(_sphere, _material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0, 0.5f, 0) * world));
                R.DrawMesh(_sphere, _material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0, -0.5f, 0) * world));
                break;
            case Shape.Plane:
                R.DrawMesh(_plane, _material, Matrix4x4.Transpose(world));
                break;
        }
    }

    private static void DrawTexts(RenderWorld world)
    {
        foreach (var t in world.Texts)
        {
            if (!t.isActiveAndEnabled || string.IsNullOrEmpty(t.text)) continue;
            int size = Math.Max(1, (int)t.fontSize);
            int w = R.MeasureText(t.text, size);
            R.DrawText(t.text, (int)(t.position.X - w * t.alignment), (int)t.position.Y, size, DesktopHost.ToRay(t.color));
        }
    }

    public void Dispose()
    {
        R.UnloadMesh(_cube);
        R.UnloadMesh(_sphere);
        R.UnloadMesh(_cylinder);
        R.UnloadMesh(_plane);
        R.UnloadShader(_shader);
    }
}
