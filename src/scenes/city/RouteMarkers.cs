using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Route;

namespace SchoolBus.Scenes.City;

/// <summary>
/// A route point in the scene: a marker on the stop line (child 0 a glowing ring, child 1 a tall turning
/// arrow that goes on arrival, child 2 a beam of light seen over the roofs) and the tagged volume
/// that catches the bus's nose, woken when its marker is first shown.
/// </summary>
public static class RouteMarkers
{
    /// <summary>
    /// Each kind's colour, from a palette that stays apart for the common kinds of colour blindness; the
    /// shape (<see cref="GlyphOf"/>, <see cref="SidesOf"/>) tells the kinds apart without colour at all.
    /// </summary>
    public static Color ColourOf(SpotKind kind) => kind switch
    {
        SpotKind.BusStop or SpotKind.Park => Color.Rgb(86, 180, 233),
        SpotKind.PlayArea => Color.Rgb(0, 158, 115),
        SpotKind.SchoolGate => Color.Rgb(0, 114, 178),
        SpotKind.Home => Color.Rgb(204, 121, 167),
        SpotKind.Pumps => Color.Rgb(230, 159, 0),
        _ => Color.Rgb(240, 228, 66),
    };

    /// <summary>The kind's icon on the guide and the maps: a shape of its own.</summary>
    public static string GlyphOf(SpotKind kind) => kind switch
    {
        SpotKind.BusStop or SpotKind.Park => "\u25cf",
        SpotKind.PlayArea => "\u25b2",
        SpotKind.SchoolGate => "\u25a0",
        SpotKind.Home => "\u2302",
        SpotKind.Pumps => "\u2b22",
        _ => "\u25c6",
    };

    /// <summary>The head on the marker's beam, a point of so many sides, the same shape as the kind's icon where a solid can be.</summary>
    public static int SidesOf(SpotKind kind) => kind switch
    {
        SpotKind.BusStop or SpotKind.Park => 20,
        SpotKind.PlayArea => 3,
        SpotKind.SchoolGate => 4,
        SpotKind.Home => 5,
        SpotKind.Pumps => 6,
        _ => 2,
    };

    public static string TitleOf(SpotKind kind) => kind switch
    {
        SpotKind.BusStop => "Bus stop",
        SpotKind.SchoolGate => "School",
        SpotKind.Park => "Park",
        SpotKind.PlayArea => "Play area",
        SpotKind.Home => "Home",
        SpotKind.Pumps => "Filling station",
        _ => "Parking bay",
    };

    /// <summary>A solid of the kind's shape floating over the arrow, seen turning from afar: a ball, a pyramid, a prism...</summary>
    private static void Head(MeshBuilder mesh, SpotKind kind, Color colour)
    {
        int sides = SidesOf(kind);
        var at = new Vector3(0, 4.4f, 0);
        var light = colour.Scaled(1.15f);
        // a diamond for the parking bay: two pyramids base to base
        if (sides == 2)
        {
            mesh.Cone(at, 1.3f, 1.3f, light, 4).DownCone(at, 1.3f, 1.3f, light, 4);
            return;
        }
        if (sides >= 12)
        {
            mesh.Cone(at + new Vector3(0, -0.1f, 0), 1.2f, 1.2f, light, sides).DownCone(at + new Vector3(0, -0.1f, 0), 1.2f, 1.2f, light, sides);
            return;
        }
        // a flat prism of the kind's outline, standing up so its face turns to the camera as it spins
        mesh.Cylinder(at, 1.4f, 0.5f, light, sides, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
    }

    /// <summary>Adds the marker and its volume under <paramref name="level"/>; the marker is hidden unless it is the level's first.</summary>
    public static Node Build(Node level, string name, string tag, RouteSpot spot, bool first)
    {
        var colour = ColourOf(spot.Kind);
        var marker = level.AddChild(name);
        marker.LocalPosition = spot.Stop.Position;
        marker.LocalRotation = spot.Stop.Rotation;

        var ring = marker.AddChild("Ring");
        ring.LocalPosition = new Vector3(0, 0.2f, RouteSpot.ZoneLength / 2);
        var ringMesh = new MeshBuilder("marker ring")
            .ArcStrip(Vector2.Zero, 3.1f, 3.7f, 0, 360, 0, colour, 40)
            .ArcStrip(Vector2.Zero, 0, 0.6f, 0, 360, 0.01f, colour, 16);
        ring.Add(new MeshView { Mesh = ringMesh.Mesh, Shader = "Unlit" });

        var arrow = marker.AddChild("Arrow");
        arrow.LocalPosition = new Vector3(0, 7.5f, RouteSpot.ZoneLength / 2);
        var arrowMesh = new MeshBuilder("marker arrow")
            .Box(new Vector3(0, 1.6f, 0), new Vector3(0.9f, 2.2f, 0.9f), colour)
            .DownCone(new Vector3(0, 0.5f, 0), 1.7f, 2.2f, colour.Scaled(1.1f), 4);
        Head(arrowMesh, spot.Kind, colour);
        arrow.Add(new MeshView { Mesh = arrowMesh.Mesh, Shader = "Unlit" });
        arrow.Add(new MarkerSpin());

        var beam = marker.AddChild("Beam");
        beam.LocalPosition = new Vector3(0, 0, RouteSpot.ZoneLength / 2);
        beam.Add(new MeshView { Mesh = new MeshBuilder("marker beam").Box(new Vector3(0, 18, 0), new Vector3(0.35f, 36, 0.35f), colour.Scaled(0.9f)).Mesh, Shader = "Unlit" });

        var volume = level.AddChild(name + " volume", tag);
        volume.LocalPosition = spot.ZoneCenter;
        volume.LocalRotation = spot.Stop.Rotation;
        volume.Add(new BoxShape { IsTrigger = true, Center = new Vector3(0, 1.5f, 0), Size = new Vector3(RouteSpot.ZoneWidth, 3, RouteSpot.ZoneLength) });
        volume.Hide();
        marker.Add(new RoutePointGate { Volume = volume });
        if (!first) marker.Hide();
        return marker;
    }
}
