namespace SchoolBus.Platform.Vehicle;

/// <summary>Something that helps the player drive: it sees the player's command each physics step and may change it.</summary>
public interface IDriveAssist
{
    DriveCommand Assist(DriveCommand player, VehicleDrive drive);
}
