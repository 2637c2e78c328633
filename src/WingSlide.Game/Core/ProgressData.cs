namespace WingSlide.Game;

/// <summary>The player's progress as one value, the unit a progress store saves and loads.</summary>
public sealed record ProgressData(
    int level,
    int coins,
    int speedLevel,
    int accelerationLevel,
    int controlLevel,
    int carIndex,
    int nMaxedCars,
    Language language);
