/*
 * Tests sound in two halves, neither needing an audio device. SoundDirector receives one game
 * state per frame, compares it with what it saw before and sends cues, engine levels and music
 * switches to a sink, which here only records them. Most states are built by hand, while one test
 * reads them from a real race on autopilot. The other half examines the generated samples of the
 * cues, the music loop and the engine hum as numbers.
 */
using WingSlide.Desktop.Audio;
using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Desktop.Tests;

public class SoundTests
{
    private sealed class Recorder : ISoundSink
    {
        /// <summary>
        /// Cues are kept in order, while the engine and music fields hold only the latest values.
        /// </summary>
        public readonly List<SoundCue> played = new();
        public float engineLevel, engineSpeed;
        public bool music;

        public void Play(SoundCue cue) => played.Add(cue);

        public void SetEngine(float level, float speed01)
        {
            engineLevel = level;
            engineSpeed = speed01;
        }

        public void SetMusic(bool playing) => music = playing;
    }

    /// <summary>
    /// Only the identity of these objects matters: a state with a different owner belongs to
    /// another level or screen.
    /// </summary>
    private static readonly object Level = new(), OtherLevel = new();

    /// <summary>
    /// A car racing undisturbed, which causes no cue by itself, so each test changes just the
    /// fields it is about.
    /// </summary>
    private static GameSoundState Car(float speed = 30f, bool onPath = true) => new()
    {
        level = Level,
        hasCar = true,
        running = true,
        speed = speed,
        onPath = onPath,
        steerFree = true,
        coinsOwner = Level,
        coinsText = "100",
    };

    /// <summary>Feeds the states one frame each and returns what played.</summary>
    private static List<SoundCue> Play(params GameSoundState[] frames)
    {
        // Cues come from changes between frames, so callers pass an undisturbed state first as the
        // baseline.
        var rec = new Recorder();
        using var d = new SoundDirector(rec);
        foreach (var f in frames) d.Update(f, paused: false);
        return rec.played;
    }

    [Fact]
    public void The_countdown_beeps_low_on_the_digits_and_high_on_go_once_each()
    {
        var s = Car();
        s.running = false;
        var frames = new List<GameSoundState> { s };
        // Repeated texts stand for a digit that stays up for several frames; it must beep only
        // when it first appears. Seven shown frames therefore give four beeps.
        foreach (var text in new[] { "3", "3", "2", "2", "1", "ПОГНАЛИ!", "ПОГНАЛИ!" })
        {
            s.countdownShown = true;
            s.countdownText = text;
            frames.Add(s);
        }
        s.countdownShown = false;
        frames.Add(s);
        Assert.Equal(new[] { SoundCue.BeepLow, SoundCue.BeepLow, SoundCue.BeepLow, SoundCue.BeepHigh }, Play(frames.ToArray()));
    }

    [Fact]
    public void Flight_and_landing_whoosh_and_thud_and_the_land_boost_roars()
    {
        var landed = Car(onPath: true);
        landed.boostFlame = true;
        // Leaving the path whooshes on the second frame and the third is silent. Landing gives the
        // thud and then the boost on the fourth, and the unchanged fifth adds nothing.
        Assert.Equal(new[] { SoundCue.Whoosh, SoundCue.Thud, SoundCue.Boost },
            Play(Car(), Car(onPath: false), Car(onPath: false), landed, landed));
    }

    [Fact]
    public void A_crash_sounds_alone_and_once()
    {
        var crashed = Car(speed: 0f, onPath: false);
        crashed.crashed = true;
        crashed.running = false;
        // The crash frame also drops the speed from 30 to 0, which could pass for a knock, yet
        // only the crash may sound.
        Assert.Equal(new[] { SoundCue.Whoosh, SoundCue.Crash }, Play(Car(), Car(onPath: false), crashed, crashed));
    }

    [Fact]
    public void Side_pushes_and_knocks_bump_but_braking_at_the_finish_does_not()
    {
        var pushed = Car();
        pushed.steerFree = false;
        var knocked = Car(speed: 10f);
        var finished = Car(speed: 5f);
        finished.finished = true;
        // The bump belongs to the moment steering is lost; staying pushed and getting free again
        // are silent.
        Assert.Equal(new[] { SoundCue.Bump }, Play(Car(), pushed, pushed, Car()));
        // Falling from 40 to 10 in one frame is a knock, and 10 to 9 is not. The lines below show
        // that 40 to 5 is silent once finished, and so are steady drops of 2.
        Assert.Equal(new[] { SoundCue.Bump }, Play(Car(speed: 40f), knocked, Car(speed: 9f)));
        Assert.Empty(Play(Car(speed: 40f), finished));
        Assert.Empty(Play(Car(speed: 40f), Car(speed: 38f), Car(speed: 36f)));
    }

    [Fact]
    public void Coins_chime_when_the_counter_rises_not_when_it_falls_or_a_new_screen_shows_it()
    {
        var up = Car();
        up.coinsText = "150";
        var down = Car();
        down.coinsText = "20";
        var garage = new GameSoundState { coinsOwner = OtherLevel, coinsText = "900" };
        // The counter goes 100, 150, 150, 20, 900. Only the first step chimes: the next is no
        // change, then comes a fall, and the 900 belongs to another owner.
        Assert.Equal(new[] { SoundCue.Coin }, Play(Car(), up, up, down, garage));
    }

    [Fact]
    public void A_new_level_starts_the_comparison_afresh()
    {
        var next = Car(onPath: false);
        next.level = OtherLevel;
        next.coinsOwner = OtherLevel;
        next.coinsText = "5000";
        // Leaving the path and gaining 4900 coins would both sound within one level; the changed
        // level object suppresses them.
        Assert.Empty(Play(Car(), next));
    }

    [Fact]
    public void The_hum_follows_the_speed_while_racing_and_rests_with_the_music_in_a_pause()
    {
        var rec = new Recorder();
        using var d = new SoundDirector(rec);
        d.Update(Car(speed: 30f), paused: false);
        Assert.Equal(SoundDirector.EngineLevel, rec.engineLevel);
        // A speed of 30 lies halfway on the sink's scale from 0 to 1.
        Assert.Equal(0.5f, rec.engineSpeed, 3);
        Assert.True(rec.music);

        d.Update(Car(speed: 30f), paused: true);
        Assert.Equal(0f, rec.engineLevel);
        Assert.False(rec.music);

        var waiting = Car(speed: 0f);
        waiting.running = false;
        d.Update(waiting, paused: false);
        // The hum is off here because the race is not running, even though the pause is over.
        Assert.Equal(0f, rec.engineLevel);
    }

    [Fact]
    public void Button_clicks_click_once_a_frame_unless_the_button_is_silent()
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.SetDefinitions(new[] { new SceneDefinition("t", static _ => { }) });
        host.Runtime.Scenes.LoadSceneNow(0);
        var loud = new GameObject("loud").AddComponent<UIButton>();
        var quiet = new GameObject("quiet").AddComponent<UIButton>();
        quiet.clickSound = false;
        var rec = new Recorder();
        try
        {
            using (var d = new SoundDirector(rec))
            {
                d.Update(default, false);
                loud.Click();
                // Both clicks fall between two updates, so they merge into one cue. The silent
                // button adds none, either in the same frame or alone in the next.
                loud.Click();
                quiet.Click();
                d.Update(default, false);
                quiet.Click();
                d.Update(default, false);
                Assert.Equal(new[] { SoundCue.Click }, rec.played);
            }
            // The first director has been disposed, so this click may reach only the new one,
            // which must sound it even on its very first update.
            var after = new Recorder();
            using var fresh = new SoundDirector(after);
            loud.Click();
            fresh.Update(default, false);
            Assert.Equal(new[] { SoundCue.Click }, after.played);
            Assert.Single(rec.played); // the closed director no longer listens
        }
        finally
        {
            host.Runtime.Shutdown();
        }
    }

    [Fact]
    public void In_a_real_race_the_director_hears_the_countdown_and_the_engine_from_the_game_state()
    {
        var rt = GameBootstrap.Create(new GameOptions { level = 1, autopilot = true, fresh = true });
        var host = new HeadlessHost(rt) { Script = GameBootstrap.InputDriver(rt) };
        var rec = new Recorder();
        using var d = new SoundDirector(rec);
        // Reads the state after each frame, so the director sees what the game has just produced;
        // it has to be set before the host runs.
        host.AfterFrame = () => d.Update(GameSoundState.Read(), paused: false);
        try
        {
            Assert.True(host.RunUntil(() => rec.played.Contains(SoundCue.BeepHigh), 60 * 30), "no GO beep: " + string.Join(",", rec.played));
            int go = rec.played.IndexOf(SoundCue.BeepHigh);
            // Takes everything before the first high beep. Clicks are dropped because button
            // presses on the way into the race may be mixed in.
            Assert.Equal(new[] { SoundCue.BeepLow, SoundCue.BeepLow, SoundCue.BeepLow }, rec.played.GetRange(0, go).FindAll(c => c != SoundCue.Click));
            host.Seconds(2f);
            Assert.Equal(SoundDirector.EngineLevel, rec.engineLevel);
            // The lower bound shows that the car has picked up speed two seconds later, not merely
            // that the hum is on.
            Assert.InRange(rec.engineSpeed, 0.1f, 1f);
        }
        finally
        {
            rt.Shutdown();
        }
    }

    [Theory]
    [InlineData("1250", 1250)]
    [InlineData("1 250", 1250)]
    [InlineData("-40", -40)]
    public void Counter_texts_read_as_numbers(string text, int value)
    {
        // The digits may be grouped with a space and the number may be negative, so the parser
        // must skip the one and keep the sign of the other.
        Assert.True(SoundDirector.TryParseCount(text, out int v));
        Assert.Equal(value, v);
    }

    // ---- the synthesized sounds ------------------------------------------------------------------

    public static IEnumerable<object[]> Cues()
    {
        // Count closes the enum, so a cue added before it is covered automatically. Names are
        // passed as strings so that each case is readable in the results.
        for (int i = 0; i < (int)SoundCue.Count; i++) yield return new object[] { ((SoundCue)i).ToString() };
    }

    [Theory]
    [MemberData(nameof(Cues))]
    public void Every_sound_is_audible_unclipped_and_starts_and_ends_without_a_click(string cue)
    {
        var s = SoundBank.Make(Enum.Parse<SoundCue>(cue));
        float peak = 0f;
        foreach (var v in s) peak = MathF.Max(peak, MathF.Abs(v));
        // A peak above 1 would be clipped on output. The first and last samples must be near zero,
        // since a jump from or to silence is heard as a click.
        Assert.InRange(peak, 0.3f, 1f);
        Assert.True(MathF.Abs(s[0]) < 0.05f, $"starts at {s[0]}");
        Assert.True(MathF.Abs(s[^1]) < 0.01f, $"ends at {s[^1]}");
        Assert.InRange(s.Length, Synth.Samples(0.02f), Synth.Samples(2f));
    }

    [Fact]
    public void The_music_loop_is_some_bars_long_and_joins_itself_without_a_jump()
    {
        var m = SoundBank.Music();
        // Four beats of 60 / bpm seconds each; at 120 bpm a bar would last 2 seconds. The 8
        // samples of slack below allow for rounding.
        float bar = 4 * 60f / SoundBank.MusicBpm;
        Assert.InRange(m.Length, Synth.Samples(bar * SoundBank.MusicBars) - 8, Synth.Samples(bar * SoundBank.MusicBars) + 8);
        // When the loop repeats, the last sample is followed directly by the first, so these two
        // must nearly meet.
        Assert.True(MathF.Abs(m[^1] - m[0]) < 0.02f, $"seam {m[^1]} -> {m[0]}");
        // A silent loop would pass the seam check, so loudness is tested too.
        Assert.True(Rms(m) > 0.05f);
    }

    [Fact]
    public void The_hum_rises_with_speed_and_its_blocks_join_smoothly()
    {
        var hum = new EngineHum { targetLevel = 1f, speed01 = 0f };
        var block = new float[4096];
        // Each call overwrites the block, so only the fourth is measured, after 12288 samples of
        // settling.
        for (int i = 0; i < 4; i++) hum.Fill(block); // past the fade-in
        int slow = Crossings(block);

        hum.speed01 = 1f;
        for (int i = 0; i < 4; i++) hum.Fill(block); // let the glide settle
        int fast = Crossings(block);
        // Both blocks are equally long, so the number of sign changes stands for the pitch.
        Assert.True(fast > slow * 2, $"{slow} crossings slow, {fast} fast");
        Assert.Equal(EngineHum.TopHz, hum.CurrentHz, 1);

        // Across a block boundary the wave moves no more than it does inside a block.
        float last = block[^1];
        var next = new float[256];
        hum.Fill(next);
        float inside = 0f;
        // The largest step between neighbours in the block sets the scale for the boundary step.
        // The next samples go into their own array so that this block is still there to measure.
        for (int i = 1; i < block.Length; i++) inside = MathF.Max(inside, MathF.Abs(block[i] - block[i - 1]));
        Assert.True(MathF.Abs(next[0] - last) <= inside * 1.5f);

        hum.targetLevel = 0f;
        for (int i = 0; i < 4; i++) hum.Fill(block);
        Assert.True(Rms(block) < 0.01f);
    }

    /// <summary>
    /// Counts sign changes between neighbours, with zero taken as positive: -1, 0, 1 gives one
    /// crossing and 1, -1, 1 gives two.
    /// </summary>
    private static int Crossings(float[] b)
    {
        int n = 0;
        for (int i = 1; i < b.Length; i++)
            if (b[i - 1] < 0f != b[i] < 0f) n++;
        return n;
    }

    /// <summary>
    /// Root mean square, a measure of loudness that one stray peak hardly moves. The block must not
    /// be empty, or the division gives NaN.
    /// </summary>
    private static float Rms(float[] b)
    {
        double sum = 0;
        foreach (var v in b) sum += v * v;
        return (float)Math.Sqrt(sum / b.Length);
    }
}
