namespace WingSlide.Engine.Tests;

/// <summary>Loading templates: built on the first request, at the end of its frame; a template built before can be there at once.</summary>
public class ResourceStoreTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_first_request_completes_at_the_frame_end_and_a_later_one_at_once_when_asked(bool atOnce)
    {
        var host = new HeadlessHost();
        host.Runtime.Resources.builtAtOnce = atOnce;
        int builds = 0;
        host.Runtime.Resources.Register("Cars/A", () =>
        {
            builds++;
            return GameObject.CreateTemplate("A");
        });

        var first = host.Runtime.Resources.LoadAsync("Cars/A");
        Assert.False(first.isDone);
        Assert.Equal(0, builds);
        host.Step();
        Assert.True(first.isDone);
        Assert.NotNull(first.asset);

        var again = host.Runtime.Resources.LoadAsync("Cars/A");
        Assert.Equal(atOnce, again.isDone);
        host.Step();
        Assert.True(again.isDone);
        Assert.Same(first.asset, again.asset);
        Assert.Equal(1, builds);

        // An unknown path is never built: its request is done at the frame end, with nothing in it.
        var missing = host.Runtime.Resources.LoadAsync("Cars/None");
        Assert.False(missing.isDone);
        host.Step();
        Assert.True(missing.isDone);
        Assert.Null(missing.asset);
        host.Runtime.Shutdown();
    }
}
