/*
 * Plays random sessions through MonkeySoak.Run and judges them by failures, race count and
 * summary. Equal seeds must give equal summaries, which is what lets a failing run be repeated.
 * The last test drives MonkeyInput directly on its own runtime to see that buttons really are
 * clicked.
 */
using WingSlide.Engine;

namespace WingSlide.Game.Tests;

/// <summary>Seeded random play: it goes through the game's screens, keeps its invariants and plays the same run for the same seed.</summary>
public class MonkeySoakTests
{
    [Fact]
    public void The_same_seed_plays_the_same_run_and_another_seed_plays_another()
    {
        var a = MonkeySoak.Run(2, 5);
        var b = MonkeySoak.Run(2, 5);
        var c = MonkeySoak.Run(2, 6);
        Assert.True(a.ok, string.Join("\n", a.failures));
        Assert.Equal(2, a.races);
        Assert.Equal(a.Summary(), b.Summary());
        // Both runs play two races, so the differing frame counts come from the seed alone.
        Assert.NotEqual(a.frames, c.frames);
    }

    [Fact]
    public void Random_long_frames_keep_every_invariant_and_the_same_seed_plays_the_same_run()
    {
        var a = MonkeySoak.Run(3, 8, longFrames: true);
        Assert.True(a.ok, string.Join("\n", a.failures));
        Assert.Equal(3, a.races);
        // Keeps the test from passing on a run in which long frames hardly occurred.
        Assert.True(a.longFrames > 20, $"only {a.longFrames} long frames");
        Assert.EndsWith($", {a.longFrames} long frames", a.Summary());
        Assert.Equal(a.Summary(), MonkeySoak.Run(3, 8, longFrames: true).Summary());
    }

    [Fact]
    public void The_monkey_presses_buttons_it_finds_in_the_draw_order()
    {
        var rt = GameBootstrap.Create(new GameOptions { fresh = true });
        try
        {
            GameBootstrap.ApplyDesktopDefaults(rt, new GameOptions());
            var monkey = new MonkeyInput(3);
            var host = new HeadlessHost(rt) { Script = monkey.Drive };
            int clicked = 0;
            void Count(UIButton _) => clicked++;
            rt.Service<UIService>().Clicked += Count;
            try
            {
                // Both must hold: a click was counted and a level manager exists.
                Assert.True(host.RunUntil(() => clicked > 0 && LevelManager.instance != null, 3000), "no button was clicked, no race reached");
            }
            finally
            {
                // Unsubscribes while the runtime is still up; the outer block shuts it down
                // afterwards.
                rt.Service<UIService>().Clicked -= Count;
            }
            Assert.True(monkey.buttonClicks > 0);
        }
        finally
        {
            rt.Shutdown();
        }
    }
}
