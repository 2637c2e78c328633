/*
 * Drives the garage's settings panel with simulated pointer and key input and checks its labels,
 * the garage beneath it and the save file. World joins a garage to a store in a temporary folder,
 * finds buttons by object name and clicks them where the layout put them. A click takes at least
 * two host steps, so a changed setting has passed a frame end by the time the file is read again.
 * Choosing a language replaces the garage, so that test waits for the new instance before it looks
 * at the panel.
 */
using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game.Tests;

/// <summary>The garage's settings panel, with the settings kept in a real save file.</summary>
public class SettingsPanelTests
{
    /// <summary>
    /// Owns the garage, the store and the folder. The panel is looked up on each access, so after a
    /// garage reload it gives the new one instead of a stale reference.
    /// </summary>
    private sealed class World : IDisposable
    {
        public readonly SaveFolder folder = new();
        public readonly SaveFileStore store;
        public readonly GarageWorld garage;

        public World(string language = "ru")
        {
            garage = new GarageWorld(language: language);
            store = folder.Store();
            // The store is attached only after the garage has started, so the starting language
            // comes from the constructor argument and not from the file.
            garage.run.rt.Service<GameContext>().store = store;
        }

        // The garage's own card (the pause menu, built with the garage, holds another).
        public SettingsPanel panel => GameObject.Find("Settings")!.GetComponent<SettingsPanel>()!;
        public HeadlessHost host => garage.host;

        /// <summary>
        /// Throws when no object under the panel has this name, so a renamed button fails the test
        /// at once.
        /// </summary>
        public UIButton Button(string name) => Find(panel.transform, name)!.gameObject.GetComponent<UIButton>()!;

        /// <summary>Clicks a button with the pointer, where the layout put it.</summary>
        public void Click(UIButton b)
        {
            var r = b.GetComponent<UIRect>()!;
            // A panel opened from code is laid out in the next frame.
            if (r.canvas == null) host.Step();
            // The position is computed after the possible step above, because ScreenPoint needs
            // the canvas that layout assigns.
            ClickAt(ScreenPoint(r));
        }

        public void ClickAt(Vector2 p)
        {
            // Press and release go into separate frames, so the game sees the pointer down in one
            // and up in the next.
            host.Step(i => i.SetPointer(p, true));
            host.Step(i => i.SetPointer(p, false));
        }

        public static Vector2 ScreenPoint(UIRect r)
        {
            // Canvas coordinates start at the centre with Y up, pointer coordinates at the top
            // left with Y down. On an 800 x 600 canvas at scale 1.5, a centre of (100, 50) becomes
            // ((100 + 400) * 1.5, (300 - 50) * 1.5) = (750, 375).
            var c = r.canvas!;
            return new Vector2((r.canvasCenter.X + c.size.X * 0.5f) * c.scale, (c.size.Y * 0.5f - r.canvasCenter.Y) * c.scale);
        }

        private static Transform? Find(Transform t, string name)
        {
            // Depth first, parent before children: with duplicate names the first one in hierarchy
            // order wins.
            if (t.gameObject.name == name) return t;
            for (int i = 0; i < t.childCount; i++)
                if (Find(t.GetChild(i), name) is Transform f) return f;
            return null;
        }

        public void Dispose()
        {
            // The garage goes first because its run still holds the store, and the folder last
            // because the store's file lies in it.
            garage.Dispose();
            store.Dispose();
            folder.Dispose();
        }
    }

    [Fact]
    public void The_gear_opens_the_panel_the_garage_keys_rest_meanwhile_and_Escape_closes_it()
    {
        using var w = new World();
        Assert.False(w.panel.IsOpen);
        w.Click(w.Button("SettingsButton"));
        Assert.True(w.panel.IsOpen);

        // The same key is tapped with the panel open and again after closing. The second tap shows
        // that the key does page the cars, so the first result is not just a dead key.
        int car = w.garage.garage.carIndex;
        w.garage.Tap(Key.Right);
        Assert.Equal(car, w.garage.garage.carIndex);

        w.garage.Tap(Key.Escape);
        Assert.False(w.panel.IsOpen);
        w.garage.Tap(Key.Right);
        Assert.NotEqual(car, w.garage.garage.carIndex);
    }

    [Fact]
    public void The_dimming_keeps_clicks_from_reaching_the_garage_under_the_panel()
    {
        using var w = new World();
        w.panel.OnSettingsPressed();
        w.host.Step();
        var play = w.garage.garage.playButtonCanvas!.GetComponentInChildren<UIButton>()!;
        var at = World.ScreenPoint(play.GetComponent<UIRect>()!);
        // The topmost button at the play button's own position must be the dimming layer, which is
        // what takes the click below.
        Assert.Equal("Dim", w.host.Runtime.Service<UIService>().ButtonAt(at)!.gameObject.name);
        w.ClickAt(at);
        Assert.False(w.garage.gm.IsChangingScene);
        Assert.Equal(GameManager.GarageSceneIndex, w.garage.run.active.buildIndex);
    }

    [Fact]
    public void Volume_steps_stay_in_range_and_every_change_reaches_the_file_at_the_frame_end()
    {
        using var w = new World();
        w.panel.OnSettingsPressed();
        // A step is 0.1, so ten clicks cover the whole range from any start; the other two push
        // against the upper limit.
        for (int i = 0; i < 12; i++) w.Click(w.Button("VolumeUp"));
        Assert.Equal(1f, w.store.settings.volume);
        Assert.Equal("100%", w.panel.volumeText!.text);
        for (int i = 0; i < 3; i++) w.Click(w.Button("VolumeDown"));
        w.Click(w.Button("Mute"));
        w.Click(w.Button("FullscreenToggle"));
        Assert.Equal("70%", w.panel.volumeText!.text);
        Assert.Equal(("Выкл", "Вкл"), (w.panel.soundText!.text, w.panel.fullscreenText!.text));

        // No extra step is needed here, since the last click has already run its frames.
        var saved = w.folder.ReloadSettings();
        Assert.Equal((0.7f, true, true), (saved.volume, saved.muted, saved.fullscreen));
        Assert.NotNull(w.folder.Reload()); // the progress travels with the settings

        // Turning the volume up again un-mutes.
        w.Click(w.Button("VolumeUp"));
        Assert.False(w.folder.ReloadSettings().muted);
    }

    [Theory]
    [InlineData("ru", "English", Language.English, "PLAY", "Settings")]
    [InlineData("en", "Russian", Language.Russian, "ИГРАТЬ", "Настройки")]
    public void Choosing_a_language_reloads_the_garage_in_it_with_the_panel_still_open_and_saves_it(string start, string button,
        Language chosen, string play, string title)
    {
        using var w = new World(start);
        // Paged to another car first: the new garage goes on showing it.
        w.garage.Tap(Key.Right);
        w.garage.Tap(Key.Right);
        Assert.Equal(2, w.garage.garage.carIndex);
        w.panel.OnSettingsPressed();
        var oldGarage = w.garage.garage;
        w.Click(w.Button(button));
        w.garage.run.WaitForSceneChange();
        // The old instance may still be set while the scene reloads, so a non-null check alone
        // could pass too early.
        Assert.True(w.host.RunUntil(() => GarageManager.instance != null && GarageManager.instance != oldGarage, 30));
        w.host.Step();

        Assert.Equal(chosen, w.garage.gm.language);
        var label = UIKit.Label(w.garage.garage.playButtonCanvas!.GetComponentInChildren<UIButton>(true)!)!;
        Assert.Equal(play, label.text);
        Assert.True(w.panel.IsOpen);
        Assert.Equal(2, w.garage.garage.carIndex);
        // Paging changes only the car the garage shows; the index in the game state is still 0, so
        // the shown car must have been carried over separately.
        Assert.Equal(0, w.garage.gm.carIndex);
        Assert.Contains(w.panel.GetComponentsInChildren<UIText>(true), t => t.text == title);
        var (chosenButton, otherButton) = chosen == Language.English
            ? (w.panel.englishButton!, w.panel.russianButton!)
            : (w.panel.russianButton!, w.panel.englishButton!);
        Assert.Equal((SettingsPanel.Selected, SettingsPanel.Unselected), (chosenButton.color, otherButton.color));
        Assert.Equal(chosen, w.folder.ReloadSettings().language);
        Assert.Equal(chosen, w.folder.Reload()!.language);

        // It is the garage's panel as before: its keys rest until Escape closes it, and the next garage opens with it closed.
        int car = w.garage.garage.carIndex;
        w.garage.Tap(Key.Right);
        Assert.Equal(car, w.garage.garage.carIndex);
        w.garage.Tap(Key.Escape);
        Assert.False(w.panel.IsOpen);
        w.garage.Tap(Key.Right);
        Assert.NotEqual(car, w.garage.garage.carIndex);
        // The request to reopen the panel is used up by one garage. Left set, it would open the
        // panel in the next one too.
        Assert.False(w.garage.run.rt.Service<GameContext>().reopenSettings);
    }

    [Fact]
    public void Without_a_sound_device_the_card_shrinks_by_the_hidden_row_and_leaves_no_gap_above_close()
    {
        var gaps = new List<float>();
        foreach (bool audio in new[] { true, false })
        {
            using var w = new World("en");
            // Set before the panel opens, so that opening it already finds whether there is a
            // device.
            w.garage.run.rt.Service<GameContext>().audioDevice = audio;
            w.panel.OnSettingsPressed();
            w.host.Step();
            Assert.Equal(audio, w.panel.soundRow!.activeSelf);
            float quit = w.Button("QuitButton").GetComponent<UIRect>()!.canvasCenter.Y;
            float close = w.Button("CloseButton").GetComponent<UIRect>()!.canvasCenter.Y;
            // Y points up in canvas space, so this is the distance from the quit button down to
            // the close button. Hiding the sound row without shrinking the card would make it
            // differ between the two passes.
            gaps.Add(quit - close);
        }
        // The last argument is a tolerance of one canvas unit, not a number of decimals.
        Assert.Equal(gaps[0], gaps[1], 1f);
    }

    [Fact]
    public void The_selected_language_is_marked()
    {
        using var w = new World("en");
        Assert.Equal((SettingsPanel.Unselected, SettingsPanel.Selected), (w.panel.russianButton!.color, w.panel.englishButton!.color));
    }
}
