namespace WingSlide.Engine;

/// <summary>A contact reported to <see cref="Component.OnCollisionEnter"/>: the other collider, its object and its tag.</summary>
public sealed class Collision
{
    /// <summary>A contact with <paramref name="collider"/>.</summary>
    public Collision(Collider collider) => this.collider = collider;

    /// <summary>The other collider.</summary>
    public Collider collider { get; }

    /// <summary>The other collider's object.</summary>
    public GameObject gameObject => collider.gameObject;

    /// <summary>The other collider's transform.</summary>
    public Transform transform => collider.transform;

    /// <summary>The tag of the other collider's object.</summary>
    public string tag => collider.gameObject.tag;
}
