using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>Puts the world's look back to the defaults when the garage unloads, so the showroom's night does not leak into a level.</summary>
public sealed class GarageLighting : Component
{
    public override void OnDestroy() => RenderSettings.Reset();
}
