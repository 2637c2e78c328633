using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game.Tests;

/// <summary>
/// The player's car, untouched by input, driven down a shipped level with chosen frame times: every touch-down it makes (path distance
/// and deviation), every take-off time, and whether it crashed or reached the finish. It is put beside the narrow pads that stand in bends
/// (a car that flies off one without turning in the air crashes, as it should), so every flight it makes is one over a gap.
/// </summary>
internal sealed class LevelFlights
{
    public readonly record struct Touch(float distance, float deviation);

    public readonly List<Touch> touches = new();
    /// <summary>Game time of each take-off.</summary>
    public readonly List<float> takeOffs = new();
    public bool crashed;
    public bool finished;
    public int frames;

    /// <param name="frameTime">The Δt of each frame, given the car, the take-offs so far and the game time since the last one (infinite
    /// before the first).</param>
    public static LevelFlights Drive(int level, Func<PathFollower, int, float, float> frameTime)
    {
        var r = new LevelFlights();
        using var s = LevelWorldScene.Shipped(level);
        var w = s.world;
        var car = PlayerRig.Build(w.pathCreator, w.tuning).pathFollower;
        GameContext.Current!.showGameOver = _ => r.crashed = true;
        s.host.Step();
        car.StartRun();
        var time = s.host.Runtime.Time;
        s.host.FrameTime = _ => frameTime(car, r.takeOffs.Count, r.takeOffs.Count > 0 ? time.time - r.takeOffs[^1] : float.PositiveInfinity);
        var narrow = new List<float>();
        foreach (var pad in w.jumpPads)
        {
            var box = pad.GetComponent<BoxCollider>();
            if (box != null && box.size.X < LevelLoader.GapPadWidth) narrow.Add(w.trackPath.GetClosestDistanceAlongPath(pad.transform.position));
        }
        bool wasOnPath = true, aside = false;
        int limit = (int)(w.trackLength / 20f * 60f);
        while (!r.crashed && car.distanceTravelled < w.finishDistance + 10f && r.frames++ < limit)
        {
            bool near = car.onPath && narrow.Exists(at => at - car.distanceTravelled < 30f && car.distanceTravelled - at < 10f);
            if (near || aside)
            {
                car.deviation = near ? BesideNarrowPad : 0f;
                car.playerControl!.targetDeviation = car.deviation;
                aside = near;
            }
            s.host.Step();
            if (!car.onPath && wasOnPath) r.takeOffs.Add(time.time);
            if (car.onPath && !wasOnPath) r.touches.Add(new Touch(car.distanceTravelled, car.deviation));
            wasOnPath = car.onPath;
        }
        r.finished = car.distanceTravelled >= w.finishDistance;
        return r;
    }

    /// <summary>Where the car passes a narrow pad: clear of it by more than half its own width.</summary>
    private const float BesideNarrowPad = 0.65f;

    public static LevelFlights Steady(int level, float fps) => Drive(level, (_, _, _) => 1f / fps);
}
