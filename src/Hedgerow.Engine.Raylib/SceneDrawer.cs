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

    // Each shape kind is one instanced draw: the instance carries its model matrix (four columns) and colour.
    private const string InstanceInputs = """
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec3 vertexNormal;
        layout(location = 2) in vec4 instanceModel0;
        layout(location = 3) in vec4 instanceModel1;
        layout(location = 4) in vec4 instanceModel2;
        layout(location = 5) in vec4 instanceModel3;
        layout(location = 6) in vec4 instanceColor;
        uniform mat4 viewProj;

        """;

    private const string VertexShaderBody = """
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        #if SHADOW_TAPS > 0
        uniform mat4 lightVP;
        uniform vec3 lightDir;
        uniform float shadowTexelWorld;
        out vec3 fragLight;
        #endif
        void main()
        {
            mat4 model = mat4(instanceModel0, instanceModel1, instanceModel2, instanceModel3);
            vec4 world = model * vec4(vertexPosition, 1.0);
            // The cofactor matrix turns normals like the inverse transpose, up to a scale the normalize removes.
            vec3 a = model[0].xyz, b = model[1].xyz, c = model[2].xyz;
            vec3 n = cross(b, c) * vertexNormal.x + cross(c, a) * vertexNormal.y + cross(a, b) * vertexNormal.z;
            n = normalize(n * sign(dot(a, cross(b, c))));
            fragNormal = n;
            fragPosition = world.xyz;
            fragColor = instanceColor;
        #if SHADOW_TAPS > 0
            // The sun's map is looked up a little off the surface, further where the sun grazes it: a surface
            // never shadows itself (acne) through the map's coarse texels or a caster mesh coarser than this one.
            // The two sides of a shape are lit alike, so the offset goes towards the sun on either side.
            float cosine = dot(n, -lightDir);
            float sine = sqrt(max(1.0 - cosine * cosine, 0.0));
            vec3 towardsSun = cosine < 0.0 ? -n : n;
            vec4 lp = lightVP * vec4(world.xyz + towardsSun * shadowTexelWorld * (0.75 + 1.75 * sine), 1.0);
            // An orthographic sun: w is 1, and the lookup interpolates exactly across a face.
            fragLight = lp.xyz * 0.5 + 0.5;
        #endif
            gl_Position = viewProj * world;
        }
        """;

    // Compiled once per shadow filter (SHADOW_TAPS 0, 4 or 16): a software rasterizer runs both sides of a branch,
    // so a filter chosen by a uniform would pay for every filter on every pixel.
    private const string FragmentShaderBody = """
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        #if SHADOW_TAPS > 0
        in vec3 fragLight;
        #endif
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform sampler2D shadowMap;
        uniform float shadowTexel;
        out vec4 finalColor;

        float lit(vec2 uv, float z) { return z > texture(shadowMap, uv).r ? 0.0 : 1.0; }

        // Share of the sun reaching this point: 4x4 percentage-closer samples for a soft edge, or four blended taps.
        float sunlight()
        {
        #if SHADOW_TAPS == 0
            return 1.0;
        #else
            vec3 p = fragLight;
            if (p.x <= 0.0 || p.y <= 0.0 || p.x >= 1.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            // The offset along the normal does the slope's share; a small constant covers depth rounding.
            float z = p.z - 0.0015;
        #if SHADOW_TAPS == 4
            // Bilinear weights over the four nearest texels: a soft edge from four depths.
            vec2 t = p.xy / shadowTexel - 0.5;
            vec2 f = fract(t);
        #ifdef GATHER
            // One fetch brings the four (w: lower left, z: lower right, x: upper left, y: upper right).
            vec4 lit4 = step(vec4(z), textureGather(shadowMap, (floor(t) + 1.0) * shadowTexel));
            float a = lit4.w, b = lit4.z, c = lit4.x, d = lit4.y;
        #else
            vec2 base = (floor(t) + 0.5) * shadowTexel;
            float a = lit(base, z), b = lit(base + vec2(shadowTexel, 0.0), z);
            float c = lit(base + vec2(0.0, shadowTexel), z), d = lit(base + vec2(shadowTexel), z);
        #endif
            float sum = mix(mix(a, b, f.x), mix(c, d, f.x), f.y);
        #else
            float s = 0.0;
            for (int x = 0; x < 4; x++)
                for (int y = 0; y < 4; y++)
                    s += lit(p.xy + (vec2(x, y) - 1.5) * shadowTexel * 1.25, z);
            float sum = s / 16.0;
        #endif
            // Fade out towards the edge of the shadowed area.
            vec2 edge = min(p.xy, 1.0 - p.xy);
            float fade = clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0);
            return mix(1.0, sum, fade);
        #endif
        }

        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float ndl = dot(n, -lightDir);
            // Wrap the light a little so shadowed sides keep their shape.
            float wrapped = max(ndl, 0.0) * 0.85 + 0.15 * max(ndl * 0.5 + 0.5, 0.0);
            float sun = sunlight();
            float sky = 0.6 + 0.4 * n.y;
            vec3 c = fragColor.rgb * (ambientColor * sky + lightColor * wrapped * mix(0.35, 1.0, sun));
            // Squared exponential fog from the squared distance: no square root per pixel.
            vec3 v = (viewPos - fragPosition) * fogDensity;
            float fog = 1.0 - exp(-dot(v, v));
            c = mix(c, fogColor, clamp(fog, 0.0, 1.0));
            // c^(1/1.1) within a third of a colour step, from one square root instead of a log and an exp a channel;
            // above 1 both end up white.
            c = min(c, 1.0);
            vec3 r = sqrt(c);
            finalColor = vec4(c * (1.2409483 + r * (-0.4150911 + r * 0.1411030)) + r * 0.0334685, fragColor.a);
        }
        """;

    /// <summary>The lit shader built for one shadow filter, with its uniform locations.</summary>
    private sealed class LitProgram
    {
        public readonly Shader Shader;
        public readonly int ViewProj, LightDir, LightColor, Ambient, ViewPos, FogColor, FogDensity, ShadowMap, LightVP, ShadowTexel, ShadowTexelWorld;

        // With gather, the four-tap filter fetches its four depths at once; where GL lacks it, the shader is built without.
        public LitProgram(int shadowTaps, bool gather = false)
        {
            string defines = $"#version 330\n{(gather ? "#extension GL_ARB_texture_gather : require\n#define GATHER\n" : "")}#define SHADOW_TAPS {shadowTaps}\n";
            Shader = R.LoadShaderFromMemory(defines + InstanceInputs + VertexShaderBody, defines + FragmentShaderBody);
            ViewProj = R.GetShaderLocation(Shader, "viewProj");
            LightDir = R.GetShaderLocation(Shader, "lightDir");
            LightColor = R.GetShaderLocation(Shader, "lightColor");
            Ambient = R.GetShaderLocation(Shader, "ambientColor");
            ViewPos = R.GetShaderLocation(Shader, "viewPos");
            FogColor = R.GetShaderLocation(Shader, "fogColor");
            FogDensity = R.GetShaderLocation(Shader, "fogDensity");
            ShadowMap = R.GetShaderLocation(Shader, "shadowMap");
            LightVP = R.GetShaderLocation(Shader, "lightVP");
            ShadowTexel = R.GetShaderLocation(Shader, "shadowTexel");
            ShadowTexelWorld = R.GetShaderLocation(Shader, "shadowTexelWorld");
        }

        public bool Valid => R.IsShaderValid(Shader);
    }

    // Depth only: the sun's view of the casters.
    private const string DepthVertexShader = "#version 330\n" + InstanceInputs + """
        void main() { gl_Position = viewProj * (mat4(instanceModel0, instanceModel1, instanceModel2, instanceModel3) * vec4(vertexPosition, 1.0)); }
        """;

    private const string DepthFragmentShader = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    // The sky's colours as they are: raylib's own shader would multiply in a white texel fetched for every pixel.
    private const string SkyVertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main() { fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string SkyFragmentShader = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private const float ShadowAreaSize = 44f;
    // Past this, fog and size hide facets: the low preset draws round shapes there with its coarsest meshes.
    private const float FarDistance = 22f;
    private const int ShadowTextureSlot = 10;

    private readonly Logger _log;
    private readonly LitProgram _unshadowed;
    private readonly LitProgram _fourTaps;
    private readonly LitProgram _sixteenTaps;
    private readonly ShapeMeshes _meshes;
    private readonly ShapeMeshes _lowMeshes;
    private readonly ShapeMeshes _farMeshes;
    private readonly ShapeMeshes _smallMeshes;
    private readonly ShapeMeshes _casterMeshes;
    private readonly ShapeMeshes _dotMeshes;
    private ShapeMeshes _active;
    private ShapeMeshes _activeShadow;
    private readonly Shader _depthShader;
    private readonly Shader _skyShader;
    private readonly int _locDepthViewProj;
    private readonly bool _shadersReady;
    /// <summary>A sun's depth map and the view it was rendered from.</summary>
    private sealed class ShadowMap
    {
        public RenderTexture2D Target;
        public Matrix4x4 LightViewProjection;
        public long Rendered = -1;
        // When its pass began (a stopwatch timestamp).
        public long Started;
    }

    // Two maps taking turns on the low preset: the camera reads the one finished last frame while the software
    // rasterizer fills the other, so the frame does not wait for its own shadow pass. Moving shadows lag one frame,
    // two when frames come fast enough to keep a map for a second frame.
    private readonly ShadowMap[] _shadowMaps = [new(), new()];
    private ShadowMap _shadowRead;
    private long _frame;
    private long _shadowKept = -1;
    private int _shadowMapSize;
    private readonly CameraCopies _copies = new();
    private readonly nint _glClear = GlInfo.Function("glClear");
    private const uint GlColorBufferBit = 0x4000, GlDepthBufferBit = 0x100, GlStencilBufferBit = 0x400;
    // The size of what the cameras draw into: the window, or a preview's render texture.
    private int _targetWidth, _targetHeight;
    private readonly ShapeBatcher _batcher = new();
    private readonly List<Camera> _cameraScratch = new();
    private static readonly Comparison<Camera> ByDepth = (a, b) => a.depth.CompareTo(b.depth);

    public SceneDrawer(Logger log)
    {
        _log = log;
        _unshadowed = new LitProgram(0);
        _fourTaps = new LitProgram(4, gather: true);
        if (!_fourTaps.Valid)
        {
            R.UnloadShader(_fourTaps.Shader);
            _fourTaps = new LitProgram(4);
        }
        _sixteenTaps = new LitProgram(16);
        _depthShader = R.LoadShaderFromMemory(DepthVertexShader, DepthFragmentShader);
        _skyShader = R.LoadShaderFromMemory(SkyVertexShader, SkyFragmentShader);
        _shadersReady = _unshadowed.Valid && _fourTaps.Valid && _sixteenTaps.Valid && R.IsShaderValid(_depthShader);
        if (!_shadersReady) log.Error("The lighting shaders did not compile; the 3D scene is not drawn");
        _locDepthViewProj = R.GetShaderLocation(_depthShader, "viewProj");
        _meshes = new ShapeMeshes(14, 18);
        // Round shapes are most of the vertices; the low preset halves their bands.
        _lowMeshes = new ShapeMeshes(8, 12);
        // Far off or a few dozen pixels across, fog and size hide facets.
        _farMeshes = new ShapeMeshes(4, 8);
        // Under a dozen pixels across, a hexagonal section rounds as well as a finer one.
        _smallMeshes = new ShapeMeshes(2, 6);
        // A blurred shadow shows no facets, and the normal offset keeps a coarse caster off its own finer surface.
        _casterMeshes = new ShapeMeshes(4, 6);
        // Shapes a few pixels across, and casters small on the camera's screen (shadows a few texels wide): prisms and pyramids do.
        _dotMeshes = new ShapeMeshes(2, 4);
        _active = _meshes;
        _activeShadow = _meshes;
        _shadowRead = _shadowMaps[0];
    }

    /// <summary>Instanced draws issued in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Renderers culled in the last frame, summed over its passes.</summary>
    public int Culled { get; private set; }

    /// <summary>Triangles sent in the last frame, every pass counted (the shadow pass among them).</summary>
    public int Triangles { get; private set; }

    /// <summary>Triangles the last frame's shadow pass sent.</summary>
    public int ShadowTriangles { get; private set; }

    private static int ShadowMapSize(RenderPreset preset) => preset == RenderPreset.High ? 2048 : 1024;

    // Made, or remade at the preset's size; false when this machine cannot render depth to a texture.
    private bool EnsureShadowTargets(int size)
    {
        if (_shadowMapSize == size) return _shadowMaps[0].Target.Id != 0 && _shadowMaps[1].Target.Id != 0;
        UnloadShadowTargets();
        _shadowMapSize = size;
        foreach (var map in _shadowMaps)
        {
            map.Rendered = -1;
            map.Target = DepthTarget.Load(size, size, sixteenBits: true);
            if (map.Target.Id == 0) return ShadowsUnavailable();
        }
        return true;
    }

    private void UnloadShadowTargets()
    {
        foreach (var map in _shadowMaps)
        {
            DepthTarget.Unload(map.Target);
            map.Target = default;
        }
    }

    private bool ShadowsUnavailable()
    {
        _log.Warning("Shadow maps are not available on this machine; soldiers get blob shadows instead");
        return false;
    }

    /// <summary>Starts a frame's counts and picks the meshes of its preset; call before any camera is drawn.</summary>
    public void BeginFrame(RenderPreset preset)
    {
        DrawCalls = 0;
        Culled = 0;
        Triangles = 0;
        ShadowTriangles = 0;
        _active = preset == RenderPreset.High ? _meshes : _lowMeshes;
        _activeShadow = preset == RenderPreset.High ? _meshes : _casterMeshes;
    }

    public void Draw(RenderWorld world, int width, int height, RenderPreset preset)
    {
        _cameraScratch.Clear();
        foreach (var c in world.Cameras)
            if (c.isActiveAndEnabled && c.targetTexture == null) _cameraScratch.Add(c);
        _cameraScratch.Sort(ByDepth);

        if (_cameraScratch.Count == 0) Clear(new Raylib_cs.Color(20, 24, 28, 255));
        var sun = _cameraScratch.Count > 0 ? Sun(world, _cameraScratch[0].cullingMask) : Sun(world);
        bool shadows = _shadersReady && _cameraScratch.Count > 0 && (sun?.shadows ?? true) && EnsureShadowTargets(ShadowMapSize(preset));
        _frame++;
        if (shadows)
        {
            bool low = preset == RenderPreset.Low;
            var newest = _shadowMaps[0].Rendered >= _shadowMaps[1].Rendered ? _shadowMaps[0] : _shadowMaps[1];
            long now = System.Diagnostics.Stopwatch.GetTimestamp();
            if (low && ShadowMapTurns.Keep(_frame, newest.Rendered, _shadowKept,
                    System.Diagnostics.Stopwatch.GetElapsedTime(newest.Started, now).TotalMilliseconds))
            {
                // Frames come fast: last frame's map is a few milliseconds older than a fresh one would be.
                _shadowKept = _frame;
                _shadowRead = newest;
            }
            else
            {
                var written = newest == _shadowMaps[0] ? _shadowMaps[1] : _shadowMaps[0];
                written.Started = now;
                DrawShadowPass(world, _cameraScratch[0], SunDirection(sun), written, low, width, height);
                _shadowRead = low && ShadowMapTurns.StandsIn(_frame, newest.Rendered, _shadowKept) ? newest : written;
            }
        }
        (_targetWidth, _targetHeight) = (width, height);
        bool cleared = false;
        foreach (var cam in _cameraScratch)
        {
            if (cam.clearColor || !cleared) DrawSky(world, cam, _targetWidth, _targetHeight);
            cleared = true;
            DrawCamera(world, cam, sun, shadows, preset, cam.GetComponent<CameraRenderSettings>());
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

    // Colour, depth and stencil at once: a software rasterizer fills a whole packed depth-stencil buffer at memory
    // speed, but keeps the stencil of each value one by one when only depth is cleared.
    private unsafe void Clear(Raylib_cs.Color color)
    {
        if (_glClear == 0)
        {
            R.ClearBackground(color);
            return;
        }
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        ((delegate* unmanaged<uint, void>)_glClear)(GlColorBufferBit | GlDepthBufferBit | GlStencilBufferBit);
    }

    // The camera's colour overhead, fading into the fog colour at the horizon.
    private void DrawSky(RenderWorld world, Camera cam, int width, int height)
    {
        var top = DesktopHost.ToRay(cam.backgroundColor);
        var horizon = DesktopHost.ToRay(EColor.Lerp(cam.backgroundColor, world.FogColor, 0.85f));
        // Below the horizon the clear colour is the sky: a clear costs a software rasterizer less than a shaded quad.
        Clear(horizon);
        // An opaque sky replaces the clear colour: drawn without blending, nothing is read back.
        bool opaque = top.A == 255 && horizon.A == 255;
        if (opaque)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
        }
        bool own = R.IsShaderValid(_skyShader);
        if (own) R.BeginShaderMode(_skyShader);
        R.DrawRectangleGradientV(0, 0, width, height / 2 + height / 8, top, horizon);
        if (own) R.EndShaderMode();
        if (opaque)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
    }

    // Raylib keeps column-vector matrices; in our frame with Z flipped back, as a row-vector view-projection.
    private static Frustum CurrentFrustum(in Matrix4x4 columnViewProjection) =>
        Frustum.FromViewProjection(FlipZ * Matrix4x4.Transpose(columnViewProjection));

    // Screen pixels per unit of radius over distance: how big a shape looks through the camera.
    private static float PixelsPerRadian(Camera cam, int height) =>
        height * 0.5f / MathF.Tan(Math.Clamp(cam.fieldOfView, 1f, 179f) * (MathF.PI / 360f));

    // Renders the casters' depth from the sun over the ground the camera looks at; on the low preset, casters
    // small on the camera's screen cast from the coarsest shapes.
    private void DrawShadowPass(RenderWorld world, Camera cam, Vector3 sunDir, ShadowMap map, bool low, int screenWidth, int screenHeight)
    {
        var pos = cam.transform.position;
        var fwd = cam.transform.forward;
        float t = fwd.Y < -0.05f ? MathF.Min(-pos.Y / fwd.Y, ShadowAreaSize * 0.5f) : ShadowAreaSize * 0.35f;
        var focus = pos + fwd * t * 0.8f;
        // Snap to whole texels so shadow edges do not crawl as the camera moves.
        float texel = ShadowAreaSize / _shadowMapSize;
        focus = new Vector3(MathF.Round(focus.X / texel) * texel, 0f, MathF.Round(focus.Z / texel) * texel);
        // Casters whose shade the camera cannot see are left out.
        var receivers = Frustum.FromCamera(cam, screenWidth / (float)Math.Max(1, screenHeight));
        var light = new Camera3D
        {
            Position = Flip(focus - sunDir * 60f),
            Target = Flip(focus),
            Up = MathF.Abs(sunDir.Y) > 0.99f ? new Vector3(0f, 0f, 1f) : new Vector3(0f, 1f, 0f),
            FovY = ShadowAreaSize,
            Projection = CameraProjection.Orthographic,
        };
        map.Rendered = _frame;
        int trianglesBefore = Triangles;
        R.BeginTextureMode(map.Target);
        R.ClearBackground(Raylib_cs.Color.White);
        Rlgl.SetClipPlanes(1.0, 140.0);
        R.BeginMode3D(light);
        // Raylib's matrices are column-vector ones: projection after view.
        var lightViewProjection = map.LightViewProjection = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
        _batcher.Build(world.Renderers, -1, CurrentFrustum(lightViewProjection), shadowCasters: true, pos, float.PositiveInfinity,
            low ? PixelsPerRadian(cam, screenHeight) : 0f, receivers, sunDir);
        Culled += _batcher.Culled;
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(_depthShader.Id);
        Rlgl.SetUniformMatrix(_locDepthViewProj, lightViewProjection);
        // On the low preset the sun sees only the far sides of closed shapes: half the triangles, and the depth kept
        // is their back, which their lit sides never reach.
        bool cullFronts = low;
        Rlgl.SetCullFace(0);
        DrawBatches(opaque: true, _activeShadow, cullFronts);
        // A caster under a few dozen pixels on the camera's screen throws a blurred shadow a few texels wide.
        DrawSmaller(_dotMeshes, _dotMeshes, _dotMeshes, _dotMeshes, cullFronts);
        Rlgl.SetCullFace(1);
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        R.EndMode3D();
        R.EndTextureMode();
        ShadowTriangles += Triangles - trianglesBefore;
    }

    /// <summary>Draws the world through one camera into the current target (the window or a render texture), without shadows.</summary>
    internal void DrawCamera(RenderWorld world, Camera cam, RenderPreset preset, int targetHeight)
    {
        _targetHeight = targetHeight;
        DrawCamera(world, cam, Sun(world, cam.cullingMask), false, preset, null);
    }

    // With settings, the camera's depth and opaque-colour textures are kept when it asks for them.
    private void DrawCamera(RenderWorld world, Camera cam, Light? sun, bool shadows, RenderPreset preset, CameraRenderSettings? settings)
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
        R.BeginMode3D(camera);
        var viewProjection = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
        bool low = preset == RenderPreset.Low;
        float pixelsPerRadian = low ? PixelsPerRadian(cam, _targetHeight) : 0f;
        _batcher.Build(world.Renderers, cam.cullingMask, CurrentFrustum(viewProjection), shadowCasters: false, pos,
            low ? FarDistance : float.PositiveInfinity, pixelsPerRadian);
        Culled += _batcher.Culled;
        // Nearest first, so the hidden parts of what stands behind are never shaded.
        for (int s = 0; s < 5; s++)
        {
            _batcher.Opaque((Shape)s).SortFrontToBack(pos);
            _batcher.Medium((Shape)s).SortFrontToBack(pos);
            _batcher.Far((Shape)s).SortFrontToBack(pos);
            _batcher.Small((Shape)s).SortFrontToBack(pos);
            _batcher.Dot((Shape)s).SortFrontToBack(pos);
        }
        if (!shadows) AddBlobShadows();
        if (settings != null) settings.depthTexture = settings.requiresDepthTexture && _shadersReady ? DrawDepth(viewProjection) : null;
        if (_shadersReady)
        {
            var program = !shadows ? _unshadowed : preset == RenderPreset.High ? _sixteenTaps : _fourTaps;
            Rlgl.EnableShader(program.Shader.Id);
            SetLighting(program, world, sun, pos, shadows);
            Rlgl.SetUniformMatrix(program.ViewProj, viewProjection);
            if (shadows)
            {
                Rlgl.ActiveTextureSlot(ShadowTextureSlot);
                Rlgl.EnableTexture(_shadowRead.Target.Depth.Id);
                Rlgl.ActiveTextureSlot(0);
            }
            Rlgl.DisableBackfaceCulling();
            // Opaque shapes replace what is behind them: without blending a software rasterizer reads nothing back.
            Rlgl.DisableColorBlend();
            DrawBatches(opaque: true, _active, cullBackFaces: true);
            // A software rasterizer starts on what it has while this thread goes on with the rest of the frame.
            GlInfo.Flush();
            DrawSmaller(_farMeshes, _farMeshes, _smallMeshes, _dotMeshes, cullBackFaces: true);
            Rlgl.EnableColorBlend();
            if (settings != null) settings.opaqueTexture = settings.requiresColorTexture ? _copies.CopyColor(_targetWidth, _targetHeight) : null;
            DrawBatches(opaque: false, _active);
            Rlgl.DisableShader();
            if (shadows)
            {
                Rlgl.ActiveTextureSlot(ShadowTextureSlot);
                Rlgl.DisableTexture();
                Rlgl.ActiveTextureSlot(0);
            }
        }
        ParticleDrawer.DrawFor(cam);
        Rlgl.EnableBackfaceCulling();
        R.EndMode3D();
    }

    // The opaque shapes the camera sees, depth only, into the camera's depth texture.
    private CameraTexture? DrawDepth(in Matrix4x4 viewProjection)
    {
        if (!_copies.BeginDepth(_targetWidth, _targetHeight)) return null;
        Rlgl.EnableShader(_depthShader.Id);
        Rlgl.SetUniformMatrix(_locDepthViewProj, viewProjection);
        Rlgl.DisableBackfaceCulling();
        DrawBatches(opaque: true, _active);
        DrawSmaller(_farMeshes, _farMeshes, _smallMeshes, _dotMeshes);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableShader();
        return _copies.EndDepth(_targetWidth, _targetHeight);
    }

    // Opaque shapes far off, middling, small and a few pixels on screen, each with fewer vertices than the near ones.
    private void DrawSmaller(ShapeMeshes far, ShapeMeshes medium, ShapeMeshes small, ShapeMeshes dot, bool cullBackFaces = false)
    {
        for (int s = 0; s < 5; s++)
        {
            var batch = _batcher.Far((Shape)s);
            if (batch.Count > 0) DrawCalls += Draw(batch, far, cullBackFaces);
            batch = _batcher.Medium((Shape)s);
            if (batch.Count > 0) DrawCalls += Draw(batch, medium, cullBackFaces);
            batch = _batcher.Small((Shape)s);
            if (batch.Count > 0) DrawCalls += Draw(batch, small, cullBackFaces);
            batch = _batcher.Dot((Shape)s);
            if (batch.Count > 0) DrawCalls += Draw(batch, dot, cullBackFaces);
        }
    }

    private void DrawBatches(bool opaque, ShapeMeshes meshes, bool cullBackFaces = false)
    {
        for (int s = 0; s < 5; s++)
        {
            var batch = opaque ? _batcher.Opaque((Shape)s) : _batcher.Translucent((Shape)s);
            if (batch.Count == 0) continue;
            DrawCalls += Draw(batch, meshes, cullBackFaces);
        }
    }

    // The closed shapes' far sides are always hidden behind their near ones: culled, a software rasterizer never
    // bins them. A plane has one side, and a mirrored matrix turns a shape inside out; those draw both sides.
    private int Draw(ShapeBatch batch, ShapeMeshes meshes, bool cullBackFaces)
    {
        bool cull = cullBackFaces && batch.Shape != Shape.Plane && !batch.HasMirrored;
        if (cull) Rlgl.EnableBackfaceCulling();
        int calls = meshes.Draw(batch);
        Triangles += meshes.TrianglesOf(batch.Shape) * batch.Count;
        if (cull) Rlgl.DisableBackfaceCulling();
        return calls;
    }

    // Without shadow maps a soft dark disc under each figure keeps it standing on the ground.
    private void AddBlobShadows()
    {
        var casters = RenderWorld.Current.BlobShadows;
        var discs = _batcher.Translucent(Shape.Cylinder);
        var shade = new EColor(0f, 0f, 0f, 60f / 255f);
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
                // The unit cylinder is 2 high and centred: this one is a disc 2 mm thick on the ground.
                discs.Add(Matrix4x4.CreateScale(radius * 2f, 0.002f, radius * 2f) * Matrix4x4.CreateTranslation(at + new Vector3(0f, k * 0.002f, 0f)), shade, null);
            }
        }
    }

    private void SetLighting(LitProgram p, RenderWorld world, Light? sun, Vector3 viewPos, bool shadows)
    {
        var dir = SunDirection(sun);
        var color = sun == null ? new Vector3(1f, 0.96f, 0.88f) : new Vector3(sun.color.r, sun.color.g, sun.color.b) * sun.intensity;
        var shader = p.Shader;
        R.SetShaderValue(shader, p.LightDir, Vector3.Normalize(Flip(dir)), ShaderUniformDataType.Vec3);
        R.SetShaderValue(shader, p.LightColor, color, ShaderUniformDataType.Vec3);
        R.SetShaderValue(shader, p.Ambient, new Vector3(world.AmbientColor.r, world.AmbientColor.g, world.AmbientColor.b), ShaderUniformDataType.Vec3);
        R.SetShaderValue(shader, p.ViewPos, Flip(viewPos), ShaderUniformDataType.Vec3);
        R.SetShaderValue(shader, p.FogColor, new Vector3(world.FogColor.r, world.FogColor.g, world.FogColor.b), ShaderUniformDataType.Vec3);
        R.SetShaderValue(shader, p.FogDensity, world.FogDensity, ShaderUniformDataType.Float);
        if (!shadows) return;
        R.SetShaderValue(shader, p.ShadowMap, ShadowTextureSlot, ShaderUniformDataType.Int);
        R.SetShaderValue(shader, p.ShadowTexel, 1f / _shadowMapSize, ShaderUniformDataType.Float);
        R.SetShaderValue(shader, p.ShadowTexelWorld, ShadowAreaSize / _shadowMapSize, ShaderUniformDataType.Float);
        R.SetShaderValueMatrix(shader, p.LightVP, _shadowRead.LightViewProjection);
    }

    private static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);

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
        _meshes.Dispose();
        _lowMeshes.Dispose();
        _farMeshes.Dispose();
        _smallMeshes.Dispose();
        _casterMeshes.Dispose();
        _dotMeshes.Dispose();
        R.UnloadShader(_unshadowed.Shader);
        R.UnloadShader(_fourTaps.Shader);
        R.UnloadShader(_sixteenTaps.Shader);
        R.UnloadShader(_depthShader);
        R.UnloadShader(_skyShader);
        UnloadShadowTargets();
        _copies.Dispose();
    }
}
