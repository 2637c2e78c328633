namespace WingSlide.Engine;

/// <summary>The orders of <see cref="Component.LateUpdateOrder"/>: what moves runs before what follows it.</summary>
public static class LateOrder
{
    /// <summary>Movers and everything else that places objects in the late pass.</summary>
    public const int Default = 0;

    /// <summary>Cameras that follow a target: after the movers, so they see the target where the frame left it.</summary>
    public const int Cameras = 100;

    /// <summary>Last of all: end-of-frame bookkeeping that must see the whole frame.</summary>
    public const int EndOfFrame = 1000;
}
