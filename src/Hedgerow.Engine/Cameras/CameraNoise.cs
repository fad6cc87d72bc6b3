using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Timing;

namespace Hedgerow.Engine.Cameras;

/// <summary>Smooth random shake of a virtual camera; amplitude gain 0 is still, 1 the authored amplitudes.</summary>
public sealed class CameraNoise : Behaviour
{
    private Vector3 _fromPos, _toPos, _fromRot, _toRot;
    private float _phase = 1f;

    /// <summary>Scales the amplitudes; the shake effects drive this.</summary>
    public float AmplitudeGain { get; set; }

    /// <summary>Scales the frequency.</summary>
    public float FrequencyGain { get; set; } = 1f;

    /// <summary>New random points per second at frequency gain 1.</summary>
    public float Frequency { get; set; } = 12f;

    /// <summary>Largest offset along each local axis, in metres.</summary>
    public Vector3 PositionAmplitude { get; set; } = new(0.02f, 0.02f, 0f);

    /// <summary>Largest turn about each local axis (pitch, yaw, roll), in degrees.</summary>
    public Vector3 RotationAmplitude { get; set; } = new(0.8f, 0.8f, 0.4f);

    /// <summary>Moves the noise on and returns the local position offset and the Euler offset in degrees.</summary>
    internal (Vector3 Position, Vector3 Euler) Sample(float dt)
    {
        if (AmplitudeGain <= 0f || !isActiveAndEnabled) return (Vector3.Zero, Vector3.Zero);
        _phase += dt * MathF.Max(0f, Frequency * FrequencyGain);
        while (_phase >= 1f)
        {
            _phase -= 1f;
            _fromPos = _toPos;
            _fromRot = _toRot;
            _toPos = Random3();
            _toRot = Random3();
        }
        float k = _phase * _phase * (3f - 2f * _phase);
        var p = Vector3.Lerp(_fromPos, _toPos, k) * PositionAmplitude * AmplitudeGain;
        var r = Vector3.Lerp(_fromRot, _toRot, k) * RotationAmplitude * AmplitudeGain;
        return (p, r);
    }

    private static Vector3 Random3() => new(Chance.Range(-1f, 1f), Chance.Range(-1f, 1f), Chance.Range(-1f, 1f));
}
