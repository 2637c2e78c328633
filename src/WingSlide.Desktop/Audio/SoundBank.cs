namespace WingSlide.Desktop.Audio;

/// <summary>The game's one-shot sounds.</summary>
internal enum SoundCue
{
    Click,
    Coin,
    BeepLow,
    BeepHigh,
    Whoosh,
    Thud,
    Boost,
    Bump,
    Crash,
    Count,
}

/// <summary>Every sound of the game, synthesized at start-up into mono buffers at <see cref="Synth.SampleRate"/>.</summary>
internal static class SoundBank
{
    /// <summary>The samples of one cue.</summary>
    public static float[] Make(SoundCue cue) => cue switch
    {
        SoundCue.Click => Click(),
        SoundCue.Coin => Coin(),
        SoundCue.BeepLow => Beep(523.25f, 0.2f),
        SoundCue.BeepHigh => Beep(1046.5f, 0.5f),
        SoundCue.Whoosh => Whoosh(),
        SoundCue.Thud => Thud(),
        SoundCue.Boost => Boost(),
        SoundCue.Bump => Bump(),
        SoundCue.Crash => Crash(),
        _ => throw new ArgumentOutOfRangeException(nameof(cue)),
    };

    /// <summary>How loud each cue plays against the others.</summary>
    public static float Gain(SoundCue cue) => cue switch
    {
        SoundCue.Click => 0.45f,
        SoundCue.Coin => 0.5f,
        SoundCue.Whoosh => 0.6f,
        SoundCue.Crash => 0.9f,
        _ => 0.7f,
    };

    private static float[] Click()
    {
        var b = new float[Synth.Samples(0.05f)];
        Synth.AddSine(b, 0, b.Length, 2200f, 1400f, 0.8f, new Envelope(0.001f, 90f, 0.005f));
        Synth.AddNoise(b, 0, b.Length, 6000f, 3000f, 0.3f, new Envelope(0.0005f, 160f, 0.005f), 11);
        Synth.Normalize(b, 0.9f);
        return b;
    }

    private static float[] Coin()
    {
        // Two bell-like notes a fourth apart, the second over the first.
        var b = new float[Synth.Samples(0.45f)];
        int second = Synth.Samples(0.07f);
        Note(b, 0, b.Length, 1318.5f, 0.6f);
        Note(b, second, b.Length - second, 1760f, 0.7f);
        Synth.Normalize(b, 0.9f);
        return b;

        static void Note(float[] b, int start, int length, float f, float gain)
        {
            var env = new Envelope(0.002f, 9f, 0.02f);
            Synth.AddSine(b, start, length, f, f, gain, env);
            Synth.AddSine(b, start, length, f * 2.76f, f * 2.76f, gain * 0.25f, env with { decayRate = 18f });
        }
    }

    private static float[] Beep(float f, float seconds)
    {
        var b = new float[Synth.Samples(seconds)];
        var env = new Envelope(0.004f, 2.5f, 0.05f);
        Synth.AddOsc(b, 0, b.Length, f, f, 0.6f, env, Waveform.Square);
        Synth.AddSine(b, 0, b.Length, f * 2f, f * 2f, 0.15f, env);
        Synth.Normalize(b, 0.85f);
        return b;
    }

    private static float[] Whoosh()
    {
        var b = new float[Synth.Samples(0.8f)];
        // A swell of noise whose brightness rises as the wings cut the air.
        Synth.AddNoise(b, 0, b.Length, 300f, 3500f, 1f, new Envelope(0.35f, 4f, 0.25f), 23);
        Synth.AddSine(b, 0, b.Length, 180f, 360f, 0.12f, new Envelope(0.3f, 4f, 0.25f));
        Synth.Normalize(b, 0.8f);
        return b;
    }

    private static float[] Thud()
    {
        var b = new float[Synth.Samples(0.35f)];
        Synth.AddSine(b, 0, b.Length, 95f, 38f, 1f, new Envelope(0.003f, 11f, 0.03f));
        Synth.AddNoise(b, 0, b.Length, 900f, 150f, 0.5f, new Envelope(0.001f, 30f, 0.03f), 37);
        Synth.Normalize(b, 0.95f);
        return b;
    }

    private static float[] Boost()
    {
        var b = new float[Synth.Samples(0.9f)];
        var env = new Envelope(0.04f, 2.2f, 0.15f);
        Synth.AddOsc(b, 0, b.Length, 160f, 520f, 0.35f, env, Waveform.Saw);
        Synth.AddOsc(b, 0, b.Length, 161.5f, 525f, 0.25f, env, Waveform.Saw);
        Synth.AddNoise(b, 0, b.Length, 1200f, 5000f, 0.6f, env, 41);
        Smooth(b, 2500f);
        Synth.Normalize(b, 0.8f);
        return b;
    }

    private static float[] Bump()
    {
        var b = new float[Synth.Samples(0.18f)];
        Synth.AddNoise(b, 0, b.Length, 2500f, 400f, 1f, new Envelope(0.001f, 28f, 0.02f), 53);
        Synth.AddSine(b, 0, b.Length, 180f, 110f, 0.7f, new Envelope(0.002f, 22f, 0.02f));
        Synth.Normalize(b, 0.9f);
        return b;
    }

    private static float[] Crash()
    {
        var b = new float[Synth.Samples(1.4f)];
        Synth.AddNoise(b, 0, b.Length, 5000f, 200f, 1f, new Envelope(0.002f, 3.2f, 0.1f), 67);
        Synth.AddSine(b, 0, b.Length, 70f, 32f, 0.8f, new Envelope(0.002f, 4f, 0.1f));
        // Inharmonic partials: bent metal rather than a note.
        float[] metal = { 523f, 741f, 1107f, 1479f };
        for (int i = 0; i < metal.Length; i++)
            Synth.AddSine(b, 0, b.Length, metal[i], metal[i] * 0.97f, 0.12f, new Envelope(0.001f, 5f + i * 2f, 0.1f));
        Synth.Normalize(b, 0.95f);
        return b;
    }

    private static void Smooth(float[] b, float cutoff)
    {
        float a = Synth.OnePole(cutoff), y = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            y += a * (b[i] - y);
            b[i] = y;
        }
    }

    // ---- the music loop -----------------------------------------------------------------------

    public const float MusicBpm = 96f;
    public const int MusicBars = 4;

    /// <summary>
    /// Four gentle bars in C major (C, G, A minor, F): a soft pad, a plucked arpeggio and a round bass. Every note ends inside the
    /// loop, so it repeats without a seam.
    /// </summary>
    public static float[] Music()
    {
        float beat = 60f / MusicBpm;
        int beatSamples = Synth.Samples(beat);
        int barSamples = beatSamples * 4;
        var b = new float[barSamples * MusicBars];
        // MIDI note numbers of each bar's chord, root first.
        int[][] chords = { new[] { 48, 64, 67, 72 }, new[] { 43, 62, 67, 71 }, new[] { 45, 64, 69, 72 }, new[] { 41, 65, 69, 72 } };
        int[] arpeggio = { 1, 2, 3, 2, 1, 2, 3, 2 };
        for (int bar = 0; bar < MusicBars; bar++)
        {
            int start = bar * barSamples;
            var chord = chords[bar];
            // Pad: the upper notes, slow in and out, a little detuned.
            for (int n = 1; n < chord.Length; n++)
            {
                float f = Hz(chord[n]);
                var pad = new Envelope(0.6f, 0.15f, 0.5f);
                Synth.AddOsc(b, start, barSamples, f, f, 0.06f, pad, Waveform.Triangle);
                Synth.AddSine(b, start, barSamples, f * 1.003f, f * 1.003f, 0.05f, pad);
            }
            // Bass on beats one and three.
            for (int k = 0; k < 2; k++)
            {
                float f = Hz(chord[0]);
                Synth.AddSine(b, start + k * 2 * beatSamples, 2 * beatSamples, f, f, 0.22f, new Envelope(0.01f, 2.2f, 0.08f));
            }
            // Plucks on every half beat, an octave up.
            for (int k = 0; k < arpeggio.Length; k++)
            {
                float f = Hz(chord[arpeggio[k]] + 12);
                Synth.AddOsc(b, start + k * beatSamples / 2, beatSamples, f, f, 0.07f, new Envelope(0.003f, 7f, 0.05f), Waveform.Triangle);
            }
        }
        Smooth(b, 5000f);
        Synth.Normalize(b, 0.6f);
        return b;
    }

    public static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);
}
