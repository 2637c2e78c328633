namespace WingSlide.Engine;

/// <summary>The pieces of a frame's work a <see cref="IFrameProbe"/> is told about.</summary>
public enum FrameWork
{
    /// <summary>A service's hook (physics step, animation, cameras, effects); the subject is the service.</summary>
    Service,
    /// <summary>A component's Start.</summary>
    Start,
    /// <summary>A component's Update.</summary>
    Update,
    /// <summary>A component's LateUpdate.</summary>
    LateUpdate,
    /// <summary>One step of a routine; the subject is the routine's body (its type names the routine).</summary>
    Routine,
    /// <summary>A routine joining the loop, its first step included; the subject is its body.</summary>
    RoutineStart,
    /// <summary>The physics library's own step; no subject.</summary>
    PhysicsSolver,
    /// <summary>A trigger or collision callback of a component.</summary>
    Contact,
    /// <summary>The end of the frame: removals, scene and resource loads; no subject.</summary>
    EndOfFrame,
    /// <summary>A component's Awake, OnEnable or OnDisable, as its object is shown or hidden.</summary>
    Activation,
    /// <summary>One slice of a scene built over several frames; the subject is the build's iterator, whose <c>Current</c> (after
    /// the slice) may name what the slice made.</summary>
    BuildSlice,
    /// <summary>Waking a scene built in slices: its held components join and awake, its colliders get their bodies; the subject is
    /// the scene.</summary>
    SceneWake,
}

/// <summary>
/// Diagnostics: when set on <see cref="Runtime.Probe"/>, told as the loop enters and leaves each piece of a frame's work, nested
/// (a routine started inside an Update is entered inside that Update), so that a benchmark can say where time or memory went.
/// Nothing is told while no probe is set, and the loop costs the same as without one.
/// </summary>
public interface IFrameProbe
{
    /// <summary>The loop enters <paramref name="work"/> for <paramref name="subject"/> (a component, a service, a routine body or null).</summary>
    void Enter(FrameWork work, object? subject);

    /// <summary>The loop leaves the work it entered last.</summary>
    void Leave();
}
