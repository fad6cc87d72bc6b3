using System.Numerics;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Rendering;
using Raylib_cs;
using R = Raylib_cs.Raylib;
using EColor = Hedgerow.Engine.Rendering.Color;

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
        uniform sampler2D shadowMap;
        uniform mat4 lightVP;
        uniform int shadowsOn;
        uniform float shadowTexel;
        out vec4 finalColor;

        // Share of the sun reaching this point: 4x4 percentage-closer samples for a soft edge.
        float sunlight(vec3 n)
        {
            if (shadowsOn == 0) return 1.0;
            vec4 lp = lightVP * vec4(fragPosition, 1.0);
            vec3 p = lp.xyz / lp.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.y <= 0.0 || p.x >= 1.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float slope = 1.0 - clamp(dot(n, -lightDir), 0.0, 1.0);
            float bias = 0.0006 + 0.0025 * slope;
            float lit = 0.0;
            for (int x = 0; x < 4; x++)
                for (int y = 0; y < 4; y++)
                {
                    vec2 o = (vec2(x, y) - 1.5) * shadowTexel * 1.25;
                    lit += p.z - bias > texture(shadowMap, p.xy + o).r ? 0.0 : 1.0;
                }
            // Fade out towards the edge of the shadowed area.
            vec2 edge = min(p.xy, 1.0 - p.xy);
            float fade = clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0);
            return mix(1.0, lit / 16.0, fade);
        }

        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float ndl = dot(n, -lightDir);
            // Wrap the light a little so shadowed sides keep their shape.
            float wrapped = max(ndl, 0.0) * 0.85 + 0.15 * max(ndl * 0.5 + 0.5, 0.0);
            float sun = sunlight(n);
            float sky = 0.6 + 0.4 * n.y;
            vec3 c = colDiffuse.rgb * (ambientColor * sky + lightColor * wrapped * mix(0.35, 1.0, sun));
            float d = length(viewPos - fragPosition) * fogDensity;
            float fog = 1.0 - exp(-d * d);
            c = mix(c, fogColor, clamp(fog, 0.0, 1.0));
            finalColor = vec4(pow(c, vec3(1.0 / 1.1)), colDiffuse.a);
        }
        """;

    // Depth only: the sun's view of the casters.
    private const string DepthVertexShader = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string DepthFragmentShader = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private const int ShadowMapSize = 2048;
    private const float ShadowAreaSize = 44f;
    private const int ShadowTextureSlot = 10;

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
    private readonly int _locShadowMap;
    private readonly int _locLightVP;
    private readonly int _locShadowsOn;
    private readonly int _locShadowTexel;
    private readonly Shader _depthShader;
    private readonly Material _depthMaterial;
    private RenderTexture2D _shadowTarget;
    private bool _shadowsReady;
    private Matrix4x4 _lightViewProjection;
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
        _locShadowMap = R.GetShaderLocation(_shader, "shadowMap");
        _locLightVP = R.GetShaderLocation(_shader, "lightVP");
        _locShadowsOn = R.GetShaderLocation(_shader, "shadowsOn");
        _locShadowTexel = R.GetShaderLocation(_shader, "shadowTexel");
        _depthShader = R.LoadShaderFromMemory(DepthVertexShader, DepthFragmentShader);
        _depthMaterial = R.LoadMaterialDefault();
        _depthMaterial.Shader = _depthShader;
        _shadowsReady = R.IsShaderValid(_shader) && R.IsShaderValid(_depthShader) && LoadShadowTarget();
        if (!_shadowsReady) log.Warning("Shadow maps are not available on this machine; soldiers get blob shadows instead");
    }

    private bool LoadShadowTarget()
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        Rlgl.EnableFramebuffer(fbo);
        uint depth = Rlgl.LoadTextureDepth(ShadowMapSize, ShadowMapSize, false);
        Rlgl.FramebufferAttach(fbo, depth, (FramebufferAttachType)100, (FramebufferAttachTextureType)100, 0); // depth attachment, 2D texture
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        var texture = new Texture2D { Id = depth, Width = ShadowMapSize, Height = ShadowMapSize, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
        _shadowTarget = new RenderTexture2D { Id = fbo, Texture = texture, Depth = texture };
        if (complete) return true;
        Rlgl.UnloadTexture(depth);
        Rlgl.UnloadFramebuffer(fbo);
        _shadowTarget = default;
        return false;
    }

    public void Draw(RenderWorld world, int width, int height)
    {
        _cameraScratch.Clear();
        foreach (var c in world.Cameras)
            if (c.isActiveAndEnabled && c.targetTexture == null) _cameraScratch.Add(c);
        _cameraScratch.Sort(ByDepth);

        if (_cameraScratch.Count == 0) R.ClearBackground(new Raylib_cs.Color(20, 24, 28, 255));
        var sun = _cameraScratch.Count > 0 ? Sun(world, _cameraScratch[0].cullingMask) : Sun(world);
        bool shadows = _shadowsReady && _cameraScratch.Count > 0 && (sun?.shadows ?? true);
        if (shadows) DrawShadowPass(world, _cameraScratch[0], SunDirection(sun));
        bool cleared = false;
        foreach (var cam in _cameraScratch)
        {
            if (cam.clearColor || !cleared) DrawSky(world, cam, width, height);
            cleared = true;
            DrawCamera(world, cam, sun, shadows);
        }
        DrawTexts(world);
    }

    // A preview set has its own light on its own layer; each camera takes the first light it sees.
    private static Light? Sun(RenderWorld world, int cullingMask = -1)
    {
        foreach (var l in world.Lights)
            if (l.isActiveAndEnabled && (cullingMask & (1 << l.gameObject.layer)) != 0) return l;
        return null;
    }

    private static Vector3 SunDirection(Light? sun) => Vector3.Normalize(sun?.transform.forward ?? new Vector3(0.3f, -1f, 0.4f));

    // The camera's colour overhead, fading into the fog colour at the horizon.
    private static void DrawSky(RenderWorld world, Camera cam, int width, int height)
    {
        var top = DesktopHost.ToRay(cam.backgroundColor);
        R.ClearBackground(top);
        var horizon = DesktopHost.ToRay(EColor.Lerp(cam.backgroundColor, world.FogColor, 0.85f));
        R.DrawRectangleGradientV(0, 0, width, height / 2 + height / 8, top, horizon);
        R.DrawRectangle(0, height / 2 + height / 8, width, height, horizon);
    }

    // Renders the casters' depth from the sun over the ground the camera looks at.
    private void DrawShadowPass(RenderWorld world, Camera cam, Vector3 sunDir)
    {
        var pos = cam.transform.position;
        var fwd = cam.transform.forward;
        float t = fwd.Y < -0.05f ? MathF.Min(-pos.Y / fwd.Y, ShadowAreaSize * 0.5f) : ShadowAreaSize * 0.35f;
        var focus = pos + fwd * t * 0.8f;
        // Snap to whole texels so shadow edges do not crawl as the camera moves.
        float texel = ShadowAreaSize / ShadowMapSize;
        focus = new Vector3(MathF.Round(focus.X / texel) * texel, 0f, MathF.Round(focus.Z / texel) * texel);
        var light = new Camera3D
        {
            Position = Flip(focus - sunDir * 60f),
            Target = Flip(focus),
            Up = MathF.Abs(sunDir.Y) > 0.99f ? new Vector3(0f, 0f, 1f) : new Vector3(0f, 1f, 0f),
            FovY = ShadowAreaSize,
            Projection = CameraProjection.Orthographic,
        };
        R.BeginTextureMode(_shadowTarget);
        R.ClearBackground(Raylib_cs.Color.White);
        Rlgl.SetClipPlanes(1.0, 140.0);
        R.BeginMode3D(light);
        // Raylib's matrices are column-vector ones: projection after view.
        _lightViewProjection = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
        Rlgl.DisableBackfaceCulling();
        foreach (var r in world.Renderers)
        {
            if (!r.isActiveAndEnabled || !r.castShadows || r.color.a < 0.5f) continue;
            DrawShape(r, _depthMaterial);
        }
        Rlgl.EnableBackfaceCulling();
        R.EndMode3D();
        R.EndTextureMode();
    }

    /// <summary>Draws the world through one camera into the current target (the window or a render texture), without shadows.</summary>
    internal void DrawCamera(RenderWorld world, Camera cam) => DrawCamera(world, cam, Sun(world, cam.cullingMask), false);

    private void DrawCamera(RenderWorld world, Camera cam, Light? sun, bool shadows)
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
        SetLighting(world, sun, pos, shadows);
        R.BeginMode3D(camera);
        if (shadows)
        {
            Rlgl.ActiveTextureSlot(ShadowTextureSlot);
            Rlgl.EnableTexture(_shadowTarget.Depth.Id);
            Rlgl.ActiveTextureSlot(0);
            R.SetShaderValue(_shader, _locShadowMap, ShadowTextureSlot, ShaderUniformDataType.Int);
        }
        Rlgl.DisableBackfaceCulling();
        foreach (var r in world.Renderers)
        {
            if (!r.isActiveAndEnabled || (cam.cullingMask & (1 << r.gameObject.layer)) == 0) continue;
            DrawShape(r, _material);
        }
        if (!shadows) DrawBlobShadows();
        ParticleDrawer.DrawFor(cam);
        Rlgl.EnableBackfaceCulling();
        R.EndMode3D();
    }

    // Without shadow maps a soft dark disc under each figure keeps it standing on the ground.
    private unsafe void DrawBlobShadows()
    {
        var casters = RenderWorld.Current.BlobShadows;
        for (int i = 0; i < casters.Count; i++)
        {
            var s = casters[i];
            if (!s.isActiveAndEnabled) continue;
            var hips = (s.anchor ?? s.transform).position;
            var ground = s.transform.position;
            var at = new Vector3(hips.X, ground.Y + 0.05f, hips.Z);
            for (int k = 0; k < 3; k++)
            {
                float radius = 0.32f + k * 0.12f;
                var m = Matrix4x4.CreateTranslation(0f, -0.5f, 0f) * Matrix4x4.CreateScale(radius * 2f, 0.004f, radius * 2f) * Matrix4x4.CreateTranslation(Flip(at + new Vector3(0f, k * 0.002f, 0f)));
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(0, 0, 0, 60);
                R.DrawMesh(_cylinder, _material, Matrix4x4.Transpose(m));
            }
        }
    }

    private void SetLighting(RenderWorld world, Light? sun, Vector3 viewPos, bool shadows)
    {
        var dir = SunDirection(sun);
        var color = sun == null ? new Vector3(1f, 0.96f, 0.88f) : new Vector3(sun.color.r, sun.color.g, sun.color.b) * sun.intensity;
        SetVec3(_locLightDir, Vector3.Normalize(Flip(dir)));
        SetVec3(_locLightColor, color);
        SetVec3(_locAmbient, new Vector3(world.AmbientColor.r, world.AmbientColor.g, world.AmbientColor.b));
        SetVec3(_locViewPos, Flip(viewPos));
        SetVec3(_locFogColor, new Vector3(world.FogColor.r, world.FogColor.g, world.FogColor.b));
        R.SetShaderValue(_shader, _locFogDensity, world.FogDensity, ShaderUniformDataType.Float);
        R.SetShaderValue(_shader, _locShadowsOn, shadows ? 1 : 0, ShaderUniformDataType.Int);
        if (!shadows) return;
        R.SetShaderValue(_shader, _locShadowTexel, 1f / ShadowMapSize, ShaderUniformDataType.Float);
        R.SetShaderValueMatrix(_shader, _locLightVP, _lightViewProjection);
    }

    private void SetVec3(int loc, Vector3 v) => R.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec3);

    private static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);

    private unsafe void DrawShape(ShapeRenderer r, Material material)
    {
        var world = FlipZ * r.WorldMatrix * FlipZ;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = DesktopHost.ToRay(r.color);
        switch (r.shape)
        {
            case Shape.Box:
                R.DrawMesh(_cube, material, Matrix4x4.Transpose(world));
                break;
            case Shape.Sphere:
                R.DrawMesh(_sphere, material, Matrix4x4.Transpose(world));
                break;
            case Shape.Cylinder:
                // The mesh stands on y = 0 with height 1; the unit cylinder is centred and 2 high.
                R.DrawMesh(_cylinder, material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0, -0.5f, 0) * Matrix4x4.CreateScale(1f, 2f, 1f) * world));
                break;
            case Shape.Capsule:
                R.DrawMesh(_cylinder, material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0, -0.5f, 0) * world));
                R.DrawMesh(_sphere, material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0, 0.5f, 0) * world));
                R.DrawMesh(_sphere, material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0, -0.5f, 0) * world));
                break;
            case Shape.Plane:
                R.DrawMesh(_plane, material, Matrix4x4.Transpose(world));
                break;
        }
    }

    private static void DrawTexts(RenderWorld world)
    {
        foreach (var t in world.Texts)
        {
            if (!t.isActiveAndEnabled || string.IsNullOrEmpty(t.text)) continue;
            int size = Math.Max(1, (int)t.fontSize);
            var font = UiFont.Current;
            float spacing = UiFont.Spacing(size);
            float w = R.MeasureTextEx(font, t.text, size, spacing).X;
            R.DrawTextEx(font, t.text, new Vector2(MathF.Round(t.position.X - w * t.alignment), t.position.Y), size, spacing, DesktopHost.ToRay(t.color));
        }
    }

    public void Dispose()
    {
        R.UnloadMesh(_cube);
        R.UnloadMesh(_sphere);
        R.UnloadMesh(_cylinder);
        R.UnloadMesh(_plane);
        R.UnloadShader(_shader);
        R.UnloadShader(_depthShader);
        if (_shadowsReady)
        {
            Rlgl.UnloadTexture(_shadowTarget.Depth.Id);
            Rlgl.UnloadFramebuffer(_shadowTarget.Id);
        }
    }
}
