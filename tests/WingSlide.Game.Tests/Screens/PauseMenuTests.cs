/*
 * Checks the pause menu in races and in the garage, and the dialog that asks before the game
 * quits. The pause tests do not step the host directly while pausing matters: they feed frames
 * through PauseMenu.Tick, which either runs a game frame or holds it. For that the host must
 * declare framesCanBeHeld, which Held does for races and the garage tests do by hand. Find and
 * Click reach the menu's buttons by name and by pointer. Once a scene change has begun, the tests
 * go back to the host's own frames and wait for the garage. The quit dialog tests use a plain
 * GarageWorld and its key taps.
 */
using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game.Tests;

/// <summary>The pause as the window runs it: every frame goes through <see cref="PauseMenu.Tick"/>, which holds the game while paused.</summary>
public class PauseMenuTests
{
    /// <summary>
    /// Plays one frame of the window. The input has to be entered after BeginFrame opens the
    /// frame's input and before PauseMenu.Tick reads it. MakeCurrent comes first so that the rest
    /// works on this runtime.
    /// </summary>
    private static void Tick(Runtime rt, Action<InputState>? input = null)
    {
        rt.MakeCurrent();
        rt.Input.BeginFrame();
        input?.Invoke(rt.Input);
        PauseMenu.Tick(rt, HeadlessHost.FixedFrame);
    }

    /// <summary>
    /// Presses and releases at the button's centre within one frame, with the pointer up at its
    /// end. It goes through the real hit test, so a covered or hidden button would not react.
    /// </summary>
    private static void Click(Runtime rt, GameObject button)
    {
        var at = button.GetComponent<UIRect>()!.ScreenCenter();
        Tick(rt, i => i.SetPointer(at, false, presses: 1, releases: 1));
    }

    /// <summary>
    /// A race whose host says it can hold frames; the menu refuses to pause without that.
    /// </summary>
    private static RaceWorld Held(string language = "en")
    {
        var w = new RaceWorld(language: language);
        w.rt.Service<GameContext>().framesCanBeHeld = true;
        return w;
    }

    /// <summary>
    /// Searches inactive objects too, since the menu is hidden most of the time and may leave out
    /// its garage button. A missing name throws, so a renamed button fails with its name and not
    /// with a null reference.
    /// </summary>
    private static GameObject Find(PauseMenu menu, string name)
    {
        foreach (var r in menu.menu!.GetComponentsInChildren<UIRect>(true))
            if (r.gameObject.name == name) return r.gameObject;
        throw new InvalidOperationException(name + " not in the pause menu");
    }

    /// <summary>
    /// The two halves need a race each, because the first ends with the game on its way to the
    /// garage.
    /// </summary>
    [Fact]
    public void Escape_in_the_countdown_holds_the_race_until_resumed_and_the_start_overlay_keeps_escape_for_the_garage()
    {
        using (var w = Held())
        {
            Tick(w.rt, i => i.TapKey(Key.Escape));
            var menu = PauseMenu.Of(w.rt)!;
            Assert.False(menu.Paused);
            Assert.True(w.gm.IsChangingScene); // the overlay's Escape: back to the garage
        }
        using (var w = Held())
        {
            var menu = PauseMenu.Of(w.rt)!;
            w.PressStart();
            // Half a second in, the countdown is running and the start overlay no longer takes the
            // Escape key.
            w.host.Seconds(0.5f);
            Tick(w.rt, i => i.TapKey(Key.Escape));
            Assert.True(menu.Paused);
            Assert.True(menu.menu!.activeSelf);
            // Frame count and digit are read after the tick that paused, so they describe the held
            // state.
            int frames = w.rt.Time.frameCount;
            string digit = w.lm.countdownText!.text;
            for (int i = 0; i < 120; i++) Tick(w.rt);
            // Two seconds held: the countdown did not move on.
            Assert.Equal((frames, digit), (w.rt.Time.frameCount, w.lm.countdownText.text));
            Tick(w.rt, i => i.TapKey(Key.Escape));
            Assert.False(menu.Paused);
            Assert.False(menu.menu.activeSelf);
            Tick(w.rt);
            // Two ticks have passed since the menu was open, the one that closed it and this one,
            // but the game has advanced by one frame only.
            Assert.Equal(frames + 1, w.rt.Time.frameCount);
        }
    }

    /// <summary>
    /// Goes through the menu's three ways out in one race, opening it with P. Quitting only raises
    /// a flag on the runtime, so the same race can be used on.
    /// </summary>
    [Fact]
    public void The_menu_buttons_resume_go_to_the_garage_and_quit()
    {
        using var w = Held();
        var menu = PauseMenu.Of(w.rt)!;
        w.PressStart();
        Tick(w.rt, i => i.TapKey(Key.P));
        Assert.True(menu.Paused);
        Assert.Equal(PauseMenuArt.TitleEn, menu.menu!.GetComponentsInChildren<UIText>()[0].text);
        Click(w.rt, Find(menu, "ResumeButton"));
        Assert.False(menu.Paused);

        Tick(w.rt, i => i.TapKey(Key.P));
        Assert.True(Find(menu, "GarageButton").activeSelf);
        Click(w.rt, Find(menu, "QuitButton"));
        Assert.True(w.rt.quitRequested);
        // The flag is lowered so that the rest runs as if quit had not been pressed; the menu is
        // still open for the next click.
        w.rt.quitRequested = false;

        Click(w.rt, Find(menu, "GarageButton"));
        Assert.False(menu.Paused);
        Assert.True(w.gm.IsChangingScene);
        // The host's frames take over here to carry the scene change through until the garage is
        // up.
        Assert.True(w.host.RunUntil(() => !w.gm.IsChangingScene && GarageManager.instance != null, 60));
    }

    /// <summary>Settings-to-quit spacing and the card's margin under the quit button, as laid out.</summary>
    private static (float spacing, float margin) QuitPlace(PauseMenu menu)
    {
        var settings = Find(menu, "SettingsButton").GetComponent<UIRect>()!;
        var quit = Find(menu, "QuitButton").GetComponent<UIRect>()!;
        var card = menu.card!.GetComponent<UIRect>()!;
        // Y grows upwards here, so the lower edge is the centre minus half the scaled height:
        // centre 100 and height 40 give 80.
        float Bottom(UIRect r) => r.canvasCenter.Y - r.rectSize.Y * r.canvasScale.Y * 0.5f;
        // Rounding to one decimal keeps floating-point noise out of the exact comparisons made
        // with these numbers.
        return (MathF.Round(settings.canvasCenter.Y - quit.canvasCenter.Y, 1), MathF.Round(Bottom(quit) - Bottom(card), 1));
    }

    /// <summary>
    /// With the garage button gone, settings and quit must stand one button step apart, and the
    /// card must shrink with them: the margin below quit has to equal the one measured in a race.
    /// </summary>
    [Fact]
    public void Paused_in_the_garage_the_menu_closes_up_where_its_garage_button_is_left_out()
    {
        (float spacing, float margin) inLevel;
        using (var w = Held())
        {
            w.PressStart();
            Tick(w.rt, i => i.TapKey(Key.P));
            // The places are measured one tick after the menu opened, in the race and in the
            // garage alike.
            Tick(w.rt);
            inLevel = QuitPlace(PauseMenu.Of(w.rt)!);
        }
        using (var g = new GarageWorld(language: "en"))
        {
            // A GarageWorld does not allow holding by itself, so the flag is set here.
            g.run.rt.Service<GameContext>().framesCanBeHeld = true;
            Tick(g.run.rt, i => i.TapKey(Key.P));
            Tick(g.run.rt);
            var menu = PauseMenu.Of(g.run.rt)!;
            Assert.True(menu.Paused);
            Assert.False(Find(menu, "GarageButton").activeSelf);
            var inGarage = QuitPlace(menu);
            Assert.Equal(PauseMenuArt.ButtonStep, inGarage.spacing);
            Assert.Equal(inLevel.margin, inGarage.margin);
            Click(g.run.rt, Find(menu, "QuitButton"));
            Assert.True(g.run.rt.quitRequested);
        }
    }

    /// <summary>
    /// The menu belongs to the scene it is built in. Loading the garage again has to replace it
    /// with one in the new language, hidden, and the first pause may only show that one and not
    /// build a third.
    /// </summary>
    [Fact]
    public void The_menu_is_built_hidden_while_the_garage_loads_again_in_a_new_language_and_the_first_pause_only_shows_it()
    {
        using var g = new GarageWorld(language: "ru");
        var rt = g.run.rt;
        rt.Service<GameContext>().framesCanBeHeld = true;
        var menu = PauseMenu.Of(rt)!;
        // Kept to compare with the menu found after the reload, which must be a different object.
        var built = menu.menu;
        Assert.NotNull(built);
        Assert.False(built!.activeSelf);
        Assert.Equal(PauseMenuArt.TitleRu, built.GetComponentsInChildren<UIText>(true)[0].text);

        // A new language reloads the garage, which builds the menu again in it.
        GameObject.Find("Settings")!.GetComponent<SettingsPanel>()!.OnEnglishPressed();
        // Waiting for the car as well as for the end of the scene change makes sure the new garage
        // is fully up.
        Assert.True(g.host.RunUntil(() => !g.gm.IsChangingScene && GarageManager.instance is { car: not null }, 60));
        var english = menu.menu!;
        Assert.NotSame(built, english);
        Assert.False(english.activeSelf);
        Assert.Equal(PauseMenuArt.TitleEn, english.GetComponentsInChildren<UIText>(true)[0].text);

        // The settings card came back open after the reload; closed, P shows the menu built before.
        GameObject.Find("Settings")!.GetComponent<SettingsPanel>()!.OnClosePressed();
        Tick(rt, i => i.TapKey(Key.P));
        Assert.True(menu.Paused);
        // The same object as before the key was pressed: pausing has built nothing.
        Assert.Same(english, menu.menu);
    }

    /// <summary>
    /// Runs once with the settings card and once with the quit dialog. While either is open, P must
    /// neither pause nor show the menu.
    /// </summary>
    [Theory]
    [InlineData("settings")]
    [InlineData("quit")]
    public void P_over_a_card_of_the_garage_stacks_no_pause_menu_on_it_and_pauses_once_the_card_is_closed(string card)
    {
        using var g = new GarageWorld(language: "en");
        g.run.rt.Service<GameContext>().framesCanBeHeld = true;
        var settings = GameObject.Find("Settings")!.GetComponent<SettingsPanel>()!;
        var quit = GameObject.Find("QuitDialog")!.GetComponent<QuitDialog>()!;
        if (card == "settings") settings.OnSettingsPressed();
        else quit.Open();
        Tick(g.run.rt, i => i.TapKey(Key.P));
        Tick(g.run.rt);
        var menu = PauseMenu.Of(g.run.rt)!;
        Assert.False(menu.Paused);
        // The pattern also accepts a menu that does not exist; only one visible on the screen is
        // wrong.
        Assert.False(menu.menu is { activeInHierarchy: true });
        Assert.True(settings.IsOpen || quit.IsOpen);

        // Escape closes the card; the garage's keys are back, and so is P.
        Tick(g.run.rt, i => i.TapKey(Key.Escape));
        // Both are checked because Escape in an idle garage opens the quit dialog: the key that
        // closes a card must not open that one as well.
        Assert.False(settings.IsOpen || quit.IsOpen);
        Tick(g.run.rt, i => i.TapKey(Key.P));
        Assert.True(menu.Paused);
        Assert.True(menu.menu!.activeSelf);
    }

    /// <summary>
    /// The corner button is the way to the menu without a keyboard, so it has to work on touch
    /// devices and elsewhere alike.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_corner_button_pauses_the_race_and_the_crash_screen_and_leads_to_the_garage(bool touch)
    {
        using var w = Held();
        w.gm.isTouchDevice = touch;
        var button = w.pauseButton.button!;
        var menu = PauseMenu.Of(w.rt)!;
        Tick(w.rt);
        // The start overlay has its own way to the garage.
        Assert.False(button.activeSelf);
        // The start is called directly instead of by key, so it works the same in the touch case.
        w.lm.OnStartRunPressed();
        Tick(w.rt);
        Assert.True(button.activeSelf);
        Click(w.rt, button);
        Assert.True(menu.Paused);
        Tick(w.rt, i => i.TapKey(Key.P));
        Assert.False(menu.Paused);

        // After a crash the screen offers revive and restart; the corner still leads on to the menu and its garage button.
        w.pf.enabled = false;
        w.player.enabled = false;
        w.lm.gameOver!.Show(Ground.GameOverDelay);
        // 150 ticks are 2.5 s, enough for the crash screen to bring up its restart button after
        // its delay.
        for (int i = 0; i < 150; i++) Tick(w.rt);
        Assert.True(w.lm.gameOver.restartButton!.activeSelf);
        Assert.True(button.activeSelf);
        Tick(w.rt);
        Click(w.rt, button);
        Assert.True(menu.Paused);
        Click(w.rt, Find(menu, "GarageButton"));
        Assert.True(w.host.RunUntil(() => !w.gm.IsChangingScene && GarageManager.instance != null, 60));
    }

    /// <summary>
    /// On a failure the corner button stays usable over the screen; as soon as the coins canvas
    /// shows, it gives up its place.
    /// </summary>
    [Fact]
    public void The_corner_button_takes_clicks_over_the_finish_failure_and_rests_once_a_victory_pays()
    {
        using var w = new RaceWorld(language: "en", decorate: r =>
            r.lm.levelCompletedCanvas = LevelCompletedScreen.Build(r.hud.coinsCanvas.transform.parent!).gameObject);
        w.rt.Service<GameContext>().framesCanBeHeld = true;
        var button = w.pauseButton.button!;
        var menu = PauseMenu.Of(w.rt)!;
        w.lm.OnStartRunPressed();
        w.lm.levelCompleted!.Show(3f, false);
        // 360 ticks are 6 s, well past the 3 s delay before the restart button appears.
        for (int i = 0; i < 360; i++) Tick(w.rt);
        Assert.True(w.lm.levelCompleted.restartButton!.activeSelf);
        Click(w.rt, button);
        Assert.True(menu.Paused);
        Assert.True(Find(menu, "GarageButton").activeSelf);
        Tick(w.rt, i => i.TapKey(Key.P));

        // A victory's coins fly to the counter in that corner, and the game goes to the garage by itself.
        w.lm.coinsCanvas!.SetActive(true);
        Tick(w.rt);
        Assert.False(button.activeSelf);
    }

    /// <summary>
    /// A press that outlived the pause would turn the pointer's later way to the right edge into
    /// steering. The car must stay near the middle, within 0.1 of deviation.
    /// </summary>
    [Fact]
    public void A_drag_under_way_when_the_game_pauses_ends_with_the_pause()
    {
        using var w = Held();
        var menu = PauseMenu.Of(w.rt)!;
        w.PressStart();
        // After 4.5 s the countdown is over and the player moves, as the next line makes sure;
        // before that a drag would prove nothing.
        w.host.Seconds(4.5f);
        Assert.True(w.pf.isStart);
        float width = w.rt.Input.screenWidth, height = w.rt.Input.screenHeight;
        // The drag starts in the middle of the width, so its way to the edge would be a long one.
        var middle = new Vector2(width * 0.5f, height * 0.6f);
        Tick(w.rt, i => i.SetPointer(middle, true));
        Tick(w.rt, i => i.TapKey(Key.P));
        Assert.True(menu.Paused);
        // Let go while held, then resume: the pointer wanders to the right edge with no button pressed.
        Tick(w.rt, i => i.SetPointer(middle, false));
        Tick(w.rt, i => i.TapKey(Key.P));
        Assert.False(menu.Paused);
        // Sixty ticks, one second, give a surviving drag the time to show in the deviation.
        for (int f = 0; f < 60; f++) Tick(w.rt, i => i.SetPointer(new Vector2(width - 2f, height * 0.6f), false));
        Assert.InRange(w.pf.deviation, -0.1f, 0.1f);
    }

    /// <summary>
    /// Each tap turns the state over, so an even number leaves it as it was and an odd number
    /// changes it: from running, two taps of P end running and three end paused. An open settings
    /// card uses up one Escape for itself.
    /// </summary>
    [Theory]
    // paused before, taps of P and of Escape in one slow frame, the settings card open, paused after
    [InlineData(false, 2, 0, false, false)]
    [InlineData(false, 3, 0, false, true)]
    [InlineData(false, 1, 1, false, false)]
    [InlineData(true, 2, 0, false, true)]
    [InlineData(true, 3, 0, false, false)]
    [InlineData(true, 1, 1, false, true)]
    [InlineData(true, 0, 2, true, false)]
    public void Every_tap_of_a_slow_frame_opens_or_closes_the_menu(bool pausedBefore, int p, int escapes, bool settingsOpen,
        bool pausedAfter)
    {
        using var w = Held();
        var menu = PauseMenu.Of(w.rt)!;
        w.PressStart();
        w.host.Seconds(0.5f);
        if (pausedBefore) Tick(w.rt, i => i.TapKey(Key.P));
        Assert.Equal(pausedBefore, menu.Paused);
        if (settingsOpen) menu.OnSettingsPressed();
        // All taps land in one tick. Looking only at whether a key was pressed would count them as
        // one and fail the rows with two.
        Tick(w.rt, i =>
        {
            for (int k = 0; k < p; k++) i.TapKey(Key.P);
            for (int k = 0; k < escapes; k++) i.TapKey(Key.Escape);
        });
        Assert.Equal(pausedAfter, menu.Paused);
        Assert.Equal(pausedAfter, menu.menu is { activeSelf: true });
        // The first Escape closed the settings card, the second the menu.
        if (settingsOpen) Assert.False(menu.settings!.IsOpen);
    }

    /// <summary>
    /// Here framesCanBeHeld is not set and the frames come from the host itself. Neither P nor
    /// Escape may pause then, because nothing could hold the game back.
    /// </summary>
    [Fact]
    public void A_host_that_cannot_hold_its_frames_never_pauses()
    {
        using var w = new RaceWorld();
        w.PressStart();
        w.host.Step(i => i.TapKey(Key.P));
        w.host.Step(i => i.TapKey(Key.Escape));
        Assert.False(PauseMenu.Of(w.rt)!.Paused);
    }

    /// <summary>
    /// With an audio device the volume and sound rows show and the notice is hidden; without one it
    /// is the other way round. The notice text is compared only when it is visible, hence the null
    /// in the first row.
    /// </summary>
    [Theory]
    [InlineData("en", true, null)]
    [InlineData("en", false, "No audio device")]
    [InlineData("ru", false, "Нет звукового устройства")]
    public void The_pause_settings_have_no_language_row_and_say_when_there_is_no_sound(string language, bool audio, string? notice)
    {
        using var w = Held(language);
        w.rt.Service<GameContext>().audioDevice = audio;
        var menu = PauseMenu.Of(w.rt)!;
        w.PressStart();
        Tick(w.rt, i => i.TapKey(Key.P));
        Click(w.rt, Find(menu, "SettingsButton"));
        var s = menu.settings!;
        Assert.True(s.IsOpen);
        // The language row is left out of this card altogether, so its button is null and not
        // merely hidden.
        Assert.Null(s.russianButton);
        Assert.Equal(audio, s.volumeControls!.activeInHierarchy);
        Assert.Equal(audio, s.soundRow!.activeInHierarchy);
        Assert.Equal(!audio, s.noAudioText!.activeInHierarchy);
        if (notice != null) Assert.Equal(notice, s.noAudioText.GetComponent<UIText>()!.text);
        // Escape closes the settings first, then resumes.
        Tick(w.rt, i => i.TapKey(Key.Escape));
        Assert.False(s.IsOpen);
        Assert.True(menu.Paused);
        Tick(w.rt, i => i.TapKey(Key.Escape));
        Assert.False(menu.Paused);
    }
}

/// <summary>
/// The quit dialog in the garage, opened by Escape or from the settings card; only a confirmed
/// question raises quitRequested.
/// </summary>
public class QuitDialogTests
{
    /// <summary>
    /// The object can be found while the dialog is closed, so IsOpen can be read at any time.
    /// </summary>
    private static QuitDialog Dialog() => GameObject.Find("QuitDialog")!.GetComponent<QuitDialog>()!;

    /// <summary>
    /// Escape opens the question and a second Escape takes it back without quitting; Return
    /// confirms it. While it is open the paging keys must not reach the garage behind.
    /// </summary>
    [Fact]
    public void Escape_in_the_garage_asks_before_quitting_and_the_garage_rests_meanwhile()
    {
        using var w = new GarageWorld(language: "en");
        var quit = Dialog();
        w.Tap(Key.Escape);
        Assert.True(quit.IsOpen);
        Assert.Equal(QuitDialog.QuestionEn, quit.dialog!.GetComponentsInChildren<UIText>()[0].text);
        w.Tap(Key.Right);
        Assert.Equal(0, w.garage.carIndex);
        w.Tap(Key.Escape);
        Assert.False(quit.IsOpen);
        Assert.False(w.run.rt.quitRequested);
        // The same key that was ignored a moment ago works again, so the garage has really got its
        // input back.
        w.Tap(Key.Right);
        Assert.Equal(1, w.garage.carIndex);

        w.Tap(Key.Escape);
        w.Tap(Key.Return);
        Assert.True(w.run.rt.quitRequested);
    }

    /// <summary>
    /// One Escape does one thing: it closes the settings and must not open the question in the same
    /// frame. The card's quit button closes the card and asks, and does not quit by itself.
    /// </summary>
    [Fact]
    public void The_escape_that_closes_the_settings_asks_nothing_and_the_settings_quit_button_asks()
    {
        using var w = new GarageWorld();
        var settings = GameObject.Find("Settings")!.GetComponent<SettingsPanel>()!;
        var quit = Dialog();
        settings.OnSettingsPressed();
        w.Tap(Key.Escape);
        Assert.False(settings.IsOpen);
        Assert.False(quit.IsOpen);

        settings.OnSettingsPressed();
        settings.OnQuitPressed();
        Assert.False(settings.IsOpen);
        Assert.True(quit.IsOpen);
        Assert.False(w.run.rt.quitRequested);
    }
}
