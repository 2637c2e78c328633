namespace WingSlide.Game;

/// <summary>The silhouette family of a car model.</summary>
public enum CarBodyKind
{
    /// <summary>Low wedge supercar: sharp nose rising to a high tail.</summary>
    Wedge,
    /// <summary>Round bubble car with a big dome.</summary>
    Bubble,
    /// <summary>Boxy muscle car: long hood, upright greenhouse, chrome.</summary>
    Muscle,
    /// <summary>Long cigar racer: narrow round body, open wheels, front and rear wings.</summary>
    Cigar,
    /// <summary>Futuristic hover pod with small hidden wheels, fins and glowing skirts.</summary>
    Hover,
    /// <summary>Dune buggy: small tub, big exposed wheels, roll cage.</summary>
    Buggy,
    /// <summary>Needle-nosed arrow with a long fighter canopy.</summary>
    Arrow,
    /// <summary>Grand tourer with a fastback roof.</summary>
    Coupe,
}

/// <summary>How the body's third colour is painted.</summary>
public enum CarStripeKind
{
    None,
    /// <summary>One wide stripe over the top, nose to tail.</summary>
    Center,
    /// <summary>Two racing stripes over the top.</summary>
    Twin,
    /// <summary>A band along both flanks.</summary>
    Side,
    /// <summary>A band around the middle of the body.</summary>
    Ring,
    /// <summary>The main colour fades through two more tones from tail to nose.</summary>
    Gradient,
    /// <summary>The rear half in the stripe colour.</summary>
    Split,
    /// <summary>The hood and roof top in the stripe colour.</summary>
    Hood,
}

/// <summary>Planform of the folding wings.</summary>
public enum CarWingKind
{
    Delta,
    Swept,
    Stubby,
    /// <summary>Two stacked planes joined by a tip plate.</summary>
    Double,
    ForwardSwept,
    /// <summary>Two lobes per side, like a butterfly.</summary>
    Butterfly,
}

public enum CarSpoilerKind
{
    None,
    /// <summary>A small lip on the tail.</summary>
    Lip,
    /// <summary>A blade on two struts.</summary>
    Wing,
    /// <summary>A blade on tall struts.</summary>
    High,
    /// <summary>Two stacked blades.</summary>
    Twin,
}

public enum CarFinKind
{
    None,
    /// <summary>One dorsal fin on the tail.</summary>
    Single,
    /// <summary>Two fins canted outward.</summary>
    Twin,
}

/// <summary>
/// Everything that makes one car model look like itself. Colours are 0xRRGGBB; <see cref="number"/> 0 means no racing number.
/// </summary>
public readonly struct CarLook
{
    public readonly CarBodyKind body;
    public readonly uint main;
    public readonly uint accent;
    public readonly uint stripe;
    public readonly CarStripeKind stripes;
    public readonly CarWingKind wings;
    public readonly CarSpoilerKind spoiler;
    public readonly CarFinKind fins;
    public readonly int number;
    /// <summary>Second and third tone of a <see cref="CarStripeKind.Gradient"/> paint (toward the nose).</summary>
    public readonly uint gradientMid, gradientFront;
    public readonly uint glass;
    public readonly uint rim;
    /// <summary>Colour of the glowing tail lights (and hover skirts).</summary>
    public readonly uint tail;

    public CarLook(CarBodyKind body, uint main, uint accent, uint stripe, CarStripeKind stripes, CarWingKind wings,
        CarSpoilerKind spoiler = CarSpoilerKind.None, CarFinKind fins = CarFinKind.None, int number = 0,
        uint gradientMid = 0, uint gradientFront = 0, uint glass = 0x213A52, uint rim = 0xC3C8D0, uint tail = 0xFF2A1E)
    {
        this.body = body;
        this.main = main;
        this.accent = accent;
        this.stripe = stripe;
        this.stripes = stripes;
        this.wings = wings;
        this.spoiler = spoiler;
        this.fins = fins;
        this.number = number;
        this.gradientMid = gradientMid;
        this.gradientFront = gradientFront;
        this.glass = glass;
        this.rim = rim;
        this.tail = tail;
    }
}
