/*
 * Checks that drawing and hit testing agree on where a UI element is. Each case builds a canvas
 * with a turned panel and an element inside it, steps the headless host once, and asks
 * UIRenderer.Place for the drawn centre and axes. Points just inside and just outside that drawn
 * shape are then converted back to canvas space and tested with Contains.
 */
using System.Numerics;
using WingSlide.Desktop.UI;
using WingSlide.Engine;

namespace WingSlide.Desktop.Tests;

public class UIPlacementTests
{
    /// <summary>
    /// The cases vary anchor, offset, pivot, angle and scale, ending with one that combines a turn
    /// past 90 degrees with uneven scaling.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0f, 0f, 0.5f, 0.5f, 0f, 1f, 1f)]
    [InlineData(0f, 1f, 120f, -200f, 0.5f, 0.5f, 0f, 1f, 1f)]
    [InlineData(0.5f, 0f, 0f, 150f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, -80f, 40f, 1f, 0.2f, 35f, 1f, 1f)]
    [InlineData(1f, 0.5f, -300f, 0f, 0.5f, 0.5f, -120f, 1.5f, 0.6f)]
    public void What_is_drawn_is_where_the_pointer_hits(float ax, float ay, float x, float y, float px, float py, float angle,
        float sx, float sy)
    {
        var host = new HeadlessHost();
        // Assigned by the scene's build callback, so it is usable only after LoadSceneNow has run.
        UIRect rect = null!;
        host.Runtime.Scenes.SetDefinitions(new[]
        {
            new SceneDefinition("ui", _ =>
            {
                var canvas = new GameObject("Canvas");
                canvas.AddComponent<Canvas>();
                var panel = new GameObject("Panel", canvas.transform);
                var pr = panel.AddComponent<UIRect>();
                pr.size = new Vector2(600, 500);
                // The parent is turned too, so an answer that looked only at the element's own
                // rotation would miss.
                panel.transform.localRotation = MathX.Euler(0, 0, 10f);
                var go = new GameObject("Element", panel.transform);
                rect = go.AddComponent<UIRect>();
                rect.anchor = new Vector2(ax, ay);
                rect.pivot = new Vector2(px, py);
                rect.size = new Vector2(220, 90);
                rect.anchoredPosition = new Vector2(x, y);
                go.transform.localRotation = MathX.Euler(0, 0, angle);
                go.transform.localScale = new Vector3(sx, sy, 1);
            }),
        });
        host.Runtime.Scenes.LoadSceneNow(0);
        host.Step();

        UIRenderer.Place(rect, out var centre, out var axisX, out var axisY);
        // The axes span the full width and height, so the edges lie at 0.5 from the centre and
        // 0.45 near a corner is still inside.
        foreach (var u in new[] { Vector2.Zero, new(0.45f, 0.45f), new(-0.45f, 0.45f), new(0.45f, -0.45f), new(-0.45f, -0.45f) })
        {
            var screen = centre + axisX * u.X + axisY * u.Y;
            Assert.True(rect.Contains(UIService.ScreenToCanvas(screen, rect.canvas!)), $"inside point {u} misses");
        }
        // Slightly beyond the middle of each edge; a hit area larger than the drawn shape would be
        // caught here.
        foreach (var u in new[] { new Vector2(0.56f, 0f), new(-0.56f, 0f), new(0f, 0.56f), new(0f, -0.56f) })
        {
            var screen = centre + axisX * u.X + axisY * u.Y;
            Assert.False(rect.Contains(UIService.ScreenToCanvas(screen, rect.canvas!)), $"outside point {u} hits");
        }
        // The unit square's y axis points up on screen when nothing is turned upside down.
        if (MathF.Abs(angle) < 90f) Assert.True(axisY.Y < 0f);
        host.Runtime.Shutdown();
    }
}
