using Newtonsoft.Json;

namespace Hedgerow.Engine.Audio;

/// <summary>A sound described as layers of tones and noise, each with an envelope and filters.</summary>
public sealed class SoundRecipe
{
    /// <summary>Length in seconds; 0 means the end of the last layer.</summary>
    [JsonProperty("duration")] public float Duration { get; set; }
    /// <summary>The loudest sample after mixing; 0 only clips to 1.</summary>
    [JsonProperty("peak")] public float Peak { get; set; } = 0.9f;
    [JsonProperty("sampleRate")] public int SampleRate { get; set; } = SoundSynth.DefaultSampleRate;
    /// <summary>Seed of the noise, so a recipe always sounds the same.</summary>
    [JsonProperty("seed")] public int Seed { get; set; } = 1;
    [JsonProperty("layers")] public List<SoundLayer> Layers { get; set; } = new();
}

/// <summary>One layer: a tone or noise from start for length seconds.</summary>
public sealed class SoundLayer
{
    /// <summary>"tone" or "noise".</summary>
    [JsonProperty("type")] public string Type { get; set; } = "tone";
    /// <summary>"sine", "square", "triangle" or "saw".</summary>
    [JsonProperty("wave")] public string Wave { get; set; } = "sine";
    [JsonProperty("start")] public float Start { get; set; }
    [JsonProperty("length")] public float Length { get; set; } = 0.1f;
    [JsonProperty("gain")] public float Gain { get; set; } = 1f;
    /// <summary>Tone frequency in Hz at the start.</summary>
    [JsonProperty("freq")] public float Freq { get; set; } = 440f;
    /// <summary>Frequency at the end (a sweep); 0 keeps it.</summary>
    [JsonProperty("freqEnd")] public float FreqEnd { get; set; }
    /// <summary>Seconds to rise to full level.</summary>
    [JsonProperty("attack")] public float Attack { get; set; } = 0.002f;
    /// <summary>Time constant of an exponential decay after the attack; 0 holds the level.</summary>
    [JsonProperty("decay")] public float Decay { get; set; }
    /// <summary>One-pole low-pass cutoff in Hz; 0 is off.</summary>
    [JsonProperty("lowpass")] public float Lowpass { get; set; }
    /// <summary>One-pole high-pass cutoff in Hz; 0 is off.</summary>
    [JsonProperty("highpass")] public float Highpass { get; set; }
}

/// <summary>Turns recipes into clips.</summary>
public static class SoundSynth
{
    public const int DefaultSampleRate = 22050;
    public const float MaxSeconds = 30f;

    /// <summary>Mixes the recipe's layers; bad numbers are clamped to sensible ranges.</summary>
    public static AudioClip Build(string name, SoundRecipe recipe)
    {
        int rate = Math.Clamp(recipe.SampleRate, 8000, 48000);
        float length = Sane(recipe.Duration, 0f, MaxSeconds);
        if (length <= 0f)
            foreach (var l in recipe.Layers) length = MathF.Max(length, Sane(l.Start, 0f, MaxSeconds) + Sane(l.Length, 0f, MaxSeconds));
        length = MathF.Min(length, MaxSeconds);
        var samples = new float[(int)MathF.Round(length * rate)];
        uint noise = (uint)recipe.Seed * 2654435761u | 1u;
        foreach (var layer in recipe.Layers) Mix(samples, rate, layer, ref noise);

        float peak = 0f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        float want = Sane(recipe.Peak, 0f, 1f);
        if (want > 0f && peak > 1e-9f)
        {
            float k = want / peak;
            for (int i = 0; i < samples.Length; i++) samples[i] *= k;
        }
        else
        {
            for (int i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(samples[i], -1f, 1f);
        }
        return new AudioClip(name, samples, rate);
    }

    private static void Mix(float[] samples, int rate, SoundLayer layer, ref uint noise)
    {
        int start = (int)(Sane(layer.Start, 0f, MaxSeconds) * rate);
        int count = (int)(Sane(layer.Length, 0f, MaxSeconds) * rate);
        if (count <= 0 || start >= samples.Length) return;
        count = Math.Min(count, samples.Length - start);
        float gain = Sane(layer.Gain, 0f, 4f);
        float attack = Sane(layer.Attack, 0f, MaxSeconds);
        float decay = Sane(layer.Decay, 0f, MaxSeconds);
        float f0 = Sane(layer.Freq, 1f, rate * 0.45f);
        float f1 = layer.FreqEnd > 0f ? Sane(layer.FreqEnd, 1f, rate * 0.45f) : f0;
        bool isNoise = string.Equals(layer.Type, "noise", StringComparison.OrdinalIgnoreCase);
        float lpA = layer.Lowpass > 0f ? 1f - MathF.Exp(-2f * MathF.PI * Sane(layer.Lowpass, 1f, rate * 0.49f) / rate) : 1f;
        float hpA = layer.Highpass > 0f ? 1f - MathF.Exp(-2f * MathF.PI * Sane(layer.Highpass, 1f, rate * 0.49f) / rate) : 0f;
        float lp = 0f, hpLow = 0f, phase = 0f;
        float seconds = (float)count / rate;
        // A few milliseconds of fade at the end keep layers from clicking.
        int tail = Math.Min(count, rate / 200);

        for (int i = 0; i < count; i++)
        {
            float t = (float)i / rate;
            float x;
            if (isNoise)
            {
                noise ^= noise << 13;
                noise ^= noise >> 17;
                noise ^= noise << 5;
                x = noise / (float)uint.MaxValue * 2f - 1f;
            }
            else
            {
                float f = f0 == f1 ? f0 : f0 * MathF.Pow(f1 / f0, t / seconds);
                phase += f / rate;
                phase -= MathF.Floor(phase);
                x = Wave(layer.Wave, phase);
            }
            lp += lpA * (x - lp);
            x = lp;
            if (hpA > 0f)
            {
                hpLow += hpA * (x - hpLow);
                x -= hpLow;
            }
            float env = attack > 0f && t < attack ? t / attack : 1f;
            if (decay > 0f && t > attack) env *= MathF.Exp(-(t - attack) / decay);
            if (i >= count - tail) env *= (float)(count - i) / tail;
            samples[start + i] += x * env * gain;
        }
    }

    private static float Wave(string wave, float phase) => wave switch
    {
        "square" => phase < 0.5f ? 1f : -1f,
        "triangle" => 1f - 4f * MathF.Abs(phase - 0.5f),
        "saw" => 2f * phase - 1f,
        _ => MathF.Sin(phase * 2f * MathF.PI),
    };

    private static float Sane(float v, float min, float max) => float.IsNaN(v) ? min : Math.Clamp(v, min, max);
}
