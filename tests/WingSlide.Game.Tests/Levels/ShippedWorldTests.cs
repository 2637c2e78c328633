/*
 * Builds each level listed by LevelDriveTests.Levels and runs the shared WorldChecks on it in
 * turn. A failed assertion throws, so the later checks run only once the earlier ones have passed.
 */
namespace WingSlide.Game.Tests;

public class ShippedWorldTests
{
    [Theory]
    [MemberData(nameof(LevelDriveTests.Levels), MemberType = typeof(LevelDriveTests))]
    public void Every_shipped_level_builds_a_world_the_race_can_use(int level)
    {
        using var s = LevelWorldScene.Shipped(level);
        var w = s.world;
        WorldChecks.MarkersMatchTheFileAndThePath(w);
        WorldChecks.SlideIsUnderTheWholePath(w, 4f);
        WorldChecks.OnlyTheSlideIsOnItsLayer(w);
        WorldChecks.GroundIsBelowTheWholeCourse(w, 15f);
        WorldChecks.ParkingSpotsLiePastTheLineInPlaceOrder(w);
        WorldChecks.ObstaclesRestOnTheSlide(w);
        WorldChecks.MeshesStayUnderTheIndexLimit();
        WorldChecks.FarCopiesMatchTheirMeshes();
        // A hazard from the data that built nothing, or was listed twice, throws this sum off.
        Assert.Equal(w.data.hazards.Count, w.obstacles.Count + w.jumpPads.Count + w.noFlyZones.Count + w.spinners.Count + w.formations.Count + w.rotorGates.Count);
    }
}
