using System.Numerics;
using Hedgerow.Engine.Timing;

namespace Hedgerow.Engine.Tweens;

/// <summary>Springs out along the punch and back, vibrato times, dying away; elasticity scales the swing past the start.</summary>
internal sealed class PunchTweener : Tweener<Vector3>
{
    private readonly Vector3 _punch;
    private readonly float _vibrato;
    private readonly float _elasticity;

    public PunchTweener(Func<Vector3> g, Action<Vector3> s, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(g, s, Vector3.Zero, duration)
    {
        _punch = punch;
        _vibrato = Math.Max(1, vibrato);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
        ease = Ease.Linear;
    }

    protected override void OnStart()
    {
        base.OnStart();
        ChangeEndValue(StartValue);
    }

    protected override Vector3 Lerp(Vector3 a, Vector3 b, float t)
    {
        if (t >= 1f) return a;
        float wave = MathF.Sin(t * _vibrato * MathF.PI);
        if (wave < 0f) wave *= _elasticity;
        return a + _punch * (wave * (1f - t));
    }
}

/// <summary>Jumps between random points around the start, about vibrato per second, each turned from the last by up to randomness degrees.</summary>
internal sealed class ShakeTweener : Tweener<Vector3>
{
    private readonly Vector3 _strength;
    private readonly int _vibrato;
    private readonly float _randomness;
    private readonly bool _fadeOut;
    private Vector3[] _points = [];

    public ShakeTweener(Func<Vector3> g, Action<Vector3> s, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
        : base(g, s, Vector3.Zero, duration)
    {
        _strength = strength;
        _vibrato = Math.Max(1, vibrato);
        _randomness = Math.Clamp(randomness, 0f, 180f);
        _fadeOut = fadeOut;
        ease = Ease.Linear;
    }

    protected override void OnStart()
    {
        base.OnStart();
        ChangeEndValue(StartValue);
        int n = Math.Max(2, (int)MathF.Round(_vibrato * duration));
        _points = new Vector3[n + 1];
        var dir = Vector3.Normalize(Chance.insideUnitSphere + new Vector3(0f, 0f, 1e-3f));
        for (int i = 0; i < n; i++)
        {
            // Each jump heads roughly back across the start, turned by a random angle.
            var axis = Vector3.Cross(dir, Chance.insideUnitSphere);
            if (axis.LengthSquared() < 1e-8f) axis = Vector3.Cross(dir, Vector3.UnitY);
            if (axis.LengthSquared() < 1e-8f) axis = Vector3.UnitX;
            float angle = Chance.Range(-_randomness, _randomness) * Mathematics.MathUtil.Deg2Rad;
            dir = Vector3.Normalize(Vector3.Transform(-dir, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle)));
            float fade = _fadeOut ? 1f - (float)i / n : 1f;
            _points[i] = dir * _strength * fade;
        }
        _points[n] = Vector3.Zero;
    }

    protected override Vector3 Lerp(Vector3 a, Vector3 b, float t)
    {
        if (_points.Length < 2 || t >= 1f) return a;
        // The first point is reached from rest, the rest follow one after another.
        float f = MathF.Max(0f, t) * _points.Length;
        int i = Math.Min((int)f, _points.Length - 1);
        float k = f - i;
        var from = i == 0 ? Vector3.Zero : _points[i - 1];
        var to = _points[i];
        return a + Vector3.Lerp(from, to, k);
    }
}
