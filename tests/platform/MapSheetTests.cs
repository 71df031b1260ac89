using System.Numerics;
using SchoolBus.Route;

namespace SchoolBus.Tests.Platform;

public class MapSheetTests
{
    private static readonly MapSheet City = MapSheet.Covering(new Vector2(-260, -240), new Vector2(250, 270), 200f / 170, 2048);

    // a map's picture cut from the plan must put every street where the map's pins are put
    [Theory]
    [InlineData(0, 0, 0, 1, 30, 40)]
    [InlineData(12, -80, 1, 0, -25, 10)]
    [InlineData(-150, 120, 0, -1, 60, -70)]
    [InlineData(90, 90, 0.6, 0.8, -40, -40)]
    [InlineData(-200, -200, -0.8, 0.6, 5, 80)]
    public void A_cut_puts_the_ground_where_the_pins_go(float x, float z, float upX, float upZ, float dx, float dz)
    {
        var middle = new Vector3(x, 0, z);
        var up = Vector3.Normalize(new Vector3(upX, 0, upZ));
        var target = new Vector2(200, 200);
        const float span = 170;
        var cut = City.Cut(middle, up, span, target);
        foreach (var point in new[] { middle, middle + new Vector3(dx, 0, dz), middle + new Vector3(-dz, 3, dx) })
        {
            var expected = target / 2 + RouteMap.OnMap(point, middle, up, span, target.Y);
            var placed = cut.Place(City.PixelOf(point));
            Assert.True(Vector2.Distance(expected, placed) < 0.01f, $"{point}: pins at {expected}, the plan at {placed}");
        }
    }

    [Fact]
    public void A_plan_covers_its_ground_and_keeps_within_its_most_pixels()
    {
        Assert.True(City.Width >= 510 * City.PixelsPerMetre && City.Height >= 510 * City.PixelsPerMetre);
        var corner = City.PixelOf(new Vector3(-260, 0, 270));
        Assert.True(corner.X >= -0.5f && corner.Y >= -0.5f, $"the north-west corner at {corner}");

        var wide = MapSheet.Covering(new Vector2(-5000, -10), new Vector2(5000, 10), 4, 1024);
        Assert.True(wide.Width <= 1024 && wide.Height >= 1);
        var east = wide.PixelOf(new Vector3(5000, 0, 0));
        Assert.InRange(east.X, wide.Width - 1, wide.Width + 1);
    }
}
