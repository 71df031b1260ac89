using SchoolBus.Level;
using SchoolBus.Platform;

namespace SchoolBus.Route;

/// <summary>
/// What happens the moment the bus enters a route volume, row by row. Every row whose tag matches
/// runs, in table order: the refuel tag is shared by three levels, so one refuel entry runs three rows.
/// </summary>
internal static class RouteArrivals
{
    private sealed record Row(string Tag, Action<VehicleController> Steps);

    private static readonly Row[] Rows =
    {
        new(LevelTable.Tag(1, 0), v => { Arrive(v); v.Need(v.L1_FirstStop_Hide_Person).Hide(); Retire(v.L1_Bus_stop[0]); NextStop(v, v.L1_Bus_stop[1]); }),
        new(LevelTable.Tag(1, 1), v => { Arrive(v); Retire(v.L1_Bus_stop[1]); v.ScheduleCameraChange(0); }),
        new(LevelTable.Tag(2, 0), v => { Arrive(v); v.Need(v.L2_FirstStop_Hide_Person).Hide(); Retire(v.L2_Bus_stop[0]); NextStop(v, v.L2_Bus_stop[1]); }),
        new(LevelTable.Tag(2, 1), v => { Arrive(v); v.Need(v.L2_SecondStop_Hide_Person).Hide(); Retire(v.L2_Bus_stop[1]); NextStop(v, v.L2_Bus_stop[2]); }),
        new(LevelTable.Tag(2, 2), v => { Arrive(v); Retire(v.L2_Bus_stop[2]); v.ScheduleCameraChange(1); }),
        new(LevelTable.Tag(3, 0), v => { Arrive(v); Retire(v.L3_Bus_Stop[0]); v.L3_Bus_Stop[1].Show(); v.ScheduleCameraChange(0); v.Need(v.L2_Sit_Person).Show(); }),
        new(LevelTable.Tag(3, 1), v => { Arrive(v); Retire(v.L3_Bus_Stop[1]); v.ScheduleCameraChange(0); }),
        new(LevelTable.Tag(4, 0), v => { Arrive(v); v.Need(v.L4_FirstStop_Hide_Person).Hide(); Retire(v.L4_Bus_Stop[0]); NextStop(v, v.L4_Bus_Stop[1]); }),
        new(LevelTable.Tag(4, 1), v => { ArriveToRefuel(v); Retire(v.L4_Bus_Stop[1]); v.L4_Bus_Stop[2].Show(); }),
        new(LevelTable.Tag(4, 2), v => { Arrive(v); Retire(v.L4_Bus_Stop[2]); v.ScheduleCameraChange(0); }),
        new(LevelTable.Tag(5, 0), v => { Arrive(v); v.Need(v.L5_FirstStop_Hide_Person).Hide(); Retire(v.L5_Bus_Stop[0]); NextStop(v, v.L5_Bus_Stop[1]); }),
        new(LevelTable.Tag(5, 1), v => { Arrive(v); Retire(v.L5_Bus_Stop[1]); v.L5_Bus_Stop[2].Show(); v.ScheduleCameraChange(0); }),
        new(LevelTable.Tag(5, 2), v => { Arrive(v); Retire(v.L5_Bus_Stop[2]); v.ScheduleCameraChange(0); }),
        new(LevelTable.Tag(6, 0), v => { Arrive(v); v.Need(v.L6_FirstStop_Hide_Person).Hide(); Retire(v.L6_Bus_Stop[0]); NextStop(v, v.L6_Bus_Stop[1]); }),
        new(LevelTable.Tag(6, 1), v => { ArriveToRefuel(v); Retire(v.L6_Bus_Stop[1]); v.L6_Bus_Stop[2].Show(); }),
        new(LevelTable.Tag(6, 2), v => { Arrive(v); Retire(v.L6_Bus_Stop[2]); v.ScheduleCameraChange(0); }),
        // Level 7's stop hides no waiting child.
        new(LevelTable.Tag(7, 0), v => { Arrive(v); Retire(v.L7_Bus_Stop[0]); NextStop(v, v.L7_Bus_Stop[1]); }),
        new(LevelTable.Tag(7, 1), v => { Arrive(v); Retire(v.L7_Bus_Stop[1]); v.ScheduleCameraChange(0); }),
        new(LevelTable.Tag(8, 0), v => { Arrive(v); v.Need(v.L8_FirstStop_Hide_Person).Hide(); Retire(v.L8_Bus_Stop[0]); NextStop(v, v.L8_Bus_Stop[1]); }),
        new(LevelTable.Tag(8, 1), v => { Arrive(v); Retire(v.L8_Bus_Stop[1]); v.L8_Bus_Stop[2].Show(); v.ScheduleCameraChange(0); }),
        new(LevelTable.Tag(8, 2), v => { ArriveToRefuel(v); Retire(v.L8_Bus_Stop[2]); v.L8_Bus_Stop[3].Show(); }),
        // The last parking bay keeps the driving panels up: it is an arrival without hiding them.
        new(LevelTable.Tag(8, 3), v => { v.Freeze(); v.ShowFade(); Retire(v.L8_Bus_Stop[3]); v.ScheduleCameraChange(0); }),
    };

    /// <summary>The tags the rows answer to, for the scene lint.</summary>
    internal static IEnumerable<string> Tags => Rows.Select(r => r.Tag);

    public static void Run(VehicleController v, string tag)
    {
        foreach (var row in Rows)
            if (row.Tag == tag) row.Steps(v);
    }

    private static void Arrive(VehicleController v)
    {
        v.Freeze();
        v.Hud.Show();
        v.ShowFade();
    }

    private static void ArriveToRefuel(VehicleController v)
    {
        v.Freeze();
        v.Fuel.Node.Show();
        v.Hud.Show();
    }

    private static void NextStop(VehicleController v, Node marker)
    {
        marker.Show();
        v.ScheduleCameraChange(0);
        v.Gauge.FillAmount = 1;
        v.Progress.Open_controler = false;
        v.Progress.Close_Controler = false;
    }

    /// <summary>The marker's child 1 goes for good; the marker itself is hidden.</summary>
    private static void Retire(Node marker)
    {
        marker.Child(1).Destroy();
        marker.Hide();
    }

}
