namespace WingSlide.Engine;

/// <summary>Easing curves (the usual Penner set); <see cref="Easing.Evaluate"/> maps them.</summary>
public enum Ease
{
    /// <summary>Constant speed: the value follows t.</summary>
    Linear,
    /// <summary>Along a quarter sine wave: starts slowly and speeds up.</summary>
    InSine,
    /// <summary>Along a quarter sine wave: starts fast and slows to rest.</summary>
    OutSine,
    /// <summary>Along a quarter sine wave: slow at both ends, fast in the middle.</summary>
    InOutSine,
    /// <summary>Along t²: starts slowly and speeds up.</summary>
    InQuad,
    /// <summary>Along t²: starts fast and slows to rest.</summary>
    OutQuad,
    /// <summary>Along t²: slow at both ends, fast in the middle.</summary>
    InOutQuad,
    /// <summary>Along t³: starts slowly and speeds up.</summary>
    InCubic,
    /// <summary>Along t³: starts fast and slows to rest.</summary>
    OutCubic,
    /// <summary>Along t³: slow at both ends, fast in the middle.</summary>
    InOutCubic,
    /// <summary>Along t⁴: starts slowly and speeds up.</summary>
    InQuart,
    /// <summary>Along t⁴: starts fast and slows to rest.</summary>
    OutQuart,
    /// <summary>Along t⁴: slow at both ends, fast in the middle.</summary>
    InOutQuart,
    /// <summary>Along t⁵: starts slowly and speeds up.</summary>
    InQuint,
    /// <summary>Along t⁵: starts fast and slows to rest.</summary>
    OutQuint,
    /// <summary>Along t⁵: slow at both ends, fast in the middle.</summary>
    InOutQuint,
    /// <summary>Along 2^(10(t − 1)): starts slowly and speeds up.</summary>
    InExpo,
    /// <summary>Along 2^(10(t − 1)): starts fast and slows to rest.</summary>
    OutExpo,
    /// <summary>Along 2^(10(t − 1)): slow at both ends, fast in the middle.</summary>
    InOutExpo,
    /// <summary>Along a quarter circle: starts slowly and speeds up.</summary>
    InCirc,
    /// <summary>Along a quarter circle: starts fast and slows to rest.</summary>
    OutCirc,
    /// <summary>Along a quarter circle: slow at both ends, fast in the middle.</summary>
    InOutCirc,
    /// <summary>Along overshooting a little past the ends: starts slowly and speeds up.</summary>
    InBack,
    /// <summary>Along overshooting a little past the ends: starts fast and slows to rest.</summary>
    OutBack,
    /// <summary>Along overshooting a little past the ends: slow at both ends, fast in the middle.</summary>
    InOutBack,
    /// <summary>Along a decaying spring: starts slowly and speeds up.</summary>
    InElastic,
    /// <summary>Along a decaying spring: starts fast and slows to rest.</summary>
    OutElastic,
    /// <summary>Along a decaying spring: slow at both ends, fast in the middle.</summary>
    InOutElastic,
    /// <summary>Along bounces that settle: starts slowly and speeds up.</summary>
    InBounce,
    /// <summary>Along bounces that settle: starts fast and slows to rest.</summary>
    OutBounce,
    /// <summary>Along bounces that settle: slow at both ends, fast in the middle.</summary>
    InOutBounce,
}

/// <summary>What a looping tween does at the end of each loop.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start values and play again.</summary>
    Restart,
    /// <summary>Play backwards, then forwards again.</summary>
    Yoyo,
    /// <summary>Play again from where the last loop ended, adding the change once more.</summary>
    Incremental,
}
