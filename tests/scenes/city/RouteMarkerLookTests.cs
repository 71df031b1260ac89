using SchoolBus.Scenes.City;

namespace SchoolBus.Tests.Scenes.City;

/// <summary>Route point kinds are told apart by shape alone, and by colour too for the common kinds of colour blindness.</summary>
public class RouteMarkerLookTests
{
    // the kinds a player has to tell apart (the park is a bus stop by another name)
    private static readonly SpotKind[] Kinds = [SpotKind.BusStop, SpotKind.SchoolGate, SpotKind.PlayArea, SpotKind.Home, SpotKind.Pumps, SpotKind.ParkingBay];

    /// <summary>Colour vision of full dichromats, as linear-RGB matrices (Machado, Oliveira and Fernandes, 2009, severity 1).</summary>
    private static readonly Dictionary<string, float[]> Vision = new()
    {
        ["normal"] = [1, 0, 0, 0, 1, 0, 0, 0, 1],
        ["protanopia"] = [0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f],
        ["deuteranopia"] = [0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f],
        ["tritanopia"] = [1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f],
    };

    /// <summary>Below this CIELAB distance two flat colours on a busy street start to be mistaken for each other.</summary>
    private const double Apart = 15;

    [Fact]
    public void Every_kind_has_a_shape_of_its_own_on_the_maps_and_on_its_beam()
    {
        Assert.Equal(Kinds.Length, Kinds.Select(RouteMarkers.GlyphOf).Distinct().Count());
        Assert.Equal(Kinds.Length, Kinds.Select(RouteMarkers.SidesOf).Distinct().Count());
    }

    [Theory]
    [InlineData("normal")]
    [InlineData("protanopia")]
    [InlineData("deuteranopia")]
    [InlineData("tritanopia")]
    public void The_kinds_colours_stay_apart_as_a_colour_blind_eye_sees_them(string vision)
    {
        var seen = Kinds.ToDictionary(k => k, k => Lab(Simulate(RouteMarkers.ColourOf(k), Vision[vision])));
        var close = from a in Kinds
                    from b in Kinds
                    where a < b
                    let distance = Distance(seen[a], seen[b])
                    where distance < Apart
                    select $"{a}/{b}: {distance:0.0}";
        Assert.Empty(close);
    }

    private static (double R, double G, double B) Simulate(SchoolBus.Platform.Parts.Color c, float[] m)
    {
        double r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        return (Math.Clamp(m[0] * r + m[1] * g + m[2] * b, 0, 1), Math.Clamp(m[3] * r + m[4] * g + m[5] * b, 0, 1), Math.Clamp(m[6] * r + m[7] * g + m[8] * b, 0, 1));
    }

    private static double Linear(double v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);

    /// <summary>CIELAB under D65 from linear sRGB.</summary>
    private static (double L, double A, double B) Lab((double R, double G, double B) c)
    {
        double x = (0.4124 * c.R + 0.3576 * c.G + 0.1805 * c.B) / 0.95047;
        double y = 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B;
        double z = (0.0193 * c.R + 0.1192 * c.G + 0.9505 * c.B) / 1.08883;
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    private static double Distance((double L, double A, double B) p, (double L, double A, double B) q) =>
        Math.Sqrt((p.L - q.L) * (p.L - q.L) + (p.A - q.A) * (p.A - q.A) + (p.B - q.B) * (p.B - q.B));
}
