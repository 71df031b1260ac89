using System.Numerics;
using SchoolBus.Platform;

namespace SchoolBus.Route;

/// <summary>Where the stop camera stands on the bus, and which way it looks, in the bus's own space.</summary>
public readonly record struct CameraSpot(Vector3 Position, Quaternion Rotation);

/// <summary>
/// On the stop camera: each time it is switched on it takes the place chosen for the route point the
/// bus is held at, one found clear of the props there when the city was built.
/// </summary>
public sealed class StopCameraPose : Script
{
    public VehicleController? Route;

    /// <summary>By the tag of a route point's volume; a point not listed keeps the camera where it is.</summary>
    public Dictionary<string, CameraSpot> Spots = new();

    protected internal override void Activated()
    {
        if (Route?.LastEntered is not { } volume || !Spots.TryGetValue(volume.Tag, out var spot)) return;
        Node.LocalPosition = spot.Position;
        Node.LocalRotation = spot.Rotation;
    }
}
