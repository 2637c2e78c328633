/*
 * Checks the race display: its parts and their language, what its buttons do, where things sit in
 * different window sizes and when the leaderboard panel appears. The parts are reached through the
 * built display in w.hud, while the effects of clicks are read from the race state. Positions
 * depend on the window size, so the layout test sets the size first, then starts the race, steps
 * and lays out before it measures anything.
 */
using System.Numerics;
using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Game.Tests;

public class LevelHudTests
{
    [Theory]
    [InlineData("ru", "СТАРТ", "Гараж", "Результаты")]
    [InlineData("en", "START", "Garage", "Results")]
    public void Built_display_has_every_piece_the_level_needs_in_the_game_language(string language, string start, string garage, string title)
    {
        using var w = new RaceWorld(language: language);
        var hud = w.hud;
        Assert.Equal(start, UIKit.Label(hud.startButton)!.text);
        Assert.Equal(garage, UIKit.Label(hud.garageButton)!.text);
        Assert.Equal(title, hud.leaderboard.Find("Title")!.gameObject.GetComponent<UIText>()!.text);

        Assert.Equal(ImageFill.Horizontal, hud.levelProgressFill.fill);
        Assert.Equal(SpriteShape.Coin, hud.coinsIcon.gameObject.GetComponent<UIImage>()!.sprite.shape);
        Assert.Equal("Tutorial", hud.tutorialArea.name);
        // The tutorial area is built empty and sits directly under the overlay canvas, so whatever
        // is put into it goes away together with the overlay.
        Assert.Equal(0, hud.tutorialArea.childCount);
        Assert.Same(hud.tutorialCanvas.transform, hud.tutorialArea.parent);
        Assert.Equal(0, hud.coinsTransferCanvas.transform.childCount);

        Assert.Equal(6, hud.leaderboardRows.Length);
        // The order of children is a contract: finishing cars have their names written to child 1,
        // and child 0 carries the fixed numbers 1 to 6.
        for (int i = 0; i < 6; i++)
        {
            var row = hud.leaderboardRows[i].transform;
            Assert.Equal((i + 1).ToString(), row.GetChild(0).gameObject.GetComponent<UIText>()!.text);
            Assert.NotNull(row.GetChild(1).gameObject.GetComponent<UIText>());
        }

        // Canvases are compared by sorting order: the coin transfer has to lie above both end
        // screens, and the overlay above the level label.
        int order(GameObject c) => c.GetComponent<Canvas>()!.sortingOrder;
        Assert.True(order(hud.coinsTransferCanvas) > order(w.lm.gameOverCanvas!));
        Assert.True(order(hud.coinsTransferCanvas) > order(w.lm.levelCompletedCanvas!));
        Assert.True(order(hud.tutorialCanvas) > order(hud.levelCanvas));
    }

    [Fact]
    public void The_buttons_start_the_race_and_go_to_the_garage()
    {
        using (var w = new RaceWorld())
        {
            w.hud.startButton.Click();
            Assert.False(w.lm.tutorialCanvas!.activeSelf);
            Assert.Equal("3", w.lm.countdownText!.text);
        }
        using var g = new RaceWorld();
        g.hud.garageButton.Click();
        Assert.True(g.gm.IsChangingScene);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    public void Race_display_sits_in_its_corners_inside_the_window(int width, int height)
    {
        using var w = new RaceWorld();
        // Set before the start and the step, so the layout measured below belongs to this window.
        // The rows cover portrait and landscape shapes.
        w.rt.Input.screenWidth = width;
        w.rt.Input.screenHeight = height;
        w.PressStart();
        w.host.Step();
        // The coin counter shows only at the end; lay it out with the rest.
        w.lm.coinsCanvas!.SetActive(true);
        var ui = w.rt.Service<UIService>();
        ui.Layout();
        var size = w.hud.levelCanvas.GetComponent<Canvas>()!.size;

        foreach (var r in ui.DrawOrder)
        {
            // Canvas coordinates start in the middle, so the edges lie at half the size. On a
            // canvas 1000 wide, a rect 200 wide centred at 390 reaches 490 and passes; the limit
            // is 501, with one unit of slack for rounding.
            var half = r.rectSize * r.canvasScale * 0.5f;
            Assert.True(MathF.Abs(r.canvasCenter.X) + MathF.Abs(half.X) <= size.X * 0.5f + 1f, r.name + " leaves the window sideways");
            Assert.True(MathF.Abs(r.canvasCenter.Y) + MathF.Abs(half.Y) <= size.Y * 0.5f + 1f, r.name + " leaves the window vertically");
        }

        Vector2 at(Component c) => c.GetComponent<UIRect>()!.canvasCenter;
        var pos = at(w.hud.playerPosText);
        var coins = at(w.hud.coinsText);
        var level = at(w.hud.levelText);
        var bar = at(w.hud.levelProgressFill);
        // A quarter of the size from the middle is halfway to the edge, so these limits ask for
        // the outer quarter on each axis, with Y growing upwards.
        Assert.True(pos.X < -size.X * 0.25f && pos.Y > size.Y * 0.25f, "position upper left");
        Assert.True(coins.X > size.X * 0.25f && coins.Y > size.Y * 0.25f, "coins upper right");
        Assert.True(MathF.Abs(level.X) < 50f && level.Y > size.Y * 0.35f, "level label top centre");
        // The bar must stay above 0.3 of the height from the middle, which is the top fifth of the
        // window, and still below the label.
        Assert.True(bar.Y < level.Y && bar.Y > size.Y * 0.3f, "progress bar under the level label");
    }

    [Fact]
    public void The_leaderboard_panel_shows_only_with_its_rows()
    {
        using var w = new RaceWorld();
        var background = w.hud.leaderboard.Find("Background")!.gameObject;
        w.host.Step();
        Assert.False(background.activeSelf);
        w.lm.SetPlayerRank(2);
        // The panel is looked at only after 3.1 s, so it may appear with a delay; the exact moment
        // is not fixed here.
        w.host.Seconds(3.1f);
        Assert.True(background.activeSelf);
    }
}
