namespace WingSlide.Engine;

/// <summary>A contact reported to <see cref="Component.OnCollisionEnter"/>: the other collider, its object and its tag.</summary>
public sealed class Collision
{
    public Collision(Collider collider) => this.collider = collider;

    public Collider collider { get; }

    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;

    public string tag => collider.gameObject.tag;
}
