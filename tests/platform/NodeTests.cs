using System.Numerics;
using SchoolBus.Platform;

namespace SchoolBus.Tests.Platform;

public class NodeTests
{
    [Theory]
    [InlineData(90f, 30f)]
    [InlineData(-45f, 80f)]
    public void World_rotation_agrees_with_the_world_matrix_and_can_be_set_back(float parentYaw, float childPitch)
    {
        var parent = new Node("parent") { LocalRotation = Euler.ToQuaternion(0, parentYaw, 0), LocalPosition = new Vector3(3, 0, 1) };
        var child = parent.AddChild("child");
        child.LocalRotation = Euler.ToQuaternion(childPitch, 0, 0);

        var fromMatrix = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, child.WorldMatrix));
        Assert.True(Vector3.Distance(fromMatrix, child.Forward) < 1e-4f, $"forward {child.Forward} but the matrix says {fromMatrix}");

        var wanted = Euler.ToQuaternion(10, 20, 30);
        child.Rotation = wanted;
        Assert.True(MathF.Abs(Quaternion.Dot(wanted, child.Rotation)) > 0.9999f);
        var up = Vector3.TransformNormal(Vector3.UnitY, child.WorldMatrix);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitY, wanted), up) < 1e-4f);
    }
}
