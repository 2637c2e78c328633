namespace WingSlide.Desktop.Audio;

/// <summary>
/// Small building blocks for the sounds made in code: oscillators, noise, envelopes and a one-pole filter over float buffers of mono
/// samples in -1 .. 1. Everything is deterministic (the noise has its own seed), so the sounds are the same on every start.
/// </summary>
internal static class Synth
{
    public const int SampleRate = 22050;

    public static int Samples(float seconds) => Math.Max(1, (int)MathF.Round(seconds * SampleRate));

    /// <summary>A sine of frequency <paramref name="from"/> gliding exponentially to <paramref name="to"/>, added into the buffer.</summary>
    public static void AddSine(float[] buf, int start, int length, float from, float to, float gain, Envelope env)
        => AddOsc(buf, start, length, from, to, gain, env, Waveform.Sine);

    /// <summary>An oscillator of the given wave gliding from one frequency to another, shaped by <paramref name="env"/>.</summary>
    public static void AddOsc(float[] buf, int start, int length, float from, float to, float gain, Envelope env, Waveform wave)
    {
        double phase = 0;
        length = Math.Min(length, buf.Length - start);
        for (int i = 0; i < length; i++)
        {
            float t = length > 1 ? i / (float)(length - 1) : 0f;
            float f = from * MathF.Pow(to / from, t);
            buf[start + i] += gain * env.At(i, length) * Shape(wave, (float)phase);
            phase += f / SampleRate;
            phase -= Math.Floor(phase);
        }
    }

    /// <summary>
    /// Noise through a low-pass filter whose cut-off glides from <paramref name="cutFrom"/> to <paramref name="cutTo"/> Hz (a whoosh,
    /// a rumble, a hiss), added into the buffer.
    /// </summary>
    public static void AddNoise(float[] buf, int start, int length, float cutFrom, float cutTo, float gain, Envelope env, uint seed)
    {
        uint state = seed | 1u;
        float low = 0f, low2 = 0f;
        length = Math.Min(length, buf.Length - start);
        for (int i = 0; i < length; i++)
        {
            float t = length > 1 ? i / (float)(length - 1) : 0f;
            float cut = cutFrom * MathF.Pow(cutTo / cutFrom, t);
            float a = OnePole(cut);
            float n = NextNoise(ref state);
            // Two poles: a softer slope than one, still cheap.
            low += a * (n - low);
            low2 += a * (low - low2);
            buf[start + i] += gain * env.At(i, length) * low2 * 1.6f;
        }
    }

    /// <summary>The coefficient of a one-pole low-pass at <paramref name="cutoff"/> Hz.</summary>
    public static float OnePole(float cutoff) => 1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(cutoff, 1f, SampleRate * 0.45f) / SampleRate);

    /// <summary>White noise in -1 .. 1 from a 32-bit xorshift state.</summary>
    public static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state & 0xFFFFFF) / (float)0x800000 - 1f;
    }

    public static float Shape(Waveform wave, float phase) => wave switch
    {
        Waveform.Sine => MathF.Sin(phase * 2f * MathF.PI),
        Waveform.Saw => 2f * phase - 1f,
        Waveform.Triangle => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase,
        // A square with soft edges: a plain one buzzes at these low sample rates.
        _ => MathF.Tanh(4f * MathF.Sin(phase * 2f * MathF.PI)) * 0.8f,
    };

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/> (silence stays silence).</summary>
    public static void Normalize(float[] buf, float peak)
    {
        float max = 0f;
        for (int i = 0; i < buf.Length; i++) max = MathF.Max(max, MathF.Abs(buf[i]));
        if (max < 1e-6f) return;
        float k = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
    }

    /// <summary>16-bit samples of a float buffer, clipped to the range.</summary>
    public static short[] ToPcm16(float[] buf)
    {
        var pcm = new short[buf.Length];
        for (int i = 0; i < buf.Length; i++) pcm[i] = ToPcm16(buf[i]);
        return pcm;
    }

    public static short ToPcm16(float v) => (short)MathF.Round(Math.Clamp(v, -1f, 1f) * 32767f);
}

internal enum Waveform
{
    Sine,
    Saw,
    Triangle,
    Square,
}

/// <summary>A linear attack, then an exponential decay to the end, with a short linear release so every sound ends at zero.</summary>
internal readonly record struct Envelope(float attack, float decayRate, float release = 0.01f)
{
    /// <summary>Gain at sample <paramref name="i"/> of <paramref name="length"/>.</summary>
    public float At(int i, int length)
    {
        float t = i / (float)Synth.SampleRate;
        float total = length / (float)Synth.SampleRate;
        float g = attack > 0f && t < attack ? t / attack : 1f;
        g *= MathF.Exp(-decayRate * MathF.Max(0f, t - attack));
        float left = total - t;
        if (release > 0f && left < release) g *= MathF.Max(0f, left / release);
        return g;
    }
}
