/*
 * Builds the end of a level: one object at the finish distance carries the trigger box and the
 * Finish component, and the markers, parking spots and arch hang under it as children. BuildFinish
 * hands the marker and parking transforms to that component as arrays, then has BuildArch add the
 * visible gate and painted line. Distances from the level data pass through the course map's
 * ToPath before they are used for placement, and the profile, terrain and theme fields must be set
 * beforehand.
 */
using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

public sealed partial class LevelWorldBuilder
{
    /// <summary>The finish trigger: wide past both lips, tall enough to catch a car gliding over the line, a few units deep.</summary>
    public static readonly Vector3 FinishTriggerSize = new(26f, 40f, 4f);
    /// <summary>
    /// Raised so that the 40-high box spans from 7 below the path point to 33 above it.
    /// </summary>
    public static readonly Vector3 FinishTriggerCenter = new(0f, 13f, 0f);

    private Finish BuildFinish()
    {
        float d = _map.ToPath(_data.finishDistance);
        var go = new GameObject("Finish");
        go.transform.SetPositionAndRotation(_map.Point(d), _map.Rotation(d));
        // Untagged, so only the cars' tagged body colliders count as crossing.
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = FinishTriggerCenter;
        box.size = FinishTriggerSize;
        var finish = go.AddComponent<Finish>();

        var markers = new Transform[_data.finishMarkers.Count];
        for (int i = 0; i < markers.Length; i++)
        {
            var m = new GameObject("FinishMarker" + Two(i), go.transform);
            m.transform.position = _data.finishMarkers[i];
            markers[i] = m.transform;
        }
        finish.finishLineWayPoints = markers;

        var spots = new Transform[LevelData.ParkingSpots];
        // Index 0 is the object named Parking1. The level data needs at least ParkingSpots parking
        // distances, or the lookup throws.
        for (int p = 0; p < spots.Length; p++)
        {
            // On the built path itself, in the place's lane.
            float pd = _map.ToPath(_data.parkingDistances[p]);
            _map.Frame(pd, out var point, out var right, out _, out _);
            // Even indices take the positive lane and odd ones the negative; FinishLane is a
            // fraction of the slide's half width.
            float lane = (p % 2 == 0 ? LevelData.FinishLane : -LevelData.FinishLane) * LevelData.SlideWidth * 0.5f;
            var s = new GameObject("Parking" + (p + 1), go.transform);
            s.transform.SetPositionAndRotation(point + right * lane, _map.Rotation(pd));
            spots[p] = s.transform;
        }
        finish.finishLineFinishPositions = spots;

        BuildArch(go.transform, d);
        return finish;
    }

    private void BuildArch(Transform parent, float d)
    {
        _map.Frame(d, out var p, out var r, out var u, out var f);
        var frame = LocalBuilder(parent);
        var checker = LocalBuilder(parent);
        float postX = _profile.halfWidth + 2.6f, top = 11f;
        for (int side = -1; side <= 1; side += 2)
        {
            var foot = p + r * (side * postX);
            // Reads the height grid, so its rows must be filled first; an unfilled row still holds
            // zero.
            float ground = _terrain.Height(foot.X, foot.Z);
            var head = foot + MathX.Up * top;
            // The post reaches down to the ground, but at least 4 below its foot where the ground
            // is higher.
            frame.Cylinder(new Vector3(foot.X, MathF.Min(ground, foot.Y - 4f), foot.Z), head, 0.75f, _theme.rim, 12);
            frame.Sphere(head + MathX.Up * 0.4f, 1.1f, _theme.stripe, 6, 10);
        }
        var yaw = _map.Yaw(d);
        var beam = p + MathX.Up * (top - 1.3f);
        frame.Push(beam, yaw);
        frame.Box(new Vector3(0f, 1.25f, 0f), new Vector3(2f * postX, 0.5f, 1.2f), _theme.rim);
        frame.Box(new Vector3(0f, -1.25f, 0f), new Vector3(2f * postX, 0.5f, 1.2f), _theme.rim);
        frame.Pop();
        checker.Push(beam, yaw);
        // Two units tall, the panel exactly fills the space between the bars, whose inner faces
        // lie 1 above and below the beam's centre.
        checker.Box(Vector3.Zero, new Vector3(2f * postX - 1.5f, 2f, 0.6f), Color.White);
        checker.Pop();
        // The line itself, painted across the chute.
        var stripe = SurfacePatch("FinishStripe", d - 1.65f, d + 1.65f, -_profile.halfWidth, _profile.halfWidth, 0.03f, 24, 3);
        // Joining the checker mesh gives the line the same patterned material as the panel.
        checker.Add(stripe);

        Attach(parent, "Arch", frame, Lit("FinishArch", Color.White, 0.4f));
        var chk = Lit("FinishChecker", Color.White, 0.2f);
        chk.pattern = SurfacePattern.Checker;
        chk.patternColor = Color.Hex(0x151515);
        chk.patternScale = 1f / 2.2f;
        Attach(parent, "Checker", checker, chk);
    }
}
