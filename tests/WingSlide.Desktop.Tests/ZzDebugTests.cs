using System.Numerics;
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
        var sb = new System.Text.StringBuilder();
        var shot = new GalleryShot("dbg", "", o => o.level = 1, s => Script(s, sb));
        using var session = new GallerySession(shot, GalleryRunner.ShotOptions(new DesktopOptions()));
        try { session.Advance(); } catch (Exception e) { sb.AppendLine(e.Message); }
        File.WriteAllText("/tmp/dbgtest/out.txt", sb.ToString());
    }
    static IEnumerable<GalleryCue> Script(GallerySession s, System.Text.StringBuilder sb)
    {
        yield return GalleryCue.Until(() => s.level is { isLoaded: true } && s.game is { isChangingScene: false }, 1800, "load");
        yield return GalleryCue.Frames(20);
        s.Tap(Key.Return);
        yield return GalleryCue.Until(() => s.car is { isStart: true }, 300, "GO");
        s.autopilot = true;
        yield return GalleryCue.Seconds(3f);
        s.autopilot = false;
        var pf = s.car!;
        pf.deviation = 0.97f; pf.playerControl!.targetDeviation = 0.97f;
        for (int i = 0; i < 200; i++)
        {
            yield return GalleryCue.Frames(5);
            bool over = Physics.Raycast(pf.carTransform.position, -Vector3.UnitY, out var hit, 25f, PathFollower.SlideLayerMask);
            var path = pf.Path!;
            float d = path.GetClosestDistanceAlongPath(pf.transform.position);
            var c = path.GetPointAtDistance(d, EndOfPath.Stop);
            sb.AppendLine($"{s.frame} onPath {pf.onPath} trans {pf.isTransition} pos {pf.carTransform.position} centre {c} lateral {(pf.transform.position-c).Length():0.0} over {over} {hit.point.Y:0.0} ground? ");
            if (!pf.enabled) break;
        }
    }
}
