using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Platform.Settings;

namespace SchoolBus.Route;

/// <summary>
/// A map of the streets seen from above (a world inset), with the level's route points still to come
/// pinned on it, each by its own icon, the bus's own pin, and a dotted line along the roads to the
/// point being made for. As a minimap it follows the bus, north up or turning with it as the player
/// chose; as the full map it shows the whole city, and the line runs on through every point still to
/// come. A pin beyond the map's edge waits on the edge.
/// </summary>
public sealed class RouteMap : Script
{
    /// <summary>Metres off the planned way after which it is planned again from where the bus is.</summary>
    private const float Strayed = 5f;

    public Node? Bus;

    /// <summary>The node the inset is seen from; this script places it above the map's middle.</summary>
    public Node? Eye;
    public WorldInset? Inset;
    public RoadGraph? Roads;

    /// <summary>The levels' route points, level by level; the level shown is the one pinned.</summary>
    public List<List<Node>> Levels = new();

    /// <summary>Pins by route point, and the dots of the line; placed in the map's own box.</summary>
    public Dictionary<Node, Node> Pins = new();
    public List<Node> Dots = new();
    public Node? BusPin;
    public Label? BusArrow;

    /// <summary>What moves about the streets (the traffic's cars), each shown by its dot in <see cref="MoverDots"/> while it is out and on the map.</summary>
    [OptionalReference] public IStreetMovers? Movers;
    public List<Node> MoverDots = new();

    /// <summary>What shows the map: shown as the minimap setting says, or, for the full map, while opened by its key.</summary>
    public Node? Face;

    /// <summary>Follows the bus (the minimap); otherwise fixed over <see cref="Middle"/>.</summary>
    public bool FollowsBus = true;
    public Vector3 Middle;

    /// <summary>The map's height in metres; the eye's height above the ground.</summary>
    public float Span = 160f, Height = 150f;

    private RouteFollower? way;
    private readonly List<RouteFollower> onward = new();
    private bool opened;
    private Node? planned;

    /// <summary>True when the map turns with the bus.</summary>
    public bool HeadingUp => FollowsBus && Engine.Settings.Minimap == MinimapView.HeadingUp;

    /// <summary>Whether the full map is open (its key opens and closes it).</summary>
    public bool Opened => opened;

    protected internal override void Frame()
    {
        if (FollowsBus) return;
        var input = Engine.Input;
        if (Engine.Settings.Keys.WasPressed(input, DriveAction.Map)) opened = !opened;
        // the pause, or any stop of game time, closes it: the panels then own the screen
        if (input.WasPressed(InputKey.P) || input.WasPressed(InputKey.Escape) || Time.Scale == 0) opened = false;
    }

    protected internal override void LateFrame()
    {
        bool shown = FollowsBus ? Engine.Settings.Minimap != MinimapView.Off : opened;
        if (Face != null) Face.Active = shown;
        if (!shown) return;
        var bus = Bus ?? throw new SceneReferenceException($"{Node.Path}: RouteMap has no Bus");
        var (busAt, busTurn) = Engine.Physics.ShownPose(bus);
        var middle = FollowsBus ? busAt : Middle;
        var up = HeadingUp ? Flat(Vector3.Transform(Vector3.UnitZ, busTurn)) : Vector3.UnitZ;
        PlaceEye(middle, up);

        // pins and dots hang from the picture's middle, in its box
        var view = Inset?.Node ?? Node;
        var box = UiLayout.BoxOf(view);
        float k = UiLayout.ScaleOf(view);
        var level = LevelShown();
        int next = level == null ? -1 : IndexOfCurrent(level);
        foreach (var (marker, pin) in Pins)
        {
            int at = level?.IndexOf(marker) ?? -1;
            bool show = at >= 0 && next >= 0 && at >= next;
            pin.Active = show;
            if (show) Place(pin, marker.Position, middle, up, box, k);
        }
        if (BusPin != null)
        {
            Place(BusPin, busAt, middle, up, box, k);
            if (BusArrow != null)
            {
                var arrow = ArrowFor(Euler.YawOf(Vector3.Transform(Vector3.UnitZ, busTurn)) - Euler.YawOf(up));
                if (BusArrow.Text != arrow) BusArrow.Text = arrow;
            }
        }
        PlaceMovers(middle, up, box, k);
        DrawWay(level, next, busAt, middle, up, box, k);
    }

    private void PlaceMovers(Vector3 middle, Vector3 up, UiBox box, float k)
    {
        for (int i = 0; i < MoverDots.Count; i++)
        {
            var dot = MoverDots[i];
            bool show = false;
            if (Movers != null && i < Movers.MoverCount && Movers.IsOut(i, out var where))
            {
                var at = OnMap(where, middle, up, Span, box.Height);
                // a car off the map's edge is not waited for there, as a route point is
                show = MathF.Abs(at.X) < box.Width / 2 && MathF.Abs(at.Y) < box.Height / 2;
                if (show) dot.LocalPosition = new Vector3(at / k, 0);
            }
            if (dot.Active != show) dot.Active = show;
        }
    }

    /// <summary>Where a point of the ground falls on the map, in UI pixels from the map's middle (x right, y down).</summary>
    public static Vector2 OnMap(Vector3 point, Vector3 middle, Vector3 up, float span, float boxHeight)
    {
        var right = new Vector3(up.Z, 0, -up.X);
        var d = point - middle;
        float scale = boxHeight / span;
        return new Vector2(Vector3.Dot(d, right), -Vector3.Dot(d, up)) * scale;
    }

    private void PlaceEye(Vector3 middle, Vector3 up)
    {
        if (Eye == null) return;
        Eye.Position = new Vector3(middle.X, Height, middle.Z);
        Eye.Rotation = MapSheet.LookingDown(up);
        if (Inset != null)
        {
            Inset.Span = Span;
            Inset.Far = Height + 20;
        }
    }

    private void Place(Node pin, Vector3 point, Vector3 middle, Vector3 up, UiBox box, float k)
    {
        var at = OnMap(point, middle, up, Span, box.Height);
        var half = pin.Require<UiRect>().Size * k / 2;
        // kept inside the map, so a point far off still shows which way it lies
        at = new Vector2(Math.Clamp(at.X, -box.Width / 2 + half.X, box.Width / 2 - half.X), Math.Clamp(at.Y, -box.Height / 2 + half.Y, box.Height / 2 - half.Y));
        // pins hang from the map's middle and move in its own units
        pin.LocalPosition = new Vector3(at / k, 0);
    }

    /// <summary>The bus's pin points the way it faces on the map: one of eight arrows.</summary>
    public static string ArrowFor(float yawOnMap)
    {
        int octant = (int)MathF.Round(Euler.Signed(yawOnMap) / 45f);
        return Arrows[(octant + 8) % 8];
    }

    private static readonly string[] Arrows = ["\u2191", "\u2197", "\u2192", "\u2198", "\u2193", "\u2199", "\u2190", "\u2196"];

    private void DrawWay(List<Node>? level, int next, Vector3 busAt, Vector3 middle, Vector3 up, UiBox box, float k)
    {
        var goal = level != null && next >= 0 ? level[next] : null;
        // planned once for each point, and again only once the bus has left the way: the line follows the bus along it
        if (goal != planned || (way != null && way.Offset > Strayed))
        {
            way = goal != null && Roads != null && Bus != null ? new RouteFollower(RouteGoal.Plan(Roads, Bus, goal)) : null;
            if (goal != planned) PlanOnward(level, next);
            planned = goal;
        }
        way?.Track(busAt);
        float length = way?.Remaining ?? 0;
        for (int i = 0; i < onward.Count; i++) length += onward[i].Remaining;
        for (int d = 0; d < Dots.Count; d++)
        {
            var dot = Dots[d];
            if (way == null || length <= 0)
            {
                dot.Active = false;
                continue;
            }
            var at = OnMap(PointAlong((d + 1) * length / (Dots.Count + 1)), middle, up, Span, box.Height);
            bool inside = MathF.Abs(at.X) < box.Width / 2 - 3 && MathF.Abs(at.Y) < box.Height / 2 - 3;
            dot.Active = inside;
            if (inside) dot.LocalPosition = new Vector3(at / k, 0);
        }
    }

    /// <summary>The full map draws the whole route still to drive: the ways on from each point to the one after it.</summary>
    private void PlanOnward(List<Node>? level, int next)
    {
        onward.Clear();
        if (FollowsBus || level == null || next < 0 || Roads == null) return;
        for (int i = next; i + 1 < level.Count; i++)
        {
            try
            {
                onward.Add(new RouteFollower(Roads.Route(level[i].Position, RouteGoal.YawOf(level[i]), level[i + 1].Position, RouteGoal.YawOf(level[i + 1]))));
            }
            catch (InvalidOperationException)
            {
                // no way between them along the lanes: that piece is left out of the line
            }
        }
    }

    private Vector3 PointAlong(float along)
    {
        float first = way!.Remaining;
        if (along <= first || onward.Count == 0) return way.Ahead(along);
        along -= first;
        for (int i = 0; i < onward.Count; i++)
        {
            float piece = onward[i].Remaining;
            if (along <= piece || i == onward.Count - 1) return onward[i].Ahead(along);
            along -= piece;
        }
        return way.Ahead(first);
    }

    private List<Node>? LevelShown()
    {
        for (int i = 0; i < Levels.Count; i++)
            if (Levels[i].Count > 0 && Levels[i][0].Parent is { ActiveInTree: true }) return Levels[i];
        return null;
    }

    private static int IndexOfCurrent(List<Node> level)
    {
        for (int i = 0; i < level.Count; i++)
            if (level[i].ActiveInTree) return i;
        return -1;
    }

    private static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.X, 0, v.Z);
        return f.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(f);
    }
}
