using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Tweens;

namespace Hedgerow.Engine.Cameras;

/// <summary>How the brain goes from one camera to the next.</summary>
public enum BlendStyle
{
    Cut,
    EaseInOut,
    Linear,
}

/// <summary>A blend: its style and length in seconds.</summary>
public readonly record struct CameraBlend(BlendStyle Style, float Time)
{
    public static CameraBlend Cut => new(BlendStyle.Cut, 0f);
}

/// <summary>A blend used between two cameras by name; either name may be <see cref="CameraBrain.AnyCamera"/>.</summary>
public sealed record CustomBlend(string From, string To, CameraBlend Blend);

/// <summary>When the brain moves the camera.</summary>
public enum BrainUpdateMethod
{
    /// <summary>After the late update, on scaled time.</summary>
    LateUpdate,
    /// <summary>On each fixed step; nothing moves while the game stands at time scale 0.</summary>
    FixedUpdate,
}

/// <summary>Drives the real camera on its object from the live virtual camera, blending when the live one changes.</summary>
[ExecutionOrder(10000)]
public sealed class CameraBrain : Behaviour
{
    /// <summary>The wildcard name of a custom blend.</summary>
    public const string AnyCamera = "**ANY CAMERA**";

    private Camera? _camera;
    private VirtualCamera? _blendFrom;
    private CameraState _fromState;
    private CameraBlend _blend;
    private float _blendElapsed;

    /// <summary>The blend between cameras without a custom blend.</summary>
    public CameraBlend DefaultBlend { get; set; } = new(BlendStyle.EaseInOut, 2f);

    /// <summary>Blends by camera names, first match wins; exact pairs are looked up before wildcards.</summary>
    public List<CustomBlend> CustomBlends { get; } = new();

    public BrainUpdateMethod UpdateMethod { get; set; } = BrainUpdateMethod.LateUpdate;

    /// <summary>The virtual camera the brain follows now.</summary>
    public VirtualCamera? ActiveVirtualCamera { get; private set; }

    public bool IsBlending { get; private set; }

    /// <summary>The pose and lens last written to the camera.</summary>
    public CameraState State { get; private set; }

    protected internal override void Awake() => _camera = GetComponent<Camera>();

    protected internal override void LateUpdate()
    {
        if (UpdateMethod == BrainUpdateMethod.LateUpdate) Step(Timing.Time.deltaTime);
    }

    protected internal override void FixedUpdate()
    {
        if (UpdateMethod == BrainUpdateMethod.FixedUpdate) Step(Timing.Time.fixedDeltaTime);
    }

    /// <summary>Picks the live camera, advances the blend and writes the camera; the update methods call it.</summary>
    public void Step(float dt)
    {
        var best = CameraRegistry.Current.Best();
        if (best == null) return;
        if (best != ActiveVirtualCamera) Switch(best);
        var live = best.UpdateState();
        var state = live;
        if (IsBlending)
        {
            if (_blendFrom is { IsDestroyed: false } from && from.isActiveAndEnabled) _fromState = from.UpdateState();
            _blendElapsed += dt;
            float t = _blend.Time <= 0f ? 1f : Math.Clamp(_blendElapsed / _blend.Time, 0f, 1f);
            float k = _blend.Style == BlendStyle.Linear ? t : EaseMath.Evaluate(Ease.InOutSine, t);
            state = CameraState.Lerp(_fromState, live, k);
            if (t >= 1f)
            {
                IsBlending = false;
                _blendFrom = null;
            }
        }
        var noise = best.Noise;
        if (noise != null)
        {
            var (pos, euler) = noise.Sample(dt);
            if (pos != System.Numerics.Vector3.Zero || euler != System.Numerics.Vector3.Zero)
            {
                state = state with
                {
                    Position = state.Position + System.Numerics.Vector3.Transform(pos, state.Rotation),
                    Rotation = state.Rotation * MathUtil.Euler(euler),
                };
            }
        }
        Write(state);
    }

    private void Switch(VirtualCamera next)
    {
        var previous = ActiveVirtualCamera;
        ActiveVirtualCamera = next;
        if (previous is null)
        {
            IsBlending = false;
            return;
        }
        var blend = FindBlend(previous.name, next.name);
        if (blend.Style == BlendStyle.Cut || blend.Time <= 0f)
        {
            IsBlending = false;
            _blendFrom = null;
            return;
        }
        // Mid-blend the start is where the camera is now, held still; otherwise the old camera stays live.
        _fromState = State;
        _blendFrom = IsBlending || previous.IsDestroyed ? null : previous;
        _blend = blend;
        _blendElapsed = 0f;
        IsBlending = true;
    }

    /// <summary>The blend from one camera to another by name.</summary>
    public CameraBlend FindBlend(string from, string to)
    {
        for (int i = 0; i < CustomBlends.Count; i++)
            if (CustomBlends[i].From == from && CustomBlends[i].To == to) return CustomBlends[i].Blend;
        for (int i = 0; i < CustomBlends.Count; i++)
        {
            var b = CustomBlends[i];
            if ((b.From == from || b.From == AnyCamera) && (b.To == to || b.To == AnyCamera)) return b.Blend;
        }
        return DefaultBlend;
    }

    private void Write(in CameraState state)
    {
        State = state;
        transform.SetPositionAndRotation(state.Position, state.Rotation);
        _camera ??= GetComponent<Camera>();
        if (_camera != null) _camera.fieldOfView = state.FieldOfView;
    }
}
