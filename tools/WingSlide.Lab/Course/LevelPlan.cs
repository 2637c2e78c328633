namespace WingSlide.Lab;

/// <summary>A place where leaving the slide on purpose pays: take off there, on that side, steer so in the air, and come down ahead.</summary>
public sealed class ShortcutSpot
{
    /// <summary>Path distance of the take-off (where the car passes the ejection threshold).</summary>
    public float takeoff { get; set; }
    /// <summary>−1 off the left edge, +1 off the right.</summary>
    public int side { get; set; }
    /// <summary>The air steering (see <see cref="AirSteer"/>).</summary>
    public float aimAhead { get; set; }
    public float landAt { get; set; }
    /// <summary>Seconds in the air.</summary>
    public float seconds { get; set; }
    /// <summary>Seconds saved over driving on, landing boost included.</summary>
    public float gain { get; set; }
    /// <summary>"gap" when the flight clears a stretch without slide, else "bend".</summary>
    public string kind { get; set; } = "bend";
    /// <summary>Path distance of a nearby take-off (same side, same steering) that crashes; null when every nearby one lands.</summary>
    public float? mistimedAt { get; set; }
}

/// <summary>What taking a jump pad does, averaged over the lanes a car crosses it in.</summary>
public sealed class PadCheck
{
    public float at { get; set; }
    /// <summary>Mean seconds gained over driving on (positive: the pad pays).</summary>
    public float meanGain { get; set; }
    /// <summary>Lanes tried and how many of them crash.</summary>
    public int lanes { get; set; }
    public int crashes { get; set; }
    /// <summary>The flight clears a stretch without slide: not taking it is no option.</summary>
    public bool overGap { get; set; }
    /// <summary>The air steering that gains most from this pad (landing from every lane), and what it gains; the expert flies it.</summary>
    public float bestAim { get; set; } = 30f;
    public float bestGain { get; set; } = float.NegativeInfinity;
}

/// <summary>What the lab worked out about one course before racing it: the shortcut spots and the jump pads.</summary>
public sealed class LevelPlan
{
    public int level { get; set; }
    public float length { get; set; }
    public float finish { get; set; }
    /// <summary>Take-offs tried while looking for shortcuts.</summary>
    public int tried { get; set; }
    /// <summary>Of those, how many crash.</summary>
    public int crashing { get; set; }
    /// <summary>The best saving of any take-off that lands, safe or not (negative: no flight pays on this course).</summary>
    public float bestGain { get; set; } = float.NegativeInfinity;
    public List<ShortcutSpot> spots { get; set; } = new();
    public List<PadCheck> pads { get; set; } = new();
}
