using System.Numerics;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Engine.Tweens;

/// <summary>A tween of one value from its start (read when the delay ends) to an end, through a getter and setter.</summary>
public abstract class Tweener<T> : Tween
{
    private Func<T> _getter = null!;
    private Action<T> _setter = null!;

    protected Tweener() { }

    protected Tweener(Func<T> getter, Action<T> setter, T end, float duration) => Setup(getter, setter, end, duration);

    internal Tweener<T> Setup(Func<T> getter, Action<T> setter, T end, float duration)
    {
        _getter = getter;
        _setter = setter;
        return Setup(end, duration);
    }

    /// <summary>The end and length alone, for a tween that reads and sets its value itself.</summary>
    internal Tweener<T> Setup(T end, float duration)
    {
        EndValue = end;
        this.duration = MathF.Max(0f, float.IsNaN(duration) ? 0f : duration);
        return this;
    }

    internal override void Recycle()
    {
        base.Recycle();
        _getter = null!;
        _setter = null!;
        StartValue = default!;
        EndValue = default!;
        _from = default!;
        _hasFrom = false;
    }

    public T StartValue { get; private set; } = default!;
    public T EndValue { get; private set; } = default!;

    /// <summary>Changes the end; a running tween goes on from where it is.</summary>
    public Tweener<T> ChangeEndValue(T end)
    {
        EndValue = end;
        return this;
    }

    /// <summary>Starts from this value instead of the current one.</summary>
    public Tweener<T> From(T start)
    {
        _from = start;
        _hasFrom = true;
        return this;
    }

    private T _from = default!;
    private bool _hasFrom;

    protected override void OnStart() => StartValue = _hasFrom ? _from : _getter();

    /// <summary>Starts from the value given to From, or else from the current one.</summary>
    private protected void Begin(T current) => StartValue = _hasFrom ? _from : current;

    protected override void Apply(float easedT) => _setter(Lerp(StartValue, EndValue, easedT));

    protected abstract T Lerp(T a, T b, float t);
}

internal sealed class FloatTweener : Tweener<float>
{
    protected override float Lerp(float a, float b, float t) => a + (b - a) * t;
}

internal sealed class IntTweener : Tweener<int>
{
    protected override int Lerp(int a, int b, float t) => (int)MathF.Round(a + (b - a) * t, MidpointRounding.AwayFromZero);
}

internal sealed class Vector2Tweener : Tweener<Vector2>
{
    protected override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
}

internal sealed class Vector3Tweener : Tweener<Vector3>
{
    protected override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
}

internal sealed class ColorTweener : Tweener<Color>
{
    protected override Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);
}

/// <summary>Turns the shortest way; overshooting eases go on along the same arc.</summary>
internal sealed class QuaternionTweener : Tweener<Quaternion>
{
    protected override Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        if (Quaternion.Dot(a, b) < 0f) b = -b;
        if (t >= 0f && t <= 1f) return Quaternion.Slerp(a, b, t);
        // Slerp clamps; extrapolate through the relative rotation instead.
        var delta = Quaternion.Normalize(Quaternion.Inverse(a) * b);
        float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
        if (sin < 1e-6f) return a;
        var axis = new Vector3(delta.X, delta.Y, delta.Z) / sin;
        return Quaternion.Normalize(a * Quaternion.CreateFromAxisAngle(axis, angle * t));
    }
}

/// <summary>A tween that does nothing but wait; sequences use it for intervals and callbacks.</summary>
internal sealed class IntervalTween : Tween
{
    public IntervalTween() { }

    public IntervalTween(float duration, Action? callback) => Setup(duration, callback);

    internal IntervalTween Setup(float duration, Action? callback)
    {
        this.duration = MathF.Max(0f, duration);
        ease = Ease.Linear;
        onComplete = callback;
        return this;
    }

    protected override void Apply(float easedT) { }
}
