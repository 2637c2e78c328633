namespace WingSlide.Engine;

/// <summary>
/// A per-runtime engine service (physics, animation, cameras, effects) with hooks at its places in the frame.
/// Services are created on first use through <see cref="Runtime.Service{T}"/> and live as long as the runtime.
/// </summary>
public abstract class RuntimeService
{
    /// <summary>The runtime that owns this service.</summary>
    protected internal Runtime runtime { get; internal set; } = null!;

    /// <summary>Sort key among services within one hook (lower first).</summary>
    public virtual int Order => 0;

    /// <summary>Phase 3, once per fixed step, with Δt equal to the step length.</summary>
    protected internal virtual void FixedStep(float dt) { }

    /// <summary>Phase 4, before Start and Update (pointer events of the user interface).</summary>
    protected internal virtual void BeforeUpdate() { }

    /// <summary>Phase 4, after every component's Update (value animation, delayed calls).</summary>
    protected internal virtual void AfterUpdate() { }

    /// <summary>Phase 7, after every LateUpdate (virtual camera, particle and trail simulation).</summary>
    protected internal virtual void AfterLateUpdate() { }

    /// <summary>When a component leaves the loop (destroyed or its scene unloaded).</summary>
    protected internal virtual void OnComponentRemoved(Component c) { }

    /// <summary>When the runtime shuts down, after its scenes are unloaded.</summary>
    protected internal virtual void OnShutdown() { }

    /// <summary>At the end of the frame in which a scene built in slices woke (its components have had Awake and OnEnable).</summary>
    protected internal virtual void OnSceneWoken(Scene scene) { }
}
