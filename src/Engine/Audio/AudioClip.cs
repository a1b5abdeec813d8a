using Stackyard.Engine.Core;

namespace Stackyard.Engine.Audio;

/// <summary>
/// A sound asset, synthesized from a small recipe instead of a recorded file: a wave whose frequency glides
/// from <see cref="startFrequency"/> to <see cref="endFrequency"/>, mixed with noise, shaped by an attack and
/// a decay, lasting <see cref="length"/> seconds. Backends synthesize it once and keep the samples. Content
/// writes a clip inline where it is used, as these fields; <see cref="name"/> is its asset path. A clip with
/// <see cref="notes"/> is a short piece instead: each note is the wave at its own pitch, shaped by the attack
/// and decay, and the sum is brought to the clip's peak.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Longest clip a recipe may ask for; keeps a typo from allocating minutes of samples.</summary>
    public const float MaxLength = 30f;

    /// <summary>The asset path the clip is known by (for example "Sounds/Click").</summary>
    public string name = "";
    public AudioWave wave = AudioWave.Sine;
    public float startFrequency = 440f;
    public float endFrequency = 440f;
    /// <summary>Seconds.</summary>
    public float length = 0.2f;
    /// <summary>Seconds to rise from silence to full volume.</summary>
    public float attack = 0.005f;
    /// <summary>Seconds to fall back to silence at the end.</summary>
    public float decay = 0.1f;
    /// <summary>Share of white noise mixed into the wave, 0..1.</summary>
    public float noise;
    /// <summary>Peak amplitude of the samples, 0..1.</summary>
    public float volume = 0.8f;
    /// <summary>The notes of a piece; empty for a single tone.</summary>
    public List<AudioNote> notes = new();

    /// <summary>The loudest a sample of the clip gets, 0..1: what a mix must leave room for.</summary>
    public float Peak => Math.Clamp(float.IsFinite(volume) ? volume : 0f, 0f, 1f);

    public AudioClip() { }

    /// <summary>A clip made in code, known by <paramref name="path"/> (for example "Sounds/Click").</summary>
    public AudioClip(string path, AudioWave wave, float startFrequency, float endFrequency, float length)
    {
        name = path ?? "";
        this.wave = wave;
        this.startFrequency = startFrequency;
        this.endFrequency = endFrequency;
        this.length = length;
    }

    /// <summary>Playing length in seconds at pitch 1, after the recipe's limits.</summary>
    public float Length => float.IsFinite(length) ? Math.Clamp(length, 0f, MaxLength) : 0f;

    /// <summary>
    /// Renders the recipe as mono samples in -1..1. The noise is seeded from the recipe, so the same clip
    /// always sounds the same.
    /// </summary>
    public float[] Synthesize(int sampleRate = 44100)
    {
        if (sampleRate < 8000 || sampleRate > 192000)
        {
            Log.Warning($"AudioClip '{name}': sample rate {sampleRate} is out of range; using 44100.");
            sampleRate = 44100;
        }
        if (!float.IsFinite(length) || length < 0f || length > MaxLength)
            Log.Warning($"AudioClip '{name}': length {length} is out of range 0..{MaxLength}; using {Length}.");

        int count = (int)(Length * sampleRate);
        var samples = new float[count];
        if (count == 0) return samples;

        if (notes.Count > 0)
        {
            SynthesizeNotes(samples, sampleRate);
            return samples;
        }

        float f0 = SafeFrequency(startFrequency), f1 = SafeFrequency(endFrequency);
        float noiseMix = Math.Clamp(float.IsFinite(noise) ? noise : 0f, 0f, 1f);
        float peak = Math.Clamp(float.IsFinite(volume) ? volume : 0f, 0f, 1f);
        float attackS = Math.Max(0f, float.IsFinite(attack) ? attack : 0f);
        float decayS = Math.Max(0f, float.IsFinite(decay) ? decay : 0f);
        float total = Length;
        uint rng = Seed();
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)sampleRate;
            float u = count > 1 ? i / (float)(count - 1) : 0f;
            float freq = f0 + (f1 - f0) * u;
            phase += freq / sampleRate;
            phase -= Math.Floor(phase);
            rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
            float white = (rng / (float)uint.MaxValue) * 2f - 1f;
            float tone = wave == AudioWave.Noise ? white : Shape(wave, (float)phase);
            float s = tone * (1f - noiseMix) + white * noiseMix;
            samples[i] = Math.Clamp(s * peak * Envelope(t, total, attackS, decayS), -1f, 1f);
        }
        return samples;
    }

    void SynthesizeNotes(float[] samples, int sampleRate)
    {
        float attackS = Math.Max(0f, float.IsFinite(attack) ? attack : 0f);
        float decayS = Math.Max(0f, float.IsFinite(decay) ? decay : 0f);
        var shape = wave == AudioWave.Noise ? AudioWave.Sine : wave;
        foreach (var note in notes)
        {
            if (note == null || !float.IsFinite(note.at) || !float.IsFinite(note.length) || note.length <= 0f) continue;
            int first = Math.Max(0, (int)(note.at * sampleRate));
            int end = Math.Min(samples.Length, (int)((note.at + note.length) * sampleRate));
            float freq = SafeFrequency(note.frequency);
            float gain = float.IsFinite(note.volume) ? Math.Clamp(note.volume, 0f, 1f) : 0f;
            float rise = note.attack >= 0f && float.IsFinite(note.attack) ? note.attack : attackS;
            float fall = note.decay >= 0f && float.IsFinite(note.decay) ? note.decay : decayS;
            double phase = 0;
            for (int i = first; i < end; i++)
            {
                phase += freq / sampleRate;
                phase -= Math.Floor(phase);
                float t = (i - first) / (float)sampleRate;
                samples[i] += Shape(shape, (float)phase) * gain * Envelope(t, note.length, rise, fall);
            }
        }
        float loudest = 0f;
        for (int i = 0; i < samples.Length; i++) loudest = Math.Max(loudest, MathF.Abs(samples[i]));
        if (loudest <= 0f) return;
        float scale = Peak / loudest;
        for (int i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(samples[i] * scale, -1f, 1f);
    }

    static float Shape(AudioWave wave, float p) => wave switch
    {
        AudioWave.Square => p < 0.5f ? 1f : -1f,
        AudioWave.Saw => 2f * p - 1f,
        AudioWave.Triangle => p < 0.5f ? 4f * p - 1f : 3f - 4f * p,
        _ => MathF.Sin(p * 2f * MathF.PI),
    };

    static float Envelope(float t, float total, float attack, float decay)
    {
        float e = 1f;
        if (attack > 0f && t < attack) e = t / attack;
        float left = total - t;
        if (decay > 0f && left < decay) e = Math.Min(e, Math.Max(0f, left / decay));
        return e;
    }

    float SafeFrequency(float f) => float.IsFinite(f) ? Math.Clamp(f, 1f, 20000f) : 440f;

    // A stable hash of the recipe's name (string.GetHashCode differs per process).
    uint Seed()
    {
        uint h = 2166136261;
        foreach (char c in name ?? "") h = (h ^ c) * 16777619;
        return h == 0 ? 1u : h;
    }

    public override string ToString() => $"AudioClip '{name}' ({wave}, {Length:0.###} s)";
}
