using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>The garage turntable: turns its object about its own up axis, a full turn every 12 s.</summary>
public sealed class Podium : Component
{
    /// <summary>Degrees per second.</summary>
    public float rotationSpeed = 30f;

    public override void Update() => transform.Rotate(Vector3.UnitY, rotationSpeed * Time.deltaTime);
}
