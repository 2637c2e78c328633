using WingSlide.Engine;

namespace WingSlide.Game.Tests;

/// <summary>
/// Flights do not depend on the frame time: the player's car, untouched by input, makes every touch-down of the 60 fps game at 30, 15
/// and 10 fps and across a single 1/3 s frame anywhere in a flight, at the same place within a small tolerance, and never crashes.
/// </summary>
public class FlightFrameTimeTests
{
    public static TheoryData<int> Levels() => LevelSample.Levels();

    // The 60 fps drive of each level, made once for both tests.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, Lazy<LevelFlights>> References = new();

    private static LevelFlights Reference(int level) => References.GetOrAdd(level, n => new Lazy<LevelFlights>(() => LevelFlights.Steady(n, 60f))).Value;

    // The fastest a car drives on the slide (the land boost): at a low frame rate a take-off is found up to one frame's drive late.
    private const float TopSpeed = 60f;

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_touch_down_of_60_fps_is_made_at_30_15_and_10_fps(int level)
    {
        var reference = Reference(level);
        Assert.False(reference.crashed);
        Assert.True(reference.finished);
        foreach (float fps in new[] { 30f, 15f, 10f })
        {
            var r = LevelFlights.Steady(level, fps);
            string at = $"level {level} at {fps} fps";
            Assert.False(r.crashed, at + ": crashed");
            Assert.True(r.finished, at + ": did not finish");
            Assert.Equal(reference.touches.Count, r.touches.Count);
            float tolerance = TopSpeed / fps + 1.5f;
            for (int i = 0; i < r.touches.Count; i++)
            {
                Assert.True(MathF.Abs(r.touches[i].distance - reference.touches[i].distance) <= tolerance,
                    $"{at}: touch-down {i} at {r.touches[i].distance:0.00}, at 60 fps {reference.touches[i].distance:0.00}");
                Assert.True(SameLane(r.touches[i].deviation, reference.touches[i].deviation, 0.06f),
                    $"{at}: touch-down {i} at deviation {r.touches[i].deviation:0.000}, at 60 fps {reference.touches[i].deviation:0.000}");
            }
        }
    }

    // Seconds after the take-off at which the frame of 1/3 s falls: in the lift-off (0.4 s), at its end, and through the glide.
    public static readonly float[] HitchMoments = { 0.05f, 0.3f, 0.9f, 2.0f, 3.5f };

    [Theory]
    [MemberData(nameof(Levels))]
    public void One_frame_of_a_third_of_a_second_anywhere_in_a_flight_lands_where_60_fps_lands(int level)
    {
        var reference = Reference(level);
        foreach (float moment in HitchMoments)
        {
            // One long frame in every flight that lasts that long: the first frame at least `moment` after its take-off.
            int hitched = 0;
            var r = LevelFlights.Drive(level, (car, takeOffs, since) =>
            {
                if (car.onPath || takeOffs == hitched || since < moment) return HeadlessHost.FixedFrame;
                hitched = takeOffs;
                return 1f / 3f;
            });
            string at = $"level {level}, 1/3 s frame {moment} s into each flight";
            Assert.False(r.crashed, at + ": crashed");
            Assert.True(r.finished, at + ": did not finish");
            Assert.Equal(reference.touches.Count, r.touches.Count);
            for (int i = 0; i < r.touches.Count; i++)
            {
                Assert.True(MathF.Abs(r.touches[i].distance - reference.touches[i].distance) <= 1.5f,
                    $"{at}: touch-down {i} at {r.touches[i].distance:0.00}, at 60 fps {reference.touches[i].distance:0.00}");
                Assert.True(SameLane(r.touches[i].deviation, reference.touches[i].deviation, 0.03f),
                    $"{at}: touch-down {i} at deviation {r.touches[i].deviation:0.000}, at 60 fps {reference.touches[i].deviation:0.000}");
            }
        }
    }

    // A car that comes down right above the centre line gets its touch-down lane from its height over the path point, and the side from
    // how the tiny rest of its offset falls: there only the size of the lane is held to the tolerance, not its side.
    private static bool SameLane(float a, float b, float tolerance)
    {
        if (MathF.Abs(a - b) <= tolerance) return true;
        const float aboveTheCentre = 0.2f;
        return MathF.Abs(a) < aboveTheCentre && MathF.Abs(b) < aboveTheCentre && MathF.Abs(MathF.Abs(a) - MathF.Abs(b)) <= tolerance;
    }
}
