namespace Hedgerow.Engine.Audio;

/// <summary>Mono PCM samples in -1..1 at a sample rate.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int frequency)
    {
        this.name = name;
        Samples = samples;
        this.frequency = Math.Max(1, frequency);
    }

    public string name { get; }

    /// <summary>The samples; hosts read them, nobody should write them.</summary>
    public float[] Samples { get; }

    /// <summary>Samples per second.</summary>
    public int frequency { get; }

    public int channels => 1;

    public int samples => Samples.Length;

    /// <summary>Length in seconds.</summary>
    public float length => (float)Samples.Length / frequency;

    /// <summary>The largest absolute sample.</summary>
    public float Peak()
    {
        float p = 0f;
        foreach (var s in Samples) p = MathF.Max(p, MathF.Abs(s));
        return p;
    }

    public override string ToString() => name;
}
