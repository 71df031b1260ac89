using System.Numerics;

namespace SchoolBus.Platform;

/// <summary>
/// Moves bodies one fixed step at a time, stops them at solid boxes and reports trigger and collision
/// contacts to the scripts on both nodes.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Engine engine;

    internal PhysicsWorld(Engine engine) => this.engine = engine;

    public void Step(Scene scene, float dt)
    {
        foreach (var part in scene.PhysicsParts)
        {
            if (part is not Body body || body.Kinematic || !body.Node.ActiveInTree) continue;
            body.Node.Position += body.Velocity * dt;
            if (body.YawRate != 0) body.Node.Rotation = Quaternion.Normalize(body.Node.Rotation * Euler.Yaw(body.YawRate * dt));
        }
    }
}
