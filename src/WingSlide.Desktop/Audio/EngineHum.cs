namespace WingSlide.Desktop.Audio;

/// <summary>
/// The engine's hum, made sample by sample so its pitch follows the car's speed smoothly: two slightly detuned saws and a sub sine
/// through a low-pass, with a little noise. The phase carries over from one block to the next, so blocks join without clicks; the
/// level and the pitch glide toward their targets instead of jumping.
/// </summary>
internal sealed class EngineHum
{
    public const float IdleHz = 48f;
    public const float TopHz = 150f;

    private double _phase1, _phase2, _phaseSub;
    private float _hz = IdleHz, _level, _low;
    private uint _noise = 0x9E3779B9u;

    /// <summary>0 .. 1: how fast the car goes, against its top speed.</summary>
    public float speed01;

    /// <summary>0 .. 1: how loud; 0 fades the hum out.</summary>
    public float targetLevel;

    /// <summary>The fundamental the hum sounds at now.</summary>
    public float CurrentHz => _hz;

    public float CurrentLevel => _level;

    public float TargetHz => IdleHz + (TopHz - IdleHz) * Math.Clamp(speed01, 0f, 1f);

    /// <summary>Fills <paramref name="block"/> with the next samples, -1 .. 1.</summary>
    public void Fill(Span<float> block)
    {
        float targetHz = TargetHz;
        float target = Math.Clamp(targetLevel, 0f, 1f);
        // About 60 ms to follow a change.
        float glide = 1f - MathF.Exp(-1f / (0.06f * Synth.SampleRate));
        float cut = Synth.OnePole(600f + 1400f * Math.Clamp(speed01, 0f, 1f));
        for (int i = 0; i < block.Length; i++)
        {
            _hz += glide * (targetHz - _hz);
            _level += glide * (target - _level);
            float s1 = (float)(2.0 * _phase1 - 1.0);
            float s2 = (float)(2.0 * _phase2 - 1.0);
            float sub = MathF.Sin((float)(_phaseSub * 2.0 * Math.PI));
            float raw = 0.4f * s1 + 0.3f * s2 + 0.5f * sub + 0.06f * Synth.NextNoise(ref _noise);
            _low += cut * (raw - _low);
            block[i] = _level * _low * 0.8f;
            _phase1 = Wrap(_phase1 + _hz / Synth.SampleRate);
            _phase2 = Wrap(_phase2 + _hz * 1.007 / Synth.SampleRate);
            _phaseSub = Wrap(_phaseSub + _hz * 0.5 / Synth.SampleRate);
        }
    }

    private static double Wrap(double p) => p >= 1.0 ? p - 1.0 : p;
}
