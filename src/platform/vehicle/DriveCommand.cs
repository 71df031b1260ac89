namespace SchoolBus.Platform.Vehicle;

/// <summary>
/// What the driver asks of the vehicle this step: throttle and brake 0..1, steer -1 (full left) to 1
/// (full right). Braking at a standstill backs the vehicle up.
/// </summary>
public readonly record struct DriveCommand(float Throttle, float Brake, float Steer)
{
    public static readonly DriveCommand Idle = new(0, 0, 0);
}
