namespace SchoolBus.Platform.Vehicle;

/// <summary>
/// Moves the engine hum on its node's emitter with the vehicle: pitch with speed, louder under
/// throttle. Hiding the node silences it.
/// </summary>
public sealed class EngineSound : Script
{
    public VehicleDrive? Vehicle;

    public float IdlePitch = 0.55f, TopPitch = 1.5f;
    public float IdleVolume = 0.35f, LoadVolume = 0.75f;

    protected internal override void Frame()
    {
        var vehicle = Need(Vehicle);
        var emitter = Node.Require<AudioEmitter>();
        float pace = Math.Clamp(MathF.Abs(vehicle.Speed) / vehicle.Tuning.TopSpeed, 0, 1);
        float load = Math.Max(vehicle.LastCommand.Throttle, vehicle.Reversing ? vehicle.LastCommand.Brake : 0);
        emitter.LoopPitch = IdlePitch + (TopPitch - IdlePitch) * pace + 0.1f * load;
        emitter.LoopVolume = IdleVolume + (LoadVolume - IdleVolume) * MathF.Max(load, pace * 0.6f);
    }
}
