using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// Marks the object that carries a character's look. The slide mover fetches it before its first frame; nothing drives it, the
/// engine having no animation controllers.
/// </summary>
public sealed class Animator : Component
{
}
