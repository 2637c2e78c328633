using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>Turns the loading overlay's spinner clockwise in real time, so it keeps going whatever happens to game time.</summary>
public sealed class LoadingSpinner : Component
{
    public float degreesPerSecond = 300f;

    private float _angle;

    public override void Update()
    {
        _angle = MathX.Wrap360(_angle - degreesPerSecond * Time.unscaledDeltaTime);
        transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _angle * MathX.Deg2Rad);
    }
}
