using System.Numerics;
using WingSlide.Desktop.UI;
using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Desktop.Tests;

/// <summary>The end-of-race panels (titles, reward, multiplier, buttons and the leaderboard under them) as the window draws them.</summary>
public class ResultsPanelMarginTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(800, 800)]
    [InlineData(270, 480)]
    [InlineData(1920, 600)]
    [InlineData(400, 1000)]
    public void The_results_panel_keeps_a_margin_from_every_window_edge(int width, int height)
    {
        var host = new HeadlessHost();
        LevelCompleted screen = null!;
        LevelHud hud = null!;
        host.Runtime.Scenes.SetDefinitions(new[]
        {
            new SceneDefinition("results", _ =>
            {
                var ui = new GameObject("UI");
                hud = LevelHud.Build(ui.transform);
                screen = LevelCompletedScreen.Build(ui.transform);
            }),
        });
        host.Runtime.Scenes.LoadSceneNow(0);
        // Everything either ending can show at once, at full size: the box of the whole panel.
        screen.gameObject.SetActive(true);
        foreach (var go in new[] { screen.victory, screen.fail, screen.reward, screen.multiplier, screen.collectButton, screen.skipButton,
                     screen.restartButton, screen.finalReward })
            go!.SetActive(true);
        foreach (var row in hud.leaderboardRows) row.gameObject.SetActive(true);
        host.Input.screenWidth = width;
        host.Input.screenHeight = height;
        host.Step();

        // The portrait window the layout is drawn for keeps its look: nothing there is drawn smaller than built.
        bool portrait = width * 16 == height * 9;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        int elements = 0;
        foreach (var rect in host.Runtime.Service<UIService>().DrawOrder)
        {
            if (!rect.isActiveAndEnabled || rect.stretch) continue;
            var canvas = rect.canvas!.gameObject;
            if (canvas != screen.gameObject && canvas != hud.leaderboardCanvas) continue;
            if (portrait) Assert.Equal(Vector2.One, rect.canvasScale);
            UIRenderer.Place(rect, out var c, out var ax, out var ay);
            var hx = (MathF.Abs(ax.X) + MathF.Abs(ay.X)) * 0.5f;
            var hy = (MathF.Abs(ax.Y) + MathF.Abs(ay.Y)) * 0.5f;
            (x0, y0, x1, y1) = (MathF.Min(x0, c.X - hx), MathF.Min(y0, c.Y - hy), MathF.Max(x1, c.X + hx), MathF.Max(y1, c.Y + hy));
            elements++;
        }
        host.Runtime.Shutdown();

        Assert.True(elements > 40, $"only {elements} elements laid out");
        // A fiftieth of the window's shorter side at least (the portrait window has 15 px of 540 under the leaderboard).
        float margin = 0.02f * Math.Min(width, height);
        string box = $"panel {x0:0.#} {y0:0.#} {x1:0.#} {y1:0.#} in {width}x{height}, margin {margin:0.#}";
        Assert.True(x0 >= margin && y0 >= margin && x1 <= width - margin && y1 <= height - margin, box);
    }
}
