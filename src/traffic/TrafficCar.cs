using SchoolBus.Platform;

namespace SchoolBus.Traffic;

/// <summary>A traffic vehicle's node: says what it is doing and what holds it up.</summary>
public sealed class TrafficCar : Script
{
    /// <summary>"away" while out of use, else "driving", "waiting" or "overtaking".</summary>
    public string state = "away";

    public float speed;

    /// <summary>What is ahead of it: "", "bus", "stop line" or the name of the car in front.</summary>
    public string ahead = "";

    /// <summary>What holds it at its stop line: "" when nothing, else "red", "pedestrians", "bus", ...</summary>
    public string waitsFor = "";

    /// <summary>The indicator it has on: "off", "left" or "right".</summary>
    public string indicator = "off";

    public TrafficDirector? Traffic;

    /// <summary>Its lit indicators, one side each, shown on its "Indicator" child while they blink on.</summary>
    public Mesh? LeftLamps, RightLamps;
    public int Index;
}
