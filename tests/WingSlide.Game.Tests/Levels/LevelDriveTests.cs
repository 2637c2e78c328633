using WingSlide.Engine;

namespace WingSlide.Game.Tests;

/// <summary>
/// The player's own car driven down whole levels on the centre line, its only input a turn toward the track while it is in the air (as
/// any player does after a pad): what a level file promises, the built world keeps.
/// </summary>
public class LevelDriveTests
{
    public static TheoryData<int> Levels()
    {
        var t = new TheoryData<int>();
        for (int n = 1; n <= GameScenes.LevelCount; n++) t.Add(n);
        return t;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_car_takes_or_flies_over_every_pad_clears_every_gap_and_reaches_the_finish_without_touching_the_ground(int level)
    {
        using var s = LevelWorldScene.Shipped(level);
        var w = s.world;
        var car = PlayerRig.Build(w.pathCreator, w.tuning).pathFollower;
        s.host.Script = input => TurnTowardTheTrack(car, input);
        bool crashed = false;
        var before = GameContext.Current!.showGameOver;
        GameContext.Current!.showGameOver = _ => crashed = true;
        try
        {
            s.host.Step();
            car.StartRun();
            int frames = 0;
            var takeoffs = new List<float>();
            var airborne = new List<(float from, float to)>();
            float flightFrom = 0f;
            bool flying = false;
            int limit = (int)(w.trackLength / 20f * 60f);
            while (!crashed && car.distanceTravelled < w.finishDistance + 10f && frames++ < limit)
            {
                float was = car.distanceTravelled;
                s.host.Step();
                if (!car.onPath && !flying)
                {
                    takeoffs.Add(was);
                    flightFrom = was;
                }
                if (car.onPath && flying) airborne.Add((flightFrom, car.distanceTravelled));
                flying = !car.onPath;
                if (car.onPath && !car.isTransition)
                    Assert.False(w.InGap(car.distanceTravelled), $"level {level}: the car drives over the gap at {car.distanceTravelled:0}");
            }
            Assert.False(crashed, $"level {level}: crashed at {car.distanceTravelled:0}");
            Assert.True(car.enabled);
            Assert.True(car.distanceTravelled >= w.finishDistance, $"level {level}: stopped at {car.distanceTravelled:0} of {w.finishDistance:0}");
            // Every pad on the centre line throws the car, unless an earlier flight carries it over that pad.
            var path = w.trackPath;
            foreach (var pad in w.jumpPads)
            {
                float at = path.GetClosestDistanceAlongPath(pad.transform.position);
                bool taken = takeoffs.Exists(t => MathF.Abs(t - at) < 6f) || airborne.Exists(a => a.from < at && a.to > at);
                Assert.True(taken, $"level {level}: the car drove past the pad at {at:0}");
            }
        }
        finally
        {
            GameContext.Current!.showGameOver = before;
        }
    }

    // In the air, hold the key that turns the car toward the track 30 units ahead; on the slide, no key.
    private static void TurnTowardTheTrack(PathFollower car, InputState input)
    {
        int key = 0;
        var path = car.Path;
        if (!car.onPath && path != null)
        {
            var pos = car.transform.position;
            var aim = path.GetPointAtDistance(path.GetClosestDistanceAlongPath(pos) + 30f, EndOfPath.Stop) - pos;
            var fwd = car.transform.forward;
            aim.Y = 0f;
            fwd.Y = 0f;
            if (aim.LengthSquared() > 1e-6f && fwd.LengthSquared() > 1e-6f)
            {
                float angle = MathX.SignedAngle(fwd, aim, MathX.Up);
                key = angle > 4f ? 1 : angle < -4f ? -1 : 0;
            }
        }
        input.SetKey(Key.Left, key < 0);
        input.SetKey(Key.Right, key > 0);
    }
}
