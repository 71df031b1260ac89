using System.Numerics;
using SchoolBus.Platform;

namespace SchoolBus.Route;

// The scene knows this script by its all-lower-case name.
#pragma warning disable CS8981
/// <summary>Spins a wheel by a fixed 18 degrees every frame, whatever the frame's length or the game's pause.</summary>
public sealed class rotatetyre : Script
#pragma warning restore CS8981
{
    private static readonly Quaternion Step = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 18f * MathF.PI / 180f);

    // kept for the scene, which names the car; the spin needs none
    [OptionalReference] public Node? mycar;

    protected internal override void Frame() => Node.LocalRotation = Quaternion.Normalize(Node.LocalRotation * Step);
}
