namespace WingSlide.Engine;

/// <summary>Base of the physics shapes. Filled in by the physics layer.</summary>
public abstract partial class Collider : Component
{
    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool isTrigger;
}
