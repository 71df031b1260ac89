using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Scenes;

namespace SchoolBus.Tests.Platform;

public class ViewFrustumTests
{
    // Eye at the origin looking along +Z, 60° high, 16:9, from 0.1 to 100: at z = 10 the view is
    // 10.26 either side and 5.77 above and below.
    private static readonly ViewFrustum Ahead = new(Vector3.Zero, Quaternion.Identity, 60, 16f / 9, 0.1f, 100);

    [Theory]
    [InlineData(0, 0, 10, 1, true)]
    [InlineData(0, 0, -10, 1, false)]
    [InlineData(0, 0, -5, 10, true)]        // holds the eye
    [InlineData(0, 0, 150, 1, false)]
    [InlineData(0, 0, 100.5, 1, true)]      // reaches back over the far plane
    [InlineData(-11, 0, 10, 1, true)]       // straddles the left edge
    [InlineData(-12, 0, 10, 1, false)]
    [InlineData(11, 0, 10, 1, true)]
    [InlineData(12, 0, 10, 1, false)]
    [InlineData(0, 6, 10, 1, true)]         // straddles the top edge
    [InlineData(0, 7, 10, 1, false)]
    [InlineData(0, -7, 10, 1, false)]
    public void A_sphere_is_seen_when_any_of_it_is_inside_the_view(float x, float y, float z, float radius, bool seen) =>
        Assert.Equal(seen, Ahead.Sees(new Vector3(x, y, z), radius));

    [Fact]
    public void The_view_turns_with_the_camera()
    {
        var right = new ViewFrustum(new Vector3(5, 1, 5), Euler.Yaw(90), 60, 16f / 9, 0.1f, 100);
        Assert.True(right.Sees(new Vector3(25, 1, 5), 1));
        Assert.False(right.Sees(new Vector3(5, 1, 25), 1));
        Assert.False(right.Sees(new Vector3(-15, 1, 5), 1));
    }

    [Fact]
    public void A_mesh_is_placed_and_scaled_by_its_world_matrix_before_the_test()
    {
        var box = new MeshBuilder().Box(new Vector3(0, 0, 0), Vector3.One, Color.White).Mesh;
        var behind = Matrix4x4.CreateTranslation(0, 0, -4);
        Assert.False(Ahead.Sees(box.Bounds, behind));
        // ten times larger, the same box reaches past the eye into the view
        Assert.True(Ahead.Sees(box.Bounds, Matrix4x4.CreateScale(10) * behind));
        Assert.True(Ahead.Sees(box.Bounds, Matrix4x4.CreateTranslation(0, 0, 30)));
    }

    [Fact]
    public void Mesh_bounds_follow_the_geometry_when_it_changes()
    {
        var mesh = new MeshBuilder().Box(new Vector3(10, 0, 0), new Vector3(2, 2, 2), Color.White).Mesh;
        Assert.Equal(new Vector3(10, 0, 0), mesh.Bounds.Center);
        Assert.Equal(MathF.Sqrt(3), mesh.Bounds.Radius, 4);
        mesh.Positions[0] = new Vector3(-10, 0, 0);
        mesh.Touch();
        Assert.Equal(0.5f, mesh.Bounds.Center.X, 4);
    }
}
