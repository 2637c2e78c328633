using WingSlide.Engine;

namespace WingSlide.Game.Tests;

/// <summary>The player's own car, untouched by input, driven down whole levels: what a level file promises, the built world keeps.</summary>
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
    public void The_car_takes_every_pad_clears_every_gap_and_reaches_the_finish_without_touching_the_ground(int level)
    {
        using var s = LevelWorldScene.Shipped(level);
        var w = s.world;
        var car = PlayerRig.Build(w.pathCreator, w.tuning).pathFollower;
        bool crashed = false;
        var before = GameContext.Current!.showGameOver;
        GameContext.Current!.showGameOver = _ => crashed = true;
        try
        {
            s.host.Step();
            car.StartRun();
            int flights = 0, frames = 0;
            bool flying = false;
            int limit = (int)(w.trackLength / 20f * 60f);
            while (!crashed && car.distanceTravelled < w.finishDistance + 10f && frames++ < limit)
            {
                s.host.Step();
                if (!car.onPath && !flying) flights++;
                flying = !car.onPath;
                if (car.onPath && !car.isTransition)
                    Assert.False(w.InGap(car.distanceTravelled), $"level {level}: the car drives over the gap at {car.distanceTravelled:0}");
            }
            Assert.False(crashed, $"level {level}: crashed at {car.distanceTravelled:0}");
            Assert.True(car.enabled);
            Assert.True(car.distanceTravelled >= w.finishDistance, $"level {level}: stopped at {car.distanceTravelled:0} of {w.finishDistance:0}");
            Assert.Equal(w.jumpPads.Count, flights);
        }
        finally
        {
            GameContext.Current!.showGameOver = before;
        }
    }
}
