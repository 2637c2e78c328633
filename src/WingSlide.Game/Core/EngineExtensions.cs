using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>Small conveniences over the engine used across the game.</summary>
public static class EngineExtensions
{
    public static bool IsAliveObject(this GameObject? go) => go != null && !go.isDestroyed;

    /// <summary>Switches an effect's object on or off.</summary>
    public static void SetObjectActive(this Component? c, bool on) => c?.gameObject.SetActive(on);
}
