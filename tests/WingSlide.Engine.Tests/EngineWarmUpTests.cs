/*
 * Runs the engine warm-up while the caller has a physics scene of its own, then checks the
 * contacts it reports and that the caller's runtime and world are as before.
 */
namespace WingSlide.Engine.Tests;

public class EngineWarmUpTests
{
    [Fact]
    public void The_warm_up_runs_the_contact_trigger_and_push_paths_in_a_run_of_its_own_and_leaves_the_callers_run_current()
    {
        using var scene = new PhysicsScene();
        var mine = scene.host.Runtime.MakeCurrent();
        var box = PhysicsScene.Box("Mine", new System.Numerics.Vector3(0, 0, 0));
        scene.Steps(1);

        var seen = EngineWarmUp.Run();

        Assert.Contains("Crate touch Ground", seen);
        Assert.Contains("Pusher trigger Gate", seen);
        // Either body may be named first in this pair, so both orders are accepted.
        Assert.Contains(seen, s => s is "Crate touch Pusher" or "Pusher touch Crate");
        Assert.Same(mine, Runtime.Current);
        // The caller's world is untouched: its one collider, nothing of the warm-up's.
        Assert.Equal(1, scene.world.colliderCount);
        Assert.True(box.isInWorld);
    }
}
