using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// When a bot's name tag may be drawn, on top of its distance switch: never for a car between the camera and the player's car (its
/// tag would be huge and in the way), never right in front of the camera, and never over the player's car on screen. Screen boxes
/// are (min x, min y, max x, max y) in pixels.
/// </summary>
public static class NameTagRules
{
    /// <summary>Tags nearer the camera than this, along its view, are not drawn.</summary>
    public const float NearCamera = 8f;

    /// <summary>How far in front of the player's car (nearer the camera) a tag may stand and still count as level with it.</summary>
    public const float BehindMargin = 1.5f;

    /// <summary>Whether a tag at <paramref name="tagDepth"/> along the camera's view may show, the player's car being at
    /// <paramref name="playerDepth"/>.</summary>
    public static bool DepthAllows(float tagDepth, float playerDepth)
        => tagDepth >= NearCamera && tagDepth >= playerDepth - BehindMargin;

    /// <summary>The screen box of a line of <paramref name="chars"/> letters <paramref name="px"/> high centred on <paramref name="centre"/>.</summary>
    public static Vector4 TextBox(Vector2 centre, int chars, float px)
    {
        float halfW = MathF.Max(1, chars) * px * 0.3f;
        float halfH = px * 0.5f;
        return new Vector4(centre.X - halfW, centre.Y - halfH, centre.X + halfW, centre.Y + halfH);
    }

    /// <summary>Whether two screen boxes share any area.</summary>
    public static bool Overlap(Vector4 a, Vector4 b) => a.X < b.Z && b.X < a.Z && a.Y < b.W && b.Y < a.W;

    /// <summary>
    /// The screen box around an oriented box (<paramref name="centre"/>, <paramref name="rotation"/>, half sizes) as the camera sees it;
    /// false when a corner lies behind the camera (the car is then beside or behind the lens and fills the view).
    /// </summary>
    public static bool ProjectBox(Camera cam, Vector3 centre, Quaternion rotation, Vector3 half, out Vector4 box)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var p = cam.WorldToScreenPoint(centre + Vector3.Transform(corner, rotation), out bool inFront);
            if (!inFront)
            {
                box = default;
                return false;
            }
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        box = new Vector4(min.X, min.Y, max.X, max.Y);
        return true;
    }
}
