using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// Builds a slide before its first frame: random module copies strung upwards from <see cref="endPoint"/>, topped by
/// <see cref="startModule"/>, their points gathered top to bottom into <see cref="TotalPath"/>; then places the character at the top.
/// </summary>
public sealed class TobogganGenerator : Component
{
    // Toboggan parameters.

    /// <summary>The module already placed at the bottom of the slide; the first generated module hangs from its end link.</summary>
    public Transform? endPoint;

    /// <summary>Module templates chosen from at random.</summary>
    public List<Transform> types = new();

    /// <summary>The top module, attached last.</summary>
    public Transform? startModule;

    /// <summary>Modules generated, the start module included.</summary>
    public int length = 10;

    // Lobby parameters.

    /// <summary>Opponents the spawn spacing is planned for.</summary>
    public int AINumber;

    /// <summary>The player's character template; it carries a <see cref="Movements"/>.</summary>
    public GameObject? playerTemplate;

    /// <summary>Generation steps taken.</summary>
    public int _iterations;

    /// <summary>Fraction of the first waypoint segment at which the next character is placed.</summary>
    public float spawnPosPercent;

    /// <summary>
    /// The slide's waypoints in world space, top to bottom, shared by every generator and mover. Replaced by a new list once a
    /// generation ends, so read it after generation. One per thread: each thread runs its own game.
    /// </summary>
    public static List<Vector3> TotalPath
    {
        get => _totalPath ??= new List<Vector3>();
        set => _totalPath = value;
    }

    [ThreadStatic] private static List<Vector3>? _totalPath;

    public override void Start()
    {
        TotalPath.Clear();
        _iterations = 0;
        GenerateParentModule(endPoint!);
    }

    /// <summary>Strings <see cref="length"/> − 1 random modules above <paramref name="module"/>, then the start module, then spawns the character.</summary>
    public void GenerateParentModule(Transform module)
    {
        while (true)
        {
            _iterations++;
            if (_iterations < length)
            {
                module = InstantiateModule(module, types[Rng.Range(0, types.Count)]);
                continue;
            }
            InstantiateModule(module, startModule!);
            TotalPath = WithoutRepeats(TotalPath);
            SpawnOneCharacter(playerTemplate!);
            return;
        }
    }

    /// <summary>Copies <paramref name="type"/> onto the end link of <paramref name="actual"/>, turned like the link, and puts its points in front.</summary>
    public Transform InstantiateModule(Transform actual, Transform type)
    {
        var link = actual.gameObject.GetComponent<TobogganModule>()!.endLink!;
        var copy = GameObject.Instantiate(type.gameObject, link.position, Quaternion.Identity, transform);
        var e = copy.transform.localEulerAngles;
        e.Y += link.eulerAngles.Y;
        copy.transform.localEulerAngles = e;
        TotalPath.InsertRange(0, copy.GetComponent<TobogganModule>()!.Path);
        return copy.transform;
    }

    /// <summary>Places a copy of <paramref name="template"/> along the first waypoint segment and hands it its guide point.</summary>
    public void SpawnOneCharacter(GameObject template)
    {
        var a = TotalPath[0];
        var b = TotalPath[1];
        var position = a + spawnPosPercent * (b - a);
        var copy = GameObject.Instantiate(template, position, Quaternion.Identity, transform);
        spawnPosPercent += 1f / (AINumber + 1);
        copy.GetComponent<Movements>()!.posOnPath = position;
    }

    /// <summary>Places the player's character; nothing in the game calls it.</summary>
    public void SpawnCharacters() => SpawnOneCharacter(playerTemplate!);

    // Adjacent modules share their joint point: keep each point at its first position only.
    private static List<Vector3> WithoutRepeats(List<Vector3> points)
    {
        var result = new List<Vector3>(points.Count);
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            bool seen = false;
            for (int j = 0; j < result.Count; j++)
            {
                if (result[j] == p)
                {
                    seen = true;
                    break;
                }
            }
            if (!seen) result.Add(p);
        }
        return result;
    }
}
