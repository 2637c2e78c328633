/*
 * Plays the first gallery shot matching "11-" and writes the resulting state of the car, the
 * obstacles and the bots to a text file for reading by hand. The only thing it asserts is that the
 * session advances.
 */
using WingSlide.Desktop;
using WingSlide.Desktop.Gallery;
using WingSlide.Engine;
using WingSlide.Game;
namespace WingSlide.Desktop.Tests;
[Collection("Gallery")]
public class ZzDebugTests
{
    [Fact]
    public void Dbg()
    {
        var shot = GalleryRunner.Select("11-")[0];
        using var session = new GallerySession(shot, GalleryRunner.ShotOptions(new DesktopOptions()));
        // The car and level are read only after this has succeeded.
        Assert.True(session.Advance());
        var pf = session.car!;
        var sb = new System.Text.StringBuilder();
        sb.AppendLine($"player d {pf.distanceTravelled} onPath {pf.onPath}");
        foreach (var o in GameObject.FindObjectsOfType<ObstacleControl>()) sb.AppendLine($"obs {o.collided} pos {o.transform.position} rot {o.transform.eulerAngles} v {o.rb!.velocity} w {o.rb.angularVelocity} kin {o.rb.isKinematic} grav {o.rb.useGravity}");
        // A bot without a name tag or path follower still gets its line, with those values left
        // blank.
        foreach (var b in session.level!.bots) sb.AppendLine($"bot {b.aiTag?.nameText?.text} d {b.aiPathFollower?.distanceTravelled} onPath {b.aiPathFollower?.onPath} active {b.gameObject.activeInHierarchy}");
        File.WriteAllText("/tmp/dbgtest/out.txt", sb.ToString());
    }
}
