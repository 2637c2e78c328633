/*
 * Drives the garage scene through a headlessly run game and checks what the player sees, buys and
 * starts there. A test builds a GarageWorld, whose setup callback sets coins, unlocked cars or the
 * viewed car before the garage's first frame, and the constructor returns once a car stands on the
 * podium. Input then goes in as whole frames through Tap or host.Step, and the results are read
 * from the garage manager and the game manager. The layout tests instead resize the screen, lay
 * the UI out by hand and compare rectangles with Overlap. The world is disposed after each test
 * because the garage manager is a static instance.
 */
using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game.Tests;

/// <summary>
/// Cars unlock in list order, and the tests lean on that: nMaxedCars = 0 leaves only car 0
/// playable, 2 makes car 2 playable, and 28 opens the whole list of 29.
/// </summary>
public class GarageTests
{
    /// <summary>
    /// The count shown is nMaxedCars + 1, held at the length of the list: 0 gives 1 of 29, while 29
    /// would give 30 and must still read 29 of 29.
    /// </summary>
    [Theory]
    [InlineData("ru", 3, 0, 0, "уровень 3", "Открыто машин: 1 из 29")]
    [InlineData("en", 3, 0, 0, "level 3", "Unlocked cars: 1 of 29")]
    [InlineData("en", 7, 29, 28, "level 7", "Unlocked cars: 29 of 29")]
    [InlineData("ru", 12, 29, 28, "уровень 12", "Открыто машин: 29 из 29")]
    public void Labels_follow_the_language_and_never_count_past_the_list(string lang, int level, int maxed, int car, string levelLabel,
        string unlocked)
    {
        // The values go in through the setup callback, so the labels are checked as the garage
        // first fills them and not after a later refresh.
        using var w = new GarageWorld(gm =>
        {
            gm.level = level;
            gm.nMaxedCars = maxed;
            gm.carIndex = car;
            gm.coins = 4321;
        }, language: lang);
        Assert.Equal(levelLabel, w.garage.levelText!.text);
        Assert.Equal(unlocked, w.garage.unlockedCarsText!.text);
        Assert.Equal("4321", w.garage.coinsText!.text);
        Assert.Equal(w.gm.carNames[car], w.garage.carNameText!.text);
        Assert.True(w.garage.coinsCanvas!.activeSelf);
        Assert.False(w.garage.leaderboardCanvas!.activeSelf);
        Assert.False(w.garage.confettiCanvas!.activeSelf);
    }

    /// <summary>
    /// Index 28 is the last of 29 cars, so a step right from it lands on 0 and a step left from 0
    /// lands on 28. The arrow keys and A/D are tried at both ends.
    /// </summary>
    [Theory]
    [InlineData(0, Key.Left, 28)]
    [InlineData(0, Key.A, 28)]
    [InlineData(28, Key.Right, 0)]
    [InlineData(28, Key.D, 0)]
    [InlineData(5, Key.Right, 6)]
    [InlineData(5, Key.Left, 4)]
    public void Paging_wraps_at_both_ends_and_shows_that_model(int start, Key key, int expected)
    {
        using var w = new GarageWorld(gm =>
        {
            gm.nMaxedCars = 28;
            gm.carIndex = start;
        });
        Assert.Equal(start, w.garage.carIndex);
        // The index moves in the frame of the tap, but the model arrives later, so the index is
        // checked first and the model only after WaitForModel.
        w.Tap(key);
        Assert.Equal(expected, w.garage.carIndex);
        w.WaitForModel();
        // Single also proves that the previous car's model is gone; Models leaves out the ones
        // already destroyed.
        var model = Assert.Single(w.Models());
        Assert.Equal(w.gm.carNames[expected], model.gameObject.name);
        Assert.Same(model, w.garage.car);
        Assert.NotNull(model.GetComponent<GarageCar>());
        Assert.Equal(start, w.gm.carIndex); // paging never changes the selected car
    }

    /// <summary>
    /// The gap is the number of extra frames between taps. With 0 the next tap comes in the very
    /// next frame, so a new car can be asked for before the last one has loaded.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Paging_quickly_ends_with_exactly_the_last_model(int gapFrames)
    {
        using var w = new GarageWorld(gm => gm.nMaxedCars = 28);
        for (int i = 0; i < 4; i++)
        {
            w.Tap(Key.Right);
            w.host.Step(gapFrames);
        }
        // Four taps reach index 4, and this frame adds one more step although two keys go down,
        // which gives 5 and not 6.
        w.Tap(Key.Right, Key.D); // both keys of one direction page once
        Assert.Equal(5, w.garage.carIndex);
        w.WaitForModel();
        // The extra frames give a late load from an earlier tap the time to put a second model on
        // the podium, which the Single below would catch.
        w.host.Step(5);
        var model = Assert.Single(w.Models());
        Assert.Equal(w.gm.carNames[5], model.gameObject.name);
    }

    /// <summary>
    /// Car 1 is locked here because nMaxedCars stays at 0. The 1000 coins would pay for an upgrade,
    /// so an unchanged balance shows that the key was ignored and not that money was short.
    /// </summary>
    [Fact]
    public void A_locked_car_shows_the_notice_and_ignores_play_and_upgrade_keys()
    {
        using var w = new GarageWorld(gm => gm.coins = 1000);
        var g = w.garage;
        Assert.True(g.playButtonCanvas!.activeSelf);
        Assert.False(g.carLockedCanvas!.activeSelf);

        w.Tap(Key.Right);
        Assert.Equal(1, g.carIndex);
        Assert.True(g.carLockedCanvas.activeSelf);
        Assert.False(g.playButtonCanvas.activeSelf);
        Assert.False(g.upgradeCarCanvas!.activeSelf);
        w.WaitForModel(); // a locked car can still be looked at

        w.Tap(Key.Return);
        w.Tap(Key.Space);
        w.Tap(Key.Digit1);
        // A few more frames run so that a scene change or purchase that starts late would still be
        // seen.
        w.host.Step(3);
        Assert.False(w.gm.IsChangingScene);
        Assert.Equal(GameScenes.GarageIndex, w.run.active.buildIndex);
        Assert.Equal(1000, w.gm.coins);

        // Going back to the unlocked car 0 shows that the same Return key does start the level, so
        // the checks above did not pass on a dead key.
        w.Tap(Key.Left);
        Assert.True(g.playButtonCanvas.activeSelf);
        w.Tap(Key.Return);
        Assert.True(w.gm.IsChangingScene);
        w.run.WaitForSceneChange();
        Assert.Equal(GameScenes.FirstLevelIndex, w.run.active.buildIndex);
    }

    /// <summary>
    /// Paging moves only the garage's own index; pressing play copies it to the game manager and
    /// marks the data for saving. Here gm.carIndex stays 0 through two steps and becomes 2 on play.
    /// </summary>
    [Fact]
    public void Play_makes_the_viewed_car_the_selected_one()
    {
        using var w = new GarageWorld(gm => gm.nMaxedCars = 2);
        w.Tap(Key.Right);
        w.Tap(Key.Right);
        Assert.Equal(0, w.gm.carIndex);
        w.garage.OnPlayPressed();
        Assert.Equal(2, w.gm.carIndex);
        Assert.True(w.gm.shouldSaveDataToStorage);
        w.run.WaitForSceneChange();
        Assert.Equal(GameScenes.FirstLevelIndex, w.run.active.buildIndex);
    }

    /// <summary>
    /// Off touch devices the keys step to the locked car 1 and back to car 0, then buy one control
    /// level for 60 coins, 1000 to 940. On a touch device the same taps must change nothing.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Keys_act_only_off_touch_devices(bool touch)
    {
        using var w = new GarageWorld(gm => gm.coins = 1000, touch: touch);
        w.Tap(Key.Right);
        Assert.Equal(touch ? 0 : 1, w.garage.carIndex);
        w.Tap(Key.Left);
        w.Tap(Key.Digit3);
        Assert.Equal(touch ? 1000 : 940, w.gm.coins);
        Assert.Equal(touch ? 1 : 2, w.gm.controlLevel);
        w.Tap(Key.Return);
        Assert.Equal(!touch, w.gm.IsChangingScene);
    }

    /// <summary>
    /// One frame buys at most one kind of upgrade, and the lowest digit pressed wins: 3 with 2 buys
    /// acceleration, 1 with 2 and 3 buys speed. The two purchases cost 150 coins together.
    /// </summary>
    [Fact]
    public void Only_the_first_digit_in_the_order_one_two_three_counts()
    {
        using var w = new GarageWorld(gm => gm.coins = 1000);
        w.Tap(Key.Digit3, Key.Digit2);
        Assert.Equal((1, 2, 1), (w.gm.speedLevel, w.gm.accelerationLevel, w.gm.controlLevel));
        w.Tap(Key.Digit1, Key.Digit2, Key.Digit3);
        Assert.Equal((2, 2, 1), (w.gm.speedLevel, w.gm.accelerationLevel, w.gm.controlLevel));
        Assert.Equal(1000 - 70 - 80, w.gm.coins);
    }

    [Fact]
    public void Every_press_of_a_slow_frame_counts_and_the_two_keys_of_a_side_pressed_together_once()
    {
        using var w = new GarageWorld(gm => gm.coins = 1000);
        // SetKey takes the key's state at the end of the frame and its number of presses: up
        // again, pressed twice. Both presses buy, so control goes from 1 to 3.
        w.host.Step(i => i.SetKey(Key.Digit3, false, 2));
        Assert.Equal((1, 1, 3), (w.gm.speedLevel, w.gm.accelerationLevel, w.gm.controlLevel));
        w.gm.nMaxedCars = 28;
        // Three presses of Right and one of D move three cars, not four: the two keys of a side do
        // not add up.
        w.host.Step(i => { i.SetKey(Key.Right, false, 3); i.SetKey(Key.D, false, 1); });
        Assert.Equal(3, w.garage.carIndex);
        // Two presses on the left side then take the index from 3 back to 1.
        w.host.Step(i => i.SetKey(Key.A, false, 2));
        Assert.Equal(1, w.garage.carIndex);
    }

    /// <summary>
    /// The presses are handled one after another, and each looks afresh for what lies under the
    /// pointer, so the first click can change what the second one hits. The pointer stays at one
    /// place throughout.
    /// </summary>
    [Fact]
    public void Clicks_a_slow_frame_took_together_each_land_on_what_is_under_the_pointer_then()
    {
        using var w = new GarageWorld(gm => gm.coins = 1000);
        // A double click inside one frame on the buy button: two levels.
        DoubleClick(w, w.Panel(0).buyButton!.GetComponent<UIRect>()!.ScreenCenter());
        Assert.Equal(3, w.gm.speedLevel);
        // On the gear: the card opens, and the second click falls on the open card, which stays open.
        DoubleClick(w, Button("SettingsButton").GetComponent<UIRect>()!.ScreenCenter());
        // The garage's own card (the pause menu, built with the garage, holds another).
        var settings = GameObject.Find("Settings")!.GetComponent<SettingsPanel>()!;
        Assert.True(settings.IsOpen);
        // On the card's close button: the card closes and the second click finds the garage behind it, where no button is.
        DoubleClick(w, Button("CloseButton").GetComponent<UIRect>()!.ScreenCenter());
        Assert.False(settings.IsOpen);
        // Nothing behind the closed card was hit: the speed level is still 3 from the first double
        // click, and the viewed car is still 0.
        Assert.Equal((3, 0), (w.gm.speedLevel, w.garage.carIndex));
    }

    /// <summary>
    /// Puts two presses and two releases into one frame with the button up at its end, then runs
    /// three frames so that the effects can settle.
    /// </summary>
    private static void DoubleClick(GarageWorld w, Vector2 at)
    {
        w.host.Step(i => i.SetPointer(at, false, 2, 2));
        w.host.Step(3);
    }

    /// <summary>
    /// Finds a button by object name among the active ones. The filter matters because the hidden
    /// pause menu holds a settings card of its own with buttons of the same names.
    /// </summary>
    private static UIButton Button(string name)
        => GameObject.FindObjectsOfType<UIButton>().Find(b => b.gameObject.name == name && b.isActiveAndEnabled)!;

    /// <summary>
    /// The wings change at about 1 s and 3 s after the car appears. The checks at 0.9 s, 1.7 s and
    /// 3.7 s keep clear of those moments, so the animation has finished when it is measured.
    /// </summary>
    [Fact]
    public void Wings_unfold_a_second_after_loading_then_change_every_two_seconds()
    {
        using var w = new GarageWorld();
        var car = w.garage.car!;
        // Folded wings have half scale; unfolded ones have full scale and no rotation of their
        // own.
        Assert.Equal(new Vector3(0.5f), car.wingL.localScale);
        Assert.Equal(new Vector3(0.5f), car.wingR.localScale);

        w.host.Seconds(0.9f);
        Assert.Equal(new Vector3(0.5f), car.wingL.localScale);
        w.host.Seconds(0.8f);
        Assert.True(w.garage.wingsUnfolded);
        Assert.Equal(1f, car.wingL.localScale.X, 3);
        Assert.True(MathX.Angle(car.wingR.localRotation, Quaternion.Identity) < 0.5f);

        w.host.Seconds(2f);
        Assert.False(w.garage.wingsUnfolded);
        Assert.Equal(0.5f, car.wingR.localScale.X, 3);
        Assert.True(MathX.Angle(car.wingL.localRotation, CarModels.WingLFolded) < 0.5f);
        Assert.True(MathX.Angle(car.wingR.localRotation, CarModels.WingRFolded) < 0.5f);
    }

    /// <summary>
    /// Twelve seconds a turn is 30 degrees a second, so 3 s give 90 degrees, and 9 s more bring the
    /// podium back to its starting direction. The car turns along because it is the podium's child.
    /// </summary>
    [Fact]
    public void The_podium_turns_once_in_twelve_seconds_and_carries_the_car()
    {
        using var w = new GarageWorld();
        var podium = w.garage.podium!;
        Assert.Same(podium.transform, w.garage.car!.transform.parent);
        var before = podium.transform.forward;
        w.host.Seconds(3f);
        Assert.Equal(90f, MathX.Angle(before, podium.transform.forward), 1);
        w.host.Seconds(9f);
        Assert.True(MathX.Angle(before, podium.transform.forward) < 1f);
    }

    /// <summary>
    /// Without the option the panel must not exist at all, not even inactive, hence the search with
    /// true. With it, the second button adds 1000 coins and the label follows at once: 5 becomes
    /// 1005.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_developer_panel_exists_only_with_the_option(bool dev)
    {
        using var w = new GarageWorld(gm => gm.coins = 5, dev: dev);
        var panel = GameObject.FindObjectOfType<DebugButtons>(true);
        Assert.Equal(dev, panel != null);
        if (!dev) return;
        var buttons = panel!.GetComponentsInChildren<UIButton>();
        Assert.Equal(3, buttons.Length);
        buttons[1].Click();
        Assert.Equal(1005, w.gm.coins);
        Assert.Equal("1005", w.garage.coinsText!.text);
    }

    [Theory]
    [InlineData(540, 960, "ru")]
    [InlineData(540, 960, "en")]
    [InlineData(360, 800, "ru")]
    [InlineData(1280, 720, "en")]
    [InlineData(1920, 1080, "ru")]
    public void The_developer_buttons_cover_nothing_with_both_banners_up(int width, int height, string lang)
    {
        using var w = new GarageWorld(dev: true, language: lang);
        w.run.rt.Input.screenWidth = width;
        w.run.rt.Input.screenHeight = height;
        // Both banners are switched on by hand, as nothing in this test brings them up by itself.
        GameObject.FindObjectOfType<SaveNotice>(true)!.panel!.SetActive(true);
        w.garage.confettiCanvas!.SetActive(true);
        var ui = w.run.rt.Service<UIService>();
        // The screen size was changed without running a frame, so the layout is asked for
        // directly; the rectangles read below come from it.
        ui.Layout();

        var dev = GameObject.FindObjectOfType<DebugButtons>(true)!.transform;
        var devButtons = new List<UIRect>();
        var others = new List<UIRect>();
        foreach (var r in ui.DrawOrder)
        {
            // Rectangles with neither an image nor a text draw nothing, so covering them does no
            // harm.
            if (r.GetComponent<UIImage>() == null && r.GetComponent<UIText>() == null) continue;
            // Of the developer panel only the buttons are compared; its other images and texts go
            // into neither list, or the panel would be reported as covering itself.
            if (r.transform.IsChildOf(dev)) { if (r.GetComponent<UIButton>() != null) devButtons.Add(r); }
            else others.Add(r);
        }
        Assert.Equal(3, devButtons.Count);
        // Makes sure the save notice really is among the compared rectangles; without it the loop
        // below could pass with the banner missing.
        Assert.Contains(others, r => r.name == "Card" && r.canvas!.name == "SaveNoticeCanvas");
        foreach (var b in devButtons)
            foreach (var o in others)
                Assert.False(Overlap(b, o), $"{b.name} covers {o.canvas!.name}/{o.name} at {width}x{height}");
    }

    /// <summary>
    /// Here both labels are held against the buttons, their key chips and the banner, on portrait
    /// and landscape screens.
    /// </summary>
    [Theory]
    [InlineData(540, 960, "ru")]
    [InlineData(360, 800, "en")]
    [InlineData(1280, 720, "ru")]
    public void The_car_name_and_the_unlocked_count_keep_clear_of_every_button(int width, int height, string lang)
    {
        using var w = new GarageWorld(language: lang);
        w.run.rt.Input.screenWidth = width;
        w.run.rt.Input.screenHeight = height;
        w.garage.confettiCanvas!.SetActive(true);
        var ui = w.run.rt.Service<UIService>();
        ui.Layout();
        var labels = new[] { w.garage.carNameText!.GetComponent<UIRect>()!, w.garage.unlockedCarsText!.GetComponent<UIRect>()! };
        var banner = w.garage.confettiCanvas.GetComponentsInChildren<UIRect>()[0];
        foreach (var r in ui.DrawOrder)
        {
            // Buttons with their key chips, and the new-car banner, which sits under the labels.
            bool button = r.GetComponent<UIButton>() != null || r.name == "KeyHint";
            // Other images and texts may lie behind the labels, so only these rectangles count.
            if (!button && r != banner) continue;
            foreach (var label in labels)
                Assert.False(Overlap(label, r), $"{label.name} runs under {r.canvas!.name}/{r.name} at {width}x{height}");
        }
    }

    /// <summary>
    /// Two rectangles overlap when their centres are closer than the sum of their half sizes on
    /// both axes. The comparison is strict, so touching edges pass: half widths 50 and 30 with
    /// centres 80 apart do not overlap. Abs keeps the sizes positive under a negative scale.
    /// Rotation is not looked at.
    /// </summary>
    private static bool Overlap(UIRect a, UIRect b)
    {
        var ha = Vector2.Abs(a.rectSize * a.canvasScale) * 0.5f;
        var hb = Vector2.Abs(b.rectSize * b.canvasScale) * 0.5f;
        var d = Vector2.Abs(a.canvasCenter - b.canvasCenter);
        return d.X < ha.X + hb.X && d.Y < ha.Y + hb.Y;
    }

    [Fact]
    public void The_set_has_a_main_camera_looking_at_the_podium()
    {
        using var w = new GarageWorld();
        var cam = GameObject.FindWithTag("MainCamera")!.GetComponent<Camera>()!;
        // Aims 0.7 above the podium's origin, about where the car is, and divides by the screen
        // size below so that the ranges hold at any resolution.
        var p = cam.WorldToScreenPoint(w.garage.podium!.transform.position + new Vector3(0, 0.7f, 0), out bool inFront);
        Assert.True(inFront);
        // The car sits in the middle band of the screen, above the panels and below the labels.
        Assert.InRange(p.X / Screen.width, 0.4f, 0.6f);
        Assert.InRange(p.Y / Screen.height, 0.3f, 0.5f);
    }
}
