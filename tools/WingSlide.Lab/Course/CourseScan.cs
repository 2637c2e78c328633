using System.Numerics;
using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Lab;

/// <summary>One hazard of a course as the lab sees it: where it is along the path and across the slide.</summary>
public readonly record struct CourseMark(float at, float lateral, float halfWidth);

/// <summary>
/// A loaded level read off its built scene, as a driver sees the course: the track path, where the slide is missing, where no-fly zones
/// hold the car on it, the pads and the obstacles, and the player car's flight numbers. Everything comes from the scene's objects and
/// colliders, nothing from the level file.
/// </summary>
public sealed class CourseScan
{
    /// <summary>Samples of the slide along the path are this far apart.</summary>
    public const float Step = 2f;

    public TrackPath path { get; }
    public float startDistance { get; }
    public float finishDistance { get; }
    public float halfWidth { get; }
    public float ejectionThreshold { get; }
    public float ejectionForce { get; }
    public float flyingSpeed { get; }
    public float maxSpeed { get; }
    /// <summary>Per sample: the slide is there under the centre line.</summary>
    public bool[] slide { get; }
    /// <summary>Per sample: a car at the edge there is inside a no-fly zone and cannot be thrown off.</summary>
    public bool[] noFly { get; }
    public IReadOnlyList<CourseMark> pads { get; }
    public IReadOnlyList<CourseMark> obstacles { get; }
    /// <summary>Where rotor gates turn their crates across the slide (path distances); their crates count among the obstacles as marks
    /// across the whole slide, since they sweep every lane.</summary>
    public IReadOnlyList<float> rotors { get; }
    /// <summary>Stretches on which the bots ahead run abreast, as (from, to) path distances.</summary>
    public IReadOnlyList<(float from, float to)> formations { get; }

    private CourseScan(TrackPath path, PathFollower pf, float finish, List<BoxCollider> noFlyBoxes, List<CourseMark> pads, List<CourseMark> obstacles,
        List<float> rotors, List<(float, float)> formations)
    {
        this.rotors = rotors;
        this.formations = formations;
        this.path = path;
        startDistance = pf.startDistance;
        finishDistance = finish;
        halfWidth = pf.tobogganWidth * 0.5f;
        ejectionThreshold = pf.ejectionThresold;
        ejectionForce = pf.ejectionForce;
        flyingSpeed = pf.flyingSpeed;
        maxSpeed = pf.maxSpeed;
        this.pads = pads;
        this.obstacles = obstacles;
        int n = (int)(path.length / Step) + 1;
        slide = new bool[n];
        noFly = new bool[n];
        for (int i = 0; i < n; i++)
        {
            float d = i * Step;
            Frame(d, out var p, out var right);
            slide[i] = Physics.Raycast(p + Vector3.UnitY * 3f, -Vector3.UnitY, 8f, Layers.SlideMask);
            for (int side = -1; side <= 1 && !noFly[i]; side += 2)
            {
                var edge = p + right * (side * halfWidth * 0.95f) + Vector3.UnitY;
                for (int b = 0; b < noFlyBoxes.Count; b++)
                    if (Inside(noFlyBoxes[b], edge)) noFly[i] = true;
            }
        }
    }

    // Where a rotor's crates stand for the planners: across the slide, both sides and the middle.
    private static readonly float[] RotorSweep = { -0.5f, 0f, 0.5f };

    /// <summary>Reads the course of the level that is loaded now; null while no level is (fully) loaded.</summary>
    public static CourseScan? FromScene()
    {
        var lm = LevelManager.instance;
        var pf = lm?.playerPath;
        var path = lm?.path?.path;
        if (lm == null || !lm.IsAlive || !lm.IsLoaded || pf == null || path == null) return null;
        var finishObject = GameObject.FindObjectOfType<Finish>();
        float finish = finishObject != null ? path.GetClosestDistanceAlongPath(finishObject.transform.position) : path.length;

        var boxes = new List<BoxCollider>();
        foreach (var z in GameObject.FindObjectsOfType<NoFlyManager>())
        {
            var box = z.GetComponent<BoxCollider>();
            if (box != null) boxes.Add(box);
        }
        var pads = new List<CourseMark>();
        foreach (var j in GameObject.FindObjectsOfType<PlayerJump>())
        {
            var box = j.GetComponent<BoxCollider>();
            float w = box != null ? box.size.X * MathF.Abs(j.transform.lossyScale.X) : 2f * pf.tobogganWidth;
            pads.Add(Mark(path, j.transform.position, pf.tobogganWidth * 0.5f, w * 0.5f));
        }
        var obstacles = new List<CourseMark>();
        var rotors = new List<float>();
        foreach (var o in GameObject.FindObjectsOfType<ObstacleControl>())
        {
            var box = o.GetComponent<BoxCollider>();
            float w = box != null ? 0.5f * MathF.Max(box.size.X, box.size.Z) : 0.5f;
            var load = o.GetComponent<RotorLoad>();
            if (load == null || !load.OnRotor || o.transform.parent == null)
            {
                obstacles.Add(Mark(path, o.transform.position, pf.tobogganWidth * 0.5f, w));
                continue;
            }
            float at = path.GetClosestDistanceAlongPath(o.transform.parent.position);
            if (rotors.Contains(at)) continue;
            rotors.Add(at);
            foreach (float lateral in RotorSweep) obstacles.Add(new CourseMark(at, lateral, w));
        }
        var formations = new List<(float, float)>();
        foreach (var f in GameObject.FindObjectsOfType<BotFormation>()) formations.Add((f.from, f.to));
        rotors.Sort();
        pads.Sort((a, b) => a.at.CompareTo(b.at));
        obstacles.Sort((a, b) => a.at.CompareTo(b.at));
        return new CourseScan(path, pf, finish, boxes, pads, obstacles, rotors, formations);
    }

    /// <summary>The centre line and the horizontal right at path distance <paramref name="d"/>.</summary>
    public void Frame(float d, out Vector3 point, out Vector3 right)
    {
        point = path.GetPointAtDistance(d, EndOfPath.Stop);
        right = Vector3.Transform(MathX.Right, path.GetRotationAtDistance(d, EndOfPath.Stop));
        right.Y = 0f;
        right = right.LengthSquared() > 1e-8f ? Vector3.Normalize(right) : Vector3.UnitX;
    }

    /// <summary>The heading (yaw, degrees) of the path at <paramref name="d"/>.</summary>
    public float Yaw(float d) => MathX.ToEuler(path.GetRotationAtDistance(d, EndOfPath.Stop)).Y;

    private int Index(float d) => Math.Clamp((int)MathF.Round(d / Step), 0, slide.Length - 1);

    public bool SlideAt(float d) => slide[Index(d)];

    public bool NoFlyAt(float d) => noFly[Index(d)];

    /// <summary>Whether the slide is there all the way from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public bool SlideAll(float from, float to)
    {
        for (float d = from; d <= to; d += Step)
            if (!SlideAt(d)) return false;
        return true;
    }

    /// <summary>Stretches inside no-fly zones, as (from, to) path distances.</summary>
    public List<(float from, float to)> NoFlyStretches() => Runs(noFly, true);

    // The runs of samples that hold <paramref name="value"/>, as path distances.
    private static List<(float from, float to)> Runs(bool[] samples, bool value)
    {
        var list = new List<(float, float)>();
        int i = 0;
        while (i < samples.Length)
        {
            if (samples[i] != value)
            {
                i++;
                continue;
            }
            int j = i;
            while (j < samples.Length && samples[j] == value) j++;
            list.Add((i * Step, (j - 1) * Step));
            i = j;
        }
        return list;
    }

    private static CourseMark Mark(TrackPath path, Vector3 p, float halfWidth, float half)
    {
        float s = path.GetClosestDistanceAlongPath(p);
        var centre = path.GetPointAtDistance(s, EndOfPath.Stop);
        var right = Vector3.Transform(MathX.Right, path.GetRotationAtDistance(s, EndOfPath.Stop));
        return new CourseMark(s, Vector3.Dot(p - centre, right) / halfWidth, half);
    }

    private static bool Inside(BoxCollider box, Vector3 world)
    {
        var t = box.transform;
        var local = t.InverseTransformPoint(world) - box.center;
        var h = box.size * 0.5f;
        return MathF.Abs(local.X) <= h.X && MathF.Abs(local.Y) <= h.Y && MathF.Abs(local.Z) <= h.Z;
    }
}
