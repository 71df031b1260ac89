using SchoolBus.Platform;

namespace SchoolBus.Traffic;

/// <summary>A pedestrian's node: says what they are doing.</summary>
public sealed class Pedestrian : Script
{
    /// <summary>"away" while out of use, else "waiting" or "crossing".</summary>
    public string state = "away";
}
