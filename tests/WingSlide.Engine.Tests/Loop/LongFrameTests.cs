using System.Numerics;
using static WingSlide.Engine.Tests.PhysicsScene;

namespace WingSlide.Engine.Tests;

/// <summary>Writes down when its late update ran.</summary>
internal class LateLogger : Component
{
    public List<string>? log;

    public override void LateUpdate() => log?.Add(name);
}

internal sealed class LateFollower : LateLogger
{
    public override int LateUpdateOrder => LateOrder.Cameras;
}

internal sealed class LateBookkeeper : LateLogger
{
    public override int LateUpdateOrder => LateOrder.EndOfFrame;
}

/// <summary>The order of the late pass, chosen frame times, long frames in the physics, and contacts reported by a sweeping mover.</summary>
public class LongFrameTests
{
    [Fact]
    public void Late_updates_run_by_their_order_then_in_creation_order_whenever_a_component_joins()
    {
        using var s = new PhysicsScene();
        var log = new List<string>();
        void Make<T>(string name) where T : LateLogger, new() => new GameObject(name).AddComponent<T>().log = log;
        Make<LateFollower>("camera");
        Make<LateBookkeeper>("end");
        Make<LateLogger>("mover");
        s.Steps(1);
        Assert.Equal(new[] { "mover", "camera", "end" }, log);

        // A mover that joins later still runs before the camera, after the mover that was there first.
        Make<LateLogger>("late mover");
        Make<LateFollower>("late camera");
        log.Clear();
        s.Steps(2);
        Assert.Equal(new[] { "mover", "late mover", "camera", "late camera", "end", "mover", "late mover", "camera", "late camera", "end" }, log);
    }

    [Fact]
    public void The_headless_host_runs_the_frame_times_it_is_given_clamped_as_a_real_frame()
    {
        using var s = new PhysicsScene();
        var times = new List<float>();
        s.host.FrameTime = n => n switch { 2 => 0.1f, 3 => 5f, _ => HeadlessHost.FixedFrame };
        for (int i = 0; i < 4; i++)
        {
            s.host.Step();
            times.Add(s.host.Runtime.Time.deltaTime);
        }
        Assert.Equal(new[] { HeadlessHost.FixedFrame, 0.1f, GameTime.MaxDeltaTime, HeadlessHost.FixedFrame }, times);
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(10f)]
    public void At_a_low_frame_rate_a_fast_kinematic_box_meets_a_thin_trigger_it_passes(float fps)
    {
        using var s = new PhysicsScene();
        var gate = Box("Gate", new Vector3(0, 0, 33), trigger: true, size: new Vector3(4, 4, 0.5f));
        var car = Box("Car", Vector3.Zero, Motion.Kinematic);
        s.Steps(1);
        // 60 units a second: 12 a frame at 5 fps, far more than the gate and the car are deep together.
        s.host.FrameTime = _ => 1f / fps;
        for (int i = 0; i < 12; i++)
        {
            car.transform.position += new Vector3(0, 0, 60f / fps);
            s.host.Step();
        }
        Assert.True(car.transform.position.Z > 40f);
        Assert.Equal(new[] { "trigger+ Car", "trigger- Car" }, Log(gate));
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(29f, true)]
    [InlineData(40f, false)]
    public void One_long_move_carries_a_box_through_a_thin_trigger_and_a_placement_passes_it_by(float move, bool meets)
    {
        using var s = new PhysicsScene();
        var gate = Box("Gate", new Vector3(0, 0, 10), trigger: true, size: new Vector3(4, 4, 0.5f));
        var car = Box("Car", Vector3.Zero, Motion.Kinematic);
        s.Steps(1);
        // One frame's move taken by a single physics step, as after a long frame (the car's mover ran in that frame's late pass).
        car.transform.position = new Vector3(0, 0, move);
        s.Steps(2);
        Assert.Equal(meets ? new[] { "trigger+ Car", "trigger- Car" } : Array.Empty<string>(), Log(gate));
        Assert.Equal(meets ? new[] { "trigger+ Gate", "trigger- Gate" } : Array.Empty<string>(), Log(car));
    }

    [Fact]
    public void A_reported_contact_raises_one_enter_on_both_objects_and_the_next_steps_none()
    {
        using var s = new PhysicsScene();
        var ground = Box("Ground", Vector3.Zero, size: new Vector3(10, 1, 10));
        var car = Box("Car", new Vector3(0, 0.9f, 0), Motion.Kinematic);
        var trigger = Box("Zone", new Vector3(30, 0, 0), trigger: true);
        s.Steps(1);
        // Already touching: the step's own enter came first, a report adds nothing.
        Assert.Equal(new[] { "touch+ Car" }, Log(ground));
        Physics.ReportContact(car, ground);
        Assert.Single(Log(ground));

        car.transform.position = new Vector3(0, 20, 0);
        s.Steps(1);
        Log(ground).Clear();
        Log(car).Clear();
        Physics.ReportContact(car, ground);
        Assert.Equal(new[] { "touch+ Car" }, Log(ground));
        Assert.Equal(new[] { "touch+ Ground" }, Log(car));
        // Apart, the pair parts once; triggers are not reported.
        s.Steps(2);
        Assert.Equal(new[] { "touch+ Car", "touch- Car" }, Log(ground));
        Physics.ReportContact(car, trigger);
        Assert.Empty(Log(trigger));
    }
}
