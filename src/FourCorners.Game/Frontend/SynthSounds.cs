using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// The interface sounds, made by code at start-up: short, clean tones with soft edges, so nothing
/// needs to be shipped or loaded.
/// </summary>
public static class SynthSounds
{
    public const int Rate = 44100;

    /// <summary>The interface click: a bright 30 ms tick.</summary>
    public static AudioClip Click() => new("ClickRight", Tone(0.03f, t => Sine(t, 1850f) * 0.6f + Sine(t, 2780f) * 0.25f, decay: 0.007f, volume: 0.5f), Rate);

    /// <summary>The refusal: two low falling notes.</summary>
    public static AudioClip Wrong()
    {
        var a = Tone(0.09f, t => Soft(t, 330f), decay: 0.05f, volume: 0.45f);
        var b = Tone(0.13f, t => Soft(t, 220f), decay: 0.07f, volume: 0.45f);
        return new AudioClip("ClickWrong", a.Concat(b).ToArray(), Rate);
    }

    /// <summary>A pawn's hop: a quick rising chirp.</summary>
    public static AudioClip Jump() => new("Jump", Tone(0.12f, t => Sine(t, 300f + 2600f * t), decay: 0.06f, volume: 0.45f), Rate);

    /// <summary>A capture: a short low thump with a little noise.</summary>
    public static AudioClip GunHit()
    {
        uint state = 0x9E3779B9u;
        return new AudioClip("GunHit", Tone(0.16f, t =>
        {
            state = state * 1664525u + 1013904223u;
            float noise = (state >> 8) / (float)(1 << 24) * 2f - 1f;
            return Sine(t, 95f - 120f * t) * 0.75f + noise * 0.3f * MathF.Exp(-t / 0.03f);
        }, decay: 0.06f, volume: 0.6f), Rate);
    }

    /// <summary>A coin: two bright notes, B5 then E6.</summary>
    public static AudioClip Coin()
    {
        var a = Tone(0.07f, t => Sine(t, 987.77f), decay: 0.2f, volume: 0.35f);
        var b = Tone(0.28f, t => Sine(t, 1318.5f), decay: 0.12f, volume: 0.35f);
        return new AudioClip("Coin", a.Concat(b).ToArray(), Rate);
    }

    private static float Sine(float t, float hz) => MathF.Sin(2f * MathF.PI * hz * t);

    // A rounder tone: the fundamental with a little of its third harmonic.
    private static float Soft(float t, float hz) => Sine(t, hz) * 0.8f + Sine(t, 3f * hz) * 0.15f;

    /// <summary>Samples of a wave over a duration, with a 2 ms fade-in and an exponential decay, ending at zero.</summary>
    public static float[] Tone(float seconds, Func<float, float> wave, float decay, float volume)
    {
        int n = Math.Max(1, (int)(seconds * Rate));
        var s = new float[n];
        float attack = 0.002f * Rate;
        float release = Math.Min(n, 0.004f * Rate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Exp(-t / decay);
            if (i < attack) env *= i / attack;
            if (i > n - release) env *= (n - i) / release;
            s[i] = Math.Clamp(wave(t) * env * volume, -1f, 1f);
        }
        return s;
    }
}
