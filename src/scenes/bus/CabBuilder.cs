using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Platform.Vehicle;
using SchoolBus.Route;
using static SchoolBus.Scenes.Bus.BusShape;

namespace SchoolBus.Scenes.Bus;

/// <summary>
/// The driver's corner of the cab, for the driver's-seat view: an instrument panel with a speedometer
/// and a fuel gauge before the wheel, the steering wheel on its column, and the door lever by the
/// driver's right hand. Everything sits in the bus's own space, on the driver's side.
/// </summary>
public static class CabBuilder
{
    private static readonly Color Face = Color.Rgb(232, 234, 238), Needle = Color.Rgb(220, 40, 30), Rim = Color.Rgb(30, 32, 38);
    private static readonly Color Panel = Color.Rgb(44, 48, 56), Knob = Color.Rgb(200, 40, 30);

    /// <summary>Across the driver's line of sight, just over the wheel's rim, so both dials read through it.</summary>
    private const float DriverX = -0.6f, PanelZ = 3.7f, PanelY = 2.1f;

    private static Quaternion FacingDriver => Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.35f);

    public static CabGauges Build(Node bus, VehicleDrive drive, Node doorLeaf)
    {
        var cab = bus.AddChild("Cab");
        var panel = cab.AddChild("InstrumentPanel");
        panel.LocalPosition = new Vector3(DriverX, PanelY, PanelZ);
        panel.LocalRotation = FacingDriver;
        panel.Add(new MeshView { Mesh = new MeshBuilder("instrument panel").Box(new Vector3(0, 0, 0.04f), new Vector3(0.62f, 0.26f, 0.06f), Panel).Mesh });
        var speed = Dial(panel, "Speedometer", new Vector3(-0.15f, 0, 0), 0.11f, ticks: 7);
        var fuel = Dial(panel, "FuelGauge", new Vector3(0.17f, 0, 0), 0.08f, ticks: 3);

        var wheel = cab.AddChild("SteeringWheel");
        wheel.LocalPosition = new Vector3(DriverX, 1.88f, 3.42f);
        wheel.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.55f);
        wheel.Add(new MeshView { Mesh = WheelMesh() });
        var column = new MeshBuilder("steering column").Cylinder(new Vector3(DriverX, 1.7f, 3.6f), 0.04f, 0.5f, Rim, 8,
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2 - 0.55f));
        cab.AddChild("SteeringColumn").Add(new MeshView { Mesh = column.Mesh });

        var lever = cab.AddChild("DoorLever");
        lever.LocalPosition = new Vector3(-0.08f, 1.74f, 3.45f);
        lever.Add(new MeshView
        {
            Mesh = new MeshBuilder("door lever").Box(new Vector3(0, 0.17f, 0), new Vector3(0.03f, 0.34f, 0.03f), BusPaint.Chrome)
                .Box(new Vector3(0, 0.36f, 0), new Vector3(0.07f, 0.07f, 0.07f), Knob).Mesh,
        });

        return cab.Add(new CabGauges
        {
            Drive = drive,
            SpeedNeedle = speed,
            FuelNeedle = fuel,
            Wheel = wheel,
            Lever = lever,
            DoorLeaf = doorLeaf,
        });
    }

    /// <summary>A round white face with a dark rim and ticks round its sweep; returns the needle's node, turned by the script.</summary>
    private static Node Dial(Node panel, string name, Vector3 at, float radius, int ticks)
    {
        var dial = panel.AddChild(name);
        dial.LocalPosition = at;
        var toDriver = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var face = new MeshBuilder(name + " face")
            .Cylinder(new Vector3(0, 0, 0.01f), radius + 0.015f, 0.02f, Rim, 20, toDriver)
            .Cylinder(Vector3.Zero, radius, 0.02f, Face, 20, toDriver);
        for (int i = 0; i < ticks; i++)
        {
            float a = (-120 + 240f * i / (ticks - 1)) * MathF.PI / 180;
            var p = new Vector3(MathF.Sin(a), MathF.Cos(a), 0) * radius * 0.82f;
            face.Box(p + new Vector3(0, 0, -0.012f), new Vector3(0.014f, 0.014f, 0.004f), Rim);
        }
        dial.Add(new MeshView { Mesh = face.Mesh });
        var needle = dial.AddChild("Needle");
        needle.LocalPosition = new Vector3(0, 0, -0.016f);
        needle.Add(new MeshView { Mesh = new MeshBuilder(name + " needle").Box(new Vector3(0, radius * 0.4f, 0), new Vector3(0.012f, radius * 0.85f, 0.004f), Needle).Mesh });
        return needle;
    }

    /// <summary>A rim of short rods round the hub, with three spokes; in the wheel's plane (x, y), facing -z.</summary>
    private static Mesh WheelMesh()
    {
        const float r = 0.23f;
        const int pieces = 18;
        var m = new MeshBuilder("steering wheel");
        for (int i = 0; i < pieces; i++)
        {
            float a = MathF.Tau * (i + 0.5f) / pieces;
            var at = new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * r;
            // a rod along the rim's tangent: the cylinder's axis (y) turned to it
            m.Cylinder(at, 0.022f, MathF.Tau * r / pieces + 0.01f, Rim, 6, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a));
        }
        foreach (float a in new[] { 0f, 180f, 270f })
        {
            float rad = a * MathF.PI / 180;
            var mid = new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0) * (r / 2);
            m.Cylinder(mid, 0.016f, r, Rim, 6, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rad + MathF.PI / 2));
        }
        m.Cylinder(Vector3.Zero, 0.06f, 0.05f, Rim, 10, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        // a yellow mark at the top, so a turn of the wheel shows
        m.Box(new Vector3(0, r, -0.02f), new Vector3(0.04f, 0.05f, 0.02f), BusPaint.Yellow);
        return m.Mesh;
    }
}
