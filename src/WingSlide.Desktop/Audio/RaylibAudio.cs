using Raylib_cs;

namespace WingSlide.Desktop.Audio;

/// <summary>
/// Plays the synthesized sounds through Raylib: one-shot cues as sounds built from our own sample buffers, and two streams fed from
/// the game thread, the engine hum (made as it plays, so its pitch follows the speed) and the music loop.
/// </summary>
internal sealed unsafe class RaylibAudio : ISoundSink, IDisposable
{
    /// <summary>Frames per stream buffer: about 90 ms, enough to ride out a slow frame.</summary>
    public const int BlockFrames = 2048;
    public const float MusicGain = 0.32f;

    private readonly Sound[] _sounds = new Sound[(int)SoundCue.Count];
    private readonly AudioStream _engine;
    private readonly AudioStream _music;
    private readonly EngineHum _hum = new();
    private readonly short[] _musicPcm;
    private int _musicPos;
    private bool _musicPlaying;
    private readonly float[] _block = new float[BlockFrames];
    private readonly short[] _pcm = new short[BlockFrames];

    private RaylibAudio()
    {
        for (int i = 0; i < _sounds.Length; i++)
        {
            var cue = (SoundCue)i;
            _sounds[i] = Load(Synth.ToPcm16(SoundBank.Make(cue)));
            Raylib.SetSoundVolume(_sounds[i], SoundBank.Gain(cue));
        }
        _musicPcm = Synth.ToPcm16(SoundBank.Music());
        Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
        _engine = Raylib.LoadAudioStream(Synth.SampleRate, 16, 1);
        _music = Raylib.LoadAudioStream(Synth.SampleRate, 16, 1);
        Raylib.SetAudioStreamVolume(_music, MusicGain);
        Feed();
        Raylib.PlayAudioStream(_engine);
    }

    /// <summary>Opens the audio device; null (said once on <paramref name="log"/>) when there is none, and the game runs silently.</summary>
    public static RaylibAudio? TryOpen(TextWriter log)
    {
        using (new NativeStderrMute()) Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.WriteLine("WingSlide: no audio device found; playing without sound.");
            return null;
        }
        return new RaylibAudio();
    }

    public void Play(SoundCue cue)
    {
        var s = _sounds[(int)cue];
        // A cue that is still sounding starts again rather than stacking up.
        Raylib.PlaySound(s);
    }

    public void SetEngine(float level, float speed01)
    {
        _hum.targetLevel = level;
        _hum.speed01 = speed01;
    }

    public void SetMusic(bool playing)
    {
        if (playing == _musicPlaying) return;
        _musicPlaying = playing;
        if (playing) Raylib.PlayAudioStream(_music);
        else Raylib.PauseAudioStream(_music);
    }

    /// <summary>Sets the master volume and tops up the streams; once a frame.</summary>
    public void Update(float masterVolume)
    {
        Raylib.SetMasterVolume(Math.Clamp(masterVolume, 0f, 1f));
        Feed();
    }

    private void Feed()
    {
        while (Raylib.IsAudioStreamProcessed(_engine))
        {
            _hum.Fill(_block);
            for (int i = 0; i < _pcm.Length; i++) _pcm[i] = Synth.ToPcm16(_block[i]);
            fixed (short* p = _pcm) Raylib.UpdateAudioStream(_engine, p, BlockFrames);
        }
        while (Raylib.IsAudioStreamProcessed(_music))
        {
            for (int i = 0; i < _pcm.Length; i++)
            {
                _pcm[i] = _musicPcm[_musicPos];
                if (++_musicPos == _musicPcm.Length) _musicPos = 0;
            }
            fixed (short* p = _pcm) Raylib.UpdateAudioStream(_music, p, BlockFrames);
        }
    }

    private static Sound Load(short[] pcm)
    {
        fixed (short* p = pcm)
        {
            // Raylib copies the samples into its own buffer; ours need only live through this call.
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = Synth.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public void Dispose()
    {
        for (int i = 0; i < _sounds.Length; i++) Raylib.UnloadSound(_sounds[i]);
        Raylib.UnloadAudioStream(_engine);
        Raylib.UnloadAudioStream(_music);
        Raylib.CloseAudioDevice();
    }
}
