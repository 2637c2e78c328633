using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>The props a level is dressed with.</summary>
public enum SceneryKind
{
    /// <summary>Meadow: pines, round bushes and grey rocks.</summary>
    Pines,
    /// <summary>Desert: saguaros, red mesas and dry shrubs.</summary>
    Desert,
    /// <summary>Snowfield: snowy firs, snowmen and ice blocks.</summary>
    Snow,
    /// <summary>Autumn evening: round orange and red trees, hay bales.</summary>
    Autumn,
    /// <summary>Night city: glowing pylons and towers.</summary>
    Neon,
    /// <summary>Volcanic: black rocks, lava pools and smoking cones.</summary>
    Volcanic,
    /// <summary>Ocean: palms on sandy islands, buoys.</summary>
    Ocean,
    /// <summary>Candy land: lollipops, candy canes and gumdrops.</summary>
    Candy,
    /// <summary>Jungle: broad-leaved trees, ferns and vine-hung stumps.</summary>
    Jungle,
    /// <summary>Crystal caves: glowing crystal clusters, geodes and pale spires.</summary>
    Crystal,
    /// <summary>Mushroom forest: giant spotted toadstools, puffballs and fallen logs.</summary>
    Mushroom,
    /// <summary>The moon: craters, antenna masts and landed domes.</summary>
    Moon,
}

/// <summary>The colours of a level: sky, fog, ground, the slide, and which props stand around it.</summary>
public sealed class LevelTheme
{
    /// <summary>The names a level file uses for <see cref="SceneryKind"/>, in enum order.</summary>
    public static readonly string[] SceneryNames = { "pines", "desert", "snow", "autumn", "neon", "volcanic", "ocean", "candy", "jungle", "crystal", "mushroom", "moon" };

    public Color skyTop { get; init; }
    public Color skyHorizon { get; init; }
    public Color fog { get; init; }
    public Color ground { get; init; }
    /// <summary>Second ground tone (patches, far hills).</summary>
    public Color groundAlt { get; init; }
    public Color slideInner { get; init; }
    public Color slideOuter { get; init; }
    public Color rim { get; init; }
    public Color stripe { get; init; }
    /// <summary>Supports under the slide.</summary>
    public Color pillar { get; init; }
    public Color sun { get; init; }
    public Color ambient { get; init; }
    public float fogStart { get; init; }
    public float fogEnd { get; init; }
    public SceneryKind scenery { get; init; }
}
