using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// An obstacle carried round by a rotor gate (a <see cref="Spinner"/> over the slide). It turns with the rotor until a car hits it; the
/// first hit knocks it off (it is let go where it is, into <see cref="dropTo"/>), and from then on it tumbles like any loose obstacle.
/// Until the hit it waits switched off (the obstacle switches it on).
/// </summary>
public sealed class RotorLoad : Component
{
    /// <summary>Where the load goes when it is knocked off: the level's hazards.</summary>
    public Transform? dropTo;

    private ObstacleControl? _control;

    public override void Awake()
    {
        _control = GetComponent<ObstacleControl>();
        // Knocked off in the middle of a race, it joins the hazards then: room for it there now.
        dropTo?.ReserveChildren(1);
    }

    public override void Start()
    {
        if (_control is { collided: false }) enabled = false;
    }

    public override void Update()
    {
        if (_control == null || !_control.collided || transform.parent == dropTo) return;
        transform.SetParent(dropTo, true);
    }

    /// <summary>Whether the load still turns with its rotor.</summary>
    public bool OnRotor => transform.parent != dropTo;
}
