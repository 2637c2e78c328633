namespace WingSlide.Game;

/// <summary>The look of each car model, by its index in the car name table (the order is the car's identity).</summary>
public static class CarLooks
{
    private const CarBodyKind Wedge = CarBodyKind.Wedge, Bubble = CarBodyKind.Bubble, Muscle = CarBodyKind.Muscle,
        Cigar = CarBodyKind.Cigar, Hover = CarBodyKind.Hover, Buggy = CarBodyKind.Buggy, Arrow = CarBodyKind.Arrow,
        Coupe = CarBodyKind.Coupe;

    // The three Orcus cars share everything but the paint.
    private const uint OrcusAccent = 0x202228, OrcusStripe = 0x1A1A1E;

    private static readonly CarLook[] Table =
    {
        // 0 Arion: the starter, a blue tourer with white racing stripes.
        new(Coupe, 0x2F6FE0, 0x1C2740, 0xFFFFFF, CarStripeKind.Twin, CarWingKind.Swept, CarSpoilerKind.Lip, number: 1),
        // 1 Aurora: pastel fade from pink through mint to lavender.
        new(Bubble, 0xFFB3D1, 0xF4F0FF, 0xFFFFFF, CarStripeKind.Gradient, CarWingKind.Stubby,
            gradientMid: 0xB5F5D8, gradientFront: 0xC7B8FF, glass: 0x3A3F66, rim: 0xF4F0FF),
        // 2 Betelgeuse: red giant, orange-red with a gold centre stripe.
        new(Muscle, 0xFF4F1F, 0x8A1505, 0xFFC247, CarStripeKind.Center, CarWingKind.Delta, CarSpoilerKind.Wing, number: 7),
        // 3 Cerbero: black hound with red flanks and horn fins.
        new(Wedge, 0x16161C, 0x3A0A0E, 0xC0141E, CarStripeKind.Side, CarWingKind.Swept, CarSpoilerKind.Twin, CarFinKind.Twin, 3,
            rim: 0xC0141E),
        // 4 Cybele: olive and cream.
        new(Bubble, 0x6F8F3A, 0x3B4A1E, 0xF1E6C8, CarStripeKind.Side, CarWingKind.Swept, CarSpoilerKind.Lip, rim: 0xF1E6C8),
        // 5 Orcus Red
        new(Cigar, 0xD8232A, OrcusAccent, OrcusStripe, CarStripeKind.Center, CarWingKind.Swept, CarSpoilerKind.High, CarFinKind.Single),
        // 6 Encelado: icy white pod with blue glow.
        new(Hover, 0xEAF6FF, 0x5CC8FF, 0x9FE3FF, CarStripeKind.Side, CarWingKind.Delta, fins: CarFinKind.Twin,
            glass: 0x1F4E6E, tail: 0x4FD8FF),
        // 7 Apophis: dark purple with gold stripes.
        new(Arrow, 0x3B1F5C, 0x151018, 0xF2B632, CarStripeKind.Twin, CarWingKind.Delta, fins: CarFinKind.Twin, rim: 0xF2B632),
        // 8 Eros: hot pink with a blush hood.
        new(Coupe, 0xFF4FA3, 0x7A1046, 0xFFD1E8, CarStripeKind.Hood, CarWingKind.Butterfly, CarSpoilerKind.Lip, rim: 0xFFD1E8),
        // 9 Orcus Green
        new(Cigar, 0x1FA34A, OrcusAccent, OrcusStripe, CarStripeKind.Center, CarWingKind.Swept, CarSpoilerKind.High, CarFinKind.Single),
        // 10 Eunomia: teal muscle car, white stripes.
        new(Muscle, 0x138A8A, 0x0B2B2B, 0xF4F4F4, CarStripeKind.Twin, CarWingKind.Swept, CarSpoilerKind.Lip, number: 10),
        // 11 Europa: ice white with brown cracks of colour.
        new(Coupe, 0xF3EEE2, 0x8A4B2A, 0xB5653A, CarStripeKind.Side, CarWingKind.Stubby, glass: 0x2A3A4A, rim: 0x8A4B2A),
        // 12 Juno: peacock teal and green.
        new(Wedge, 0x0F7D8C, 0x16355C, 0x3FD17A, CarStripeKind.Center, CarWingKind.ForwardSwept, CarSpoilerKind.Wing),
        // 13 Centauri: silver needle with a blue stripe.
        new(Arrow, 0xC9CED6, 0x2A3550, 0x3D7BFF, CarStripeKind.Center, CarWingKind.Swept, fins: CarFinKind.Single, number: 13),
        // 14 M2-9: butterfly nebula, magenta fading to cyan.
        new(Hover, 0xFF4FD8, 0x2A1450, 0xFFFFFF, CarStripeKind.Gradient, CarWingKind.Butterfly, fins: CarFinKind.Single,
            gradientMid: 0x9A5CFF, gradientFront: 0x3FE0FF, glass: 0x24124A, tail: 0xFF4FD8),
        // 15 Mars: rusty red buggy with sand flanks.
        new(Buggy, 0xB5482A, 0x5A2414, 0xE3A15A, CarStripeKind.Side, CarWingKind.Stubby, number: 4, rim: 0xE3A15A),
        // 16 Kuiper: deep icy blue pod with white stripes.
        new(Hover, 0x1D2F5A, 0x0E1630, 0xFFFFFF, CarStripeKind.Twin, CarWingKind.Swept, fins: CarFinKind.Twin,
            glass: 0x9FD6FF, tail: 0x9FD6FF),
        // 17 Hermione: burgundy and gold, biplane wings.
        new(Bubble, 0x7A1030, 0x3A0616, 0xD9B45A, CarStripeKind.Center, CarWingKind.Double, rim: 0xD9B45A),
        // 18 Mercurio: quicksilver with orange stripes.
        new(Wedge, 0xB8BEC8, 0x3A3E46, 0xFF7A1A, CarStripeKind.Twin, CarWingKind.Delta, CarSpoilerKind.Lip, number: 88),
        // 19 Metis: sand yellow buggy, black stripe.
        new(Buggy, 0xF2C230, 0x2D2D2D, 0x2D2D2D, CarStripeKind.Center, CarWingKind.Swept, CarSpoilerKind.Wing, number: 9),
        // 20 Orcus White
        new(Cigar, 0xF4F4F2, OrcusAccent, OrcusStripe, CarStripeKind.Center, CarWingKind.Swept, CarSpoilerKind.High, CarFinKind.Single),
        // 21 Phaethon: the sun's chariot, red tail burning to a yellow nose.
        new(Wedge, 0xD8231A, 0x2A1208, 0xFFFFFF, CarStripeKind.Gradient, CarWingKind.Double, CarSpoilerKind.Wing,
            gradientMid: 0xFF7A1A, gradientFront: 0xFFD23A, rim: 0xFFD23A),
        // 22 Pictoris: navy with a coral hood.
        new(Arrow, 0x16235A, 0x0A1030, 0xFF4F6E, CarStripeKind.Hood, CarWingKind.ForwardSwept, fins: CarFinKind.Single,
            rim: 0xFFD23A),
        // 23 Psyche: metal asteroid, gunmetal and copper.
        new(Muscle, 0x55606B, 0x2A3036, 0xB87333, CarStripeKind.Side, CarWingKind.Stubby, CarSpoilerKind.High, number: 16,
            rim: 0xB87333),
        // 24 Hektor: bronze warrior with a dark red stripe.
        new(Coupe, 0xA0702A, 0x3A1A10, 0x7A1A10, CarStripeKind.Center, CarWingKind.Delta, CarSpoilerKind.Wing, number: 24),
        // 25 Rhea: pale cream and navy two-tone.
        new(Hover, 0xD9D4C7, 0x2B3F6B, 0x2B3F6B, CarStripeKind.Split, CarWingKind.Stubby, fins: CarFinKind.Single,
            glass: 0x2B3F6B, tail: 0xFFB347),
        // 26 Saturn: yellow with a pale ring round its middle.
        new(Bubble, 0xE8C25A, 0x8A6A2A, 0xFFF0C8, CarStripeKind.Ring, CarWingKind.Swept, rim: 0xFFF0C8),
        // 27 Vanth: black with a teal flank band and violet trim.
        new(Arrow, 0x0C0C10, 0x6A2BD9, 0x3FFFD0, CarStripeKind.Side, CarWingKind.Double, fins: CarFinKind.Twin,
            rim: 0x6A2BD9, tail: 0x3FFFD0),
        // 28 Camilla: pearl white and gold, the last car.
        new(Muscle, 0xF7F5EF, 0x8A6A1A, 0xC9A13A, CarStripeKind.Twin, CarWingKind.ForwardSwept, CarSpoilerKind.Twin,
            number: 28, rim: 0xC9A13A),
    };

    /// <summary>Number of distinct looks (one per entry of the car name table).</summary>
    public static int Count => Table.Length;

    /// <summary>The look for a car index; indices past the table wrap around.</summary>
    public static CarLook Get(int index) => Table[((index % Table.Length) + Table.Length) % Table.Length];
}
