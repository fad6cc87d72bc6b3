using System.Numerics;

namespace Hedgerow.Engine.Effects;

/// <summary>The particle systems a host draws: those that are active and enabled.</summary>
public sealed class ParticleWorld
{
    /// <summary>Gravity particles feel, times their modifier.</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    public List<ParticleSystem> Systems { get; } = new();

    /// <summary>The running engine's particle world (made on first use).</summary>
    public static ParticleWorld Current
    {
        get
        {
            var e = Engine.Current;
            var w = e.GetService<ParticleWorld>();
            if (w == null) e.SetService(w = new ParticleWorld());
            return w;
        }
    }
}
