using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>Where a car's wall sparks come from: the wheels that scrape the wall, spraying back and in toward the middle of the slide.</summary>
public static class WallSparks
{
    /// <summary>How far to the side of the body the sparks sit.</summary>
    public const float SideOffset = 1.05f;

    /// <summary>Moves <paramref name="spark"/> to the side the car leans to (the sign of <paramref name="deviation"/>) and aims it.</summary>
    public static void Aim(ParticleSystem spark, float deviation)
    {
        float side = deviation >= 0f ? 1f : -1f;
        var t = spark.transform;
        var lp = t.localPosition;
        t.localPosition = new Vector3(side * SideOffset, lp.Y, lp.Z);
        // Inward, so the spray shows beside the car instead of behind its wheels against the wall.
        spark.localDirection = new Vector3(-0.75f * side, 0.55f, -1f);
    }

    /// <summary>Sparks play while the car scrapes the wall (|deviation| above 0.6), from the wheels on that side; otherwise they stop.</summary>
    public static void Drive(ParticleSystem? spark, float deviation)
    {
        if (spark == null) return;
        if (MathF.Abs(deviation) > 0.6f)
        {
            if (spark.isPlaying) return;
            Aim(spark, deviation);
            spark.Play();
        }
        else spark.Stop();
    }
}
