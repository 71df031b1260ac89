using SchoolBus.Level;
using SchoolBus.Platform;

namespace SchoolBus.Route;

/// <summary>
/// What runs on every physics step while the bus stays inside a route volume. Each one-time block is
/// guarded by a class-wide flag that is set last, so a block that fails half-way runs again next step.
/// </summary>
internal static class RouteStays
{
    private enum DropFlags { First, Second }

    private sealed record Row(string Tag, Action<VehicleController, Node> Step);

    private static readonly Row[] Rows =
    {
        new(LevelTable.Tag(1, 0), (v, vol) => BusStop(v, vol, v.L1_FirstStop_Bus_child, v.L1_Sit_Person, farewell: true, mute: true)),
        new(LevelTable.Tag(1, 1), (v, vol) => DropOff(v, vol, v.L1_Sit_Person, DropFlags.First, v.ScheduleWin, recorded: false)),
        new(LevelTable.Tag(2, 0), (v, vol) => BusStop(v, vol, v.L2_SecondStop_Bus_Child[0], v.L2_Sit_Person, farewell: true)),
        new(LevelTable.Tag(2, 1), (v, vol) => BusStop(v, vol, v.L2_SecondStop_Bus_Child[1], v.L2_Sit_Person, farewell: true)),
        new(LevelTable.Tag(2, 2), (v, vol) => DropOff(v, vol, v.L2_Sit_Person, DropFlags.First, v.ScheduleWin, recorded: false)),
        new(LevelTable.Tag(3, 0), FirstCampus),
        new(LevelTable.Tag(3, 1), SecondCampus),
        new(LevelTable.Tag(4, 0), (v, vol) => BusStop(v, vol, v.L4_FirstStop_Bus_Child, v.L4_Sit_Person, farewell: true)),
        new(LevelTable.Tag(4, 1), Refuel),
        new(LevelTable.Tag(4, 2), (v, vol) => DropOff(v, vol, v.L4_Sit_Person, DropFlags.Second, v.ScheduleWin, recorded: true)),
        new(LevelTable.Tag(5, 0), (v, vol) => BusStop(v, vol, v.L5_FirstStop_Bus_Child, v.L5_Sit_Person, farewell: true)),
        new(LevelTable.Tag(5, 1), (v, vol) => DropOff(v, vol, v.L5_Sit_Person, DropFlags.Second, v.ScheduleDelay, recorded: true)),
        new(LevelTable.Tag(5, 2), (v, _) => v.ScheduleParkingWin()),
        new(LevelTable.Tag(6, 0), (v, vol) => BusStop(v, vol, v.L6_FirstStop_Bus_Child, v.L6_Sit_Person, farewell: false)),
        new(LevelTable.Tag(6, 1), Refuel),
        new(LevelTable.Tag(6, 2), (v, vol) => DropOff(v, vol, v.L6_Sit_Person, DropFlags.Second, v.ScheduleWin, recorded: true)),
        new(LevelTable.Tag(7, 0), (v, vol) => BusStop(v, vol, v.L7_FirstStop_Bus_Child, v.L7_Sit_Person, farewell: false)),
        new(LevelTable.Tag(7, 1), (v, vol) => DropOff(v, vol, v.L7_Sit_Person, DropFlags.Second, v.ScheduleWin, recorded: true)),
        new(LevelTable.Tag(8, 0), (v, vol) => BusStop(v, vol, v.L8_FirstStop_Bus_Child, v.L8_Sit_Person, farewell: true)),
        new(LevelTable.Tag(8, 1), (v, vol) => DropOff(v, vol, v.L8_Sit_Person, DropFlags.Second, v.ScheduleDelay, recorded: true)),
        new(LevelTable.Tag(8, 2), Refuel),
        new(LevelTable.Tag(8, 3), (v, _) => v.ScheduleParkingWin()),
    };

    /// <summary>The tags the rows answer to, for the scene lint.</summary>
    internal static IEnumerable<string> Tags => Rows.Select(r => r.Tag);

    public static void Run(VehicleController v, Node volume)
    {
        foreach (var row in Rows)
            if (row.Tag == volume.Tag) row.Step(v, volume);
    }

    // ---- sequences ------------------------------------------------------------------------

    private static void BusStop(VehicleController v, Node volume, Node? boarding, Node? seated, bool farewell, bool mute = false)
    {
        v.Serve(volume);
        v.Gauge.FillAmount -= VehicleController.GaugeStep;

        if (!v.Progress.Open_controler)
        {
            var group = v.Need(boarding, "boarding group");
            group.Show();
            if (mute) v.ChaseCameraNode.Require<AudioEmitter>().Enabled = false;
            DoorSound(v);
            v.Door.Require<AnimationPlayer>().Play("DoorAnim");
            SetWalking(group, true);
            if (farewell) v.ScheduleFarewell();
            v.Progress.Open_controler = true;
        }

        if (v.Gauge.FillAmount != 0f) return;
        if (!v.Progress.Close_Controler)
        {
            var group = v.Need(boarding, "boarding group");
            SetWalking(group, false);
            group.Hide();
            v.Need(seated, "seated group").Show();
            DoorSound(v);
            v.Door.Require<AnimationPlayer>().Play("Door_Close_Anim");
            v.ScheduleDelay();
        }
        v.Progress.Close_Controler = true;
    }

    private static void DropOff(VehicleController v, Node volume, Node? seated, DropFlags flags, Action closing, bool recorded)
    {
        if (recorded) v.Serve(volume);
        var alighting = v.Need(v.Drop_Person_Hide);

        if (!IsOpen(v.Progress, flags))
        {
            v.Need(seated, "seated group").Hide();
            OpenDoors(v, alighting);
            SetWalking(alighting, true);
            SetOpen(v.Progress, flags);
        }

        v.Gauge.FillAmount += VehicleController.GaugeStep;

        if (v.Gauge.FillAmount != 1f) return;
        if (!IsClosed(v.Progress, flags))
        {
            CloseDoors(v, alighting);
            closing();
        }
        SetClosed(v.Progress, flags);
    }

    /// <summary>Level 3's first campus drains the gauge where every other drop-off fills it.</summary>
    private static void FirstCampus(VehicleController v, Node volume)
    {
        v.Serve(volume);
        v.Gauge.FillAmount -= VehicleController.GaugeStep;
        var group = v.L3_Drop_Person_Hide[0];

        if (!v.Progress.Drop_Open_controler)
        {
            v.Need(v.L2_Sit_Person).Hide();
            OpenDoors(v, group);
            SetWalking(group, true);
            v.Progress.Drop_Open_controler = true;
        }

        if (v.Gauge.FillAmount != 0f) return;
        if (!v.Progress.Drop_Close_Controler)
        {
            CloseDoors(v, group);
            v.ScheduleDelay();
        }
        v.Progress.Drop_Close_Controler = true;
    }

    private static void SecondCampus(VehicleController v, Node volume)
    {
        var group = v.L3_Drop_Person_Hide[1];

        if (!v.Progress.second_Drop_Open_controler)
        {
            v.Need(v.L2_Sit_Person).Hide();
            OpenDoors(v, group);
            SetWalking(group, true);
            v.Progress.second_Drop_Open_controler = true;
        }

        v.Gauge.FillAmount += VehicleController.GaugeStep;

        if (v.Gauge.FillAmount != 1f) return;
        if (!v.Progress.second_Drop_Close_Controler)
        {
            CloseDoors(v, group);
            v.ScheduleWin();
        }
        v.Progress.second_Drop_Close_Controler = true;
    }

    private static void Refuel(VehicleController v, Node volume)
    {
        var fuel = v.Fuel;
        fuel.FillAmount += VehicleController.GaugeStep;
        if (fuel.FillAmount == 1f)
        {
            fuel.Node.Hide();
            // Nothing else lets the bus go once the tank is full: release it and retire this refuel
            // point so that driving back through it never freezes the bus again.
            v.Release();
            v.Hud.Hide();
            volume.Hide();
        }
        if (!v.Progress.refill)
        {
            v.Hud.Hide();
            v.Progress.refill = true;
        }
    }

    // ---- building blocks ---------------------------------------------------------------------

    private static void DoorSound(VehicleController v) => v.Door.Require<AudioEmitter>().PlayOnce(v.busdoorsound);

    private static void OpenDoors(VehicleController v, Node group)
    {
        group.Show();
        DoorSound(v);
        v.Door.Require<AnimationPlayer>().Play("DoorAnim");
    }

    private static void CloseDoors(VehicleController v, Node group)
    {
        group.Hide();
        DoorSound(v);
        v.Door.Require<AnimationPlayer>().Play("Door_Close_Anim");
    }

    /// <summary>Sets "ToWalk" on the group's children 0, 1 and 2, in that order.</summary>
    private static void SetWalking(Node group, bool walking)
    {
        for (int i = 0; i < 3; i++) group.Child(i).Require<Animator>().SetFlag("ToWalk", walking);
    }

    private static bool IsOpen(RouteProgress p, DropFlags f) => f == DropFlags.First ? p.Drop_Open_controler : p.second_Drop_Open_controler;

    private static bool IsClosed(RouteProgress p, DropFlags f) => f == DropFlags.First ? p.Drop_Close_Controler : p.second_Drop_Close_Controler;

    private static void SetOpen(RouteProgress p, DropFlags f)
    {
        if (f == DropFlags.First) p.Drop_Open_controler = true;
        else p.second_Drop_Open_controler = true;
    }

    private static void SetClosed(RouteProgress p, DropFlags f)
    {
        if (f == DropFlags.First) p.Drop_Close_Controler = true;
        else p.second_Drop_Close_Controler = true;
    }

}
