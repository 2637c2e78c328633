/*
 * Drives a live scene through changes to its canvases and compares the service's draw order after
 * stepping the host. The Canvas helper gives each canvas exactly one UIRect, and Order turns the
 * draw list into a comma-separated string of canvas names, so each visible canvas appears once.
 * The order is read only after a step, when the layout has had a frame to take the changes in.
 */
namespace WingSlide.Engine.Tests;

/// <summary>The layout keeps its list of canvases between frames; showing, hiding, adding and destroying one must still show up.</summary>
public class CanvasListTests
{
    private static Canvas Canvas(string name, int order, Transform? parent = null)
    {
        var c = new GameObject(name, parent).AddComponent<Canvas>();
        c.sortingOrder = order;
        new GameObject(name + "/rect", c.transform).AddComponent<UIRect>();
        return c;
    }

    private static string Order(UIService ui)
    {
        var names = new List<string>();
        foreach (var r in ui.DrawOrder) names.Add(r.canvas!.name);
        return string.Join(",", names);
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_then_hierarchy_and_follow_every_change()
    {
        var host = LiveScene.Start();
        var ui = host.Runtime.Service<UIService>();
        var hud = Canvas("hud", 0);
        var screens = new GameObject("screens");
        var over = Canvas("over", 10, screens.transform);
        var also = Canvas("also", 0);
        host.Step();
        Assert.Equal("hud,also,over", Order(ui));

        screens.SetActive(false);
        host.Step();
        // Hiding the parent is enough to drop "over", though the canvas itself was not touched.
        Assert.Equal("hud,also", Order(ui));

        hud.enabled = false;
        var late = Canvas("late", -5);
        host.Step();
        Assert.Equal("late,also", Order(ui));

        screens.SetActive(true);
        hud.enabled = true;
        GameObject.Destroy(also.gameObject);
        host.Step();
        host.Step();
        // Sorting orders -5, 0 and 10: "hud" returns to its place between the others, not to the
        // end of the list.
        Assert.Equal("late,hud,over", Order(ui));
        Assert.Same(over, ui.DrawOrder[^1].canvas);
        host.Runtime.Shutdown();
    }
}
