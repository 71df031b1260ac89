using SchoolBus.Platform.Replay;

namespace SchoolBus.Traffic;

/// <summary>
/// What of the living city a keyframe's checksum covers: the traffic's clock and the lights it shows,
/// every car's place, speed, indicator and what holds it, every pedestrian's place and doing. Only the few cars near
/// the bus have bodies the physics fingerprints, so without this a car going astray far off would show
/// only once it reached the bus, if ever. Reads, never writes.
/// </summary>
public static class TrafficFingerprint
{
    public static void Fold(ref StateHash hash, CarFleet fleet, Walkers walkers, JunctionRules rules)
    {
        hash.Add(rules.Clock);
        var junctions = fleet.Net.Junctions;
        for (int j = 0; j < junctions.Count; j++)
        {
            if (!junctions[j].Signalled) continue;
            hash.Add((int)SignalTiming.StateOf(0, junctions[j].Offset, rules.Clock));
            hash.Add((int)SignalTiming.StateOf(1, junctions[j].Offset, rules.Clock));
        }

        var cars = fleet.Cars;
        for (int i = 0; i < cars.Length; i++)
        {
            ref readonly var c = ref cars[i];
            hash.Add(c.Active);
            if (!c.Active) continue;
            hash.Add(c.Kind);
            hash.Add(c.Lane);
            hash.Add(c.Next1);
            hash.Add(c.Next2);
            hash.Add(c.Along);
            hash.Add(c.Speed);
            hash.Add(c.Lateral);
            hash.Add(c.Overtaking);
            hash.Add(c.Position);
            hash.Add(c.Heading);
            hash.Add(c.StillFor);
            hash.Add(c.ArrivedAt);
            hash.Add(c.BlockedBy);
            hash.Add((int)c.Waits);
            hash.Add((int)c.Signal);
            hash.Add(c.SignalFor);
        }

        var people = walkers.All;
        for (int i = 0; i < people.Length; i++)
        {
            ref readonly var p = ref people[i];
            hash.Add(p.Active);
            if (!p.Active) continue;
            hash.Add(p.Junction);
            hash.Add(p.Corner);
            hash.Add(p.Arm);
            hash.Add((int)p.State);
            hash.Add(p.Position);
            hash.Add(p.Heading);
            hash.Add(p.Timer);
            hash.Add(p.HeldByBus);
            hash.Add(p.HeldFor);
        }
    }
}
