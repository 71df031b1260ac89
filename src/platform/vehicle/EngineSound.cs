namespace SchoolBus.Platform.Vehicle;

/// <summary>
/// Drives the engine's layered sound from the vehicle: revs through the gearbox, smoothed, share out
/// the idle, low and high layers and pitch each; the load brightens the noise under them. Hiding the
/// node silences it, and it falls quiet while the game is paused.
/// </summary>
public sealed class EngineSound : Script
{
    public VehicleDrive? Vehicle;
    public EngineVoice? Voice;

    /// <summary>The engine's sound layers, each on its own source, in <see cref="EngineMix"/>'s order.</summary>
    public List<AudioEmitter> Layers = new();

    private readonly EngineMix.Layer[] shares = new EngineMix.Layer[EngineMix.LayerCount];

    public EngineRevs Revs { get; } = new();

    protected internal override void Frame()
    {
        var vehicle = Need(Vehicle);
        var voice = Need(Voice);
        float throttle = Math.Max(vehicle.LastCommand.Throttle, vehicle.Reversing ? vehicle.LastCommand.Brake : 0);
        Revs.Step(vehicle.Speed, throttle, Time.Delta);
        EngineMix.Share(voice, Revs.Rpm, Revs.Load, shares);
        for (int i = 0; i < Layers.Count && i < shares.Length; i++)
        {
            Layers[i].LoopPitch = shares[i].Pitch;
            Layers[i].LoopVolume = shares[i].Volume;
        }
    }
}
