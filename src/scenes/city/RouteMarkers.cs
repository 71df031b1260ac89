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
    public static Color ColourOf(SpotKind kind) => kind switch
    {
        SpotKind.BusStop or SpotKind.Park or SpotKind.PlayArea => Color.Rgb(60, 220, 90),
        SpotKind.SchoolGate or SpotKind.Home => Color.Rgb(60, 170, 255),
        SpotKind.Pumps => Color.Rgb(255, 150, 30),
        _ => Color.Rgb(240, 80, 220),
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
