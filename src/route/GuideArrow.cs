using System.Globalization;
using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Platform.Vehicle;

namespace SchoolBus.Route;

/// <summary>
/// Shows the way to the marker that is shown: an arrow hovering over the bus that points along the road
/// to take, and a line of text with the point's name and how far it is by road. Like a navigator it
/// names the next turn early enough for a heavy bus to slow for it. The distance runs from the bus's
/// nose to where the point's volume begins. Hidden while the bus is held and once no marker is left.
/// </summary>
public sealed class GuideArrow : Script
{
    /// <summary>Seconds between two look-ups of the way, which is enough for an arrow.</summary>
    private const float Replan = 0.25f;

    private const string Ahead = "\u2191";

    public Node? Bus;
    public Node? Arrow;

    /// <summary>The panel holding <see cref="Text"/>, shown and hidden with the arrow.</summary>
    public Node? Display;

    /// <summary>The point's name, its distance by road, and an arrow glyph for the way to turn.</summary>
    public Label? Text, Distance, Turn;

    /// <summary>Says the next turn and how far off it is, e.g. "turn left in 60 m"; empty on a straight road.</summary>
    public Label? TurnHint;

    /// <summary>
    /// A turn is announced as far ahead as the bus needs to slow for it at its present speed: the
    /// seconds a driver takes to react, then braking at a comfortable rate (m/s²); never nearer than
    /// <see cref="NearestNotice"/> metres.
    /// </summary>
    public float ReactionSeconds = 3f, ComfortBraking = 1.5f, NearestNotice = 60f;

    /// <summary>
    /// A missed turn is put right by turning round where that is shorter than going round the block: on
    /// the spot in a street this wide kerb to kerb (a bus's turning circle), else at the next junction.
    /// </summary>
    public TurnRound TurnRound = new(24f);
    public RoadGraph? Roads;
    public List<Node> Markers = new();

    /// <summary>Names shown for the markers, by marker; a marker not listed shows its node's name.</summary>
    public Dictionary<Node, string> Titles = new();

    private float since = Replan;
    private float nose = float.NaN;
    private (string Glyph, float Fives) lastHint;
    private float yaw;
    private int? shownMetres;

    protected internal override void LateFrame()
    {
        var bus = Need(Bus);
        var arrow = Need(Arrow);
        var marker = RouteGoal.Current(Markers);
        bool show = marker != null && !bus.Require<Body>().Kinematic;
        arrow.Active = show;
        if (Display != null) Display.Active = show;
        if (!show) return;

        since += Time.RealDelta;
        if (since >= Replan)
        {
            since = 0;
            var route = new RouteFollower(RouteGoal.Plan(Need(Roads), bus, marker!, TurnRound));
            route.Track(bus.Position);
            var toward = route.Ahead(16) - bus.Position;
            if (new Vector2(toward.X, toward.Z).LengthSquared() > 0.01f) yaw = Euler.YawOf(toward);
            if (Text != null) Text.Text = Titles.TryGetValue(marker!, out var t) ? t : marker!.Name;
            if (Distance != null) ShowDistance(Distance, DistanceMetres(route.Remaining - Nose(bus) - VolumeStart(marker!)));
            ShowTurn(route, yaw - RouteGoal.YawOf(bus), MathF.Abs(bus.Get<VehicleDrive>()?.Speed ?? 0));
        }
        // rides with the bus where it is drawn this frame, not where its last physics step left it
        var (shownAt, shownTurn) = Engine.Physics.ShownPose(bus);
        arrow.Position = shownAt + Vector3.UnitY * 4.2f + Vector3.Transform(Vector3.UnitZ, shownTurn) * 7f;
        // tipped up at the front, so the chase camera sees its face rather than its edge
        arrow.Rotation = Quaternion.Normalize(Euler.Yaw(yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.6f));
    }

    /// <summary>
    /// A bus pointing off its road is shown the way back at once; otherwise the glyph and the hint give the
    /// next turn within notice, so the player brakes before the junction, not in it.
    /// </summary>
    private void ShowTurn(RouteFollower route, float offHeading, float speed)
    {
        float degrees = offHeading, at = 0;
        if (Glyph(offHeading) == Ahead)
        {
            var next = route.NextTurn(NoticeAt(speed));
            (at, degrees) = next ?? (0, 0);
        }
        if (Turn != null) Turn.Text = Glyph(degrees);
        // the hint's words change every few metres, not every look-up: make the text only then
        var said = (Glyph(degrees), at < 10 ? -1 : MathF.Round(at / 5));
        if (TurnHint != null && said != lastHint)
        {
            var (text, metres) = HintOf(at, degrees);
            TurnHint.Set(text, metres);
        }
        lastHint = said;
    }

    private void ShowDistance(Label label, int? metres)
    {
        if (metres == shownMetres && label.Args != null) return;
        shownMetres = metres;
        if (metres is { } m) label.Set(Metres, m);
        else label.Set("");
    }

    /// <summary>How far ahead, metres, a turn is announced at <paramref name="speed"/> m/s.</summary>
    public float NoticeAt(float speed) =>
        MathF.Max(NearestNotice, speed * ReactionSeconds + speed * speed / (2 * ComfortBraking));

    /// <summary>How far ahead of the bus's origin its foremost box reaches: what a route volume catches first.</summary>
    private float Nose(Node bus)
    {
        if (!float.IsNaN(nose)) return nose;
        Matrix4x4.Invert(bus.WorldMatrix, out var intoBus);
        nose = 0;
        foreach (var node in bus.SelfAndDescendants())
            foreach (var shape in node.GetAll<BoxShape>())
                nose = MathF.Max(nose, Vector3.Transform(shape.Center + new Vector3(0, 0, shape.Size.Z / 2), node.WorldMatrix * intoBus).Z);
        return nose;
    }

    /// <summary>
    /// How far past the marker, along the way the bus arrives, its volume begins (0 for a volume that
    /// starts on the stop line), so that the distance shown runs to where the bus is caught.
    /// </summary>
    public static float VolumeStart(Node marker)
    {
        if (marker.Get<RoutePointGate>()?.Volume is not { } volume || volume.Get<BoxShape>() is not { } shape) return 0;
        var box = FlatBox.Of(shape, volume.WorldMatrix);
        var forward = Vector3.Normalize(new Vector3(marker.Forward.X, 0, marker.Forward.Z));
        var way = new Vector2(forward.X, forward.Z);
        float depth = MathF.Abs(Vector2.Dot(box.AxisX, way)) * box.HalfX + MathF.Abs(Vector2.Dot(box.AxisZ, way)) * box.HalfZ;
        return Vector2.Dot(box.Center - new Vector2(marker.Position.X, marker.Position.Z), way) - depth;
    }

    /// <summary>Farther than any two points of the city are apart by road: a reading past it is a fault, not a distance.</summary>
    public const float FarthestSane = 5000f;

    /// <summary>
    /// The distance as the panel shows it, rounded up so that "0 m" is only ever read with the bus there;
    /// nothing when it is not a finite, sane figure.
    /// </summary>
    public static string DistanceText(float metres) => DistanceMetres(metres) is { } m ? Texts.InEnglish(Metres, m) : "";

    /// <summary>The whole metres the panel shows, or none.</summary>
    public static int? DistanceMetres(float metres)
    {
        if (!float.IsFinite(metres) || metres > FarthestSane) return null;
        return (int)MathF.Ceiling(MathF.Max(0, metres));
    }

    private const string Metres = "{0} m";

    // whole sentences, so a translation can put the words and the distance in its own order
    private static readonly Dictionary<string, (string Now, string In)> Ways = new()
    {
        ["\u2190"] = ("turn left now", "turn left in {0} m"),
        ["\u2192"] = ("turn right now", "turn right in {0} m"),
        ["\u2196"] = ("bear left now", "bear left in {0} m"),
        ["\u2197"] = ("bear right now", "bear right in {0} m"),
        ["\u2193"] = ("turn round now", "turn round in {0} m"),
    };

    /// <summary>What the player is told to do, and how far on: "turn left in 60 m", "bear right now", "follow the road".</summary>
    public static string Hint(float at, float degrees)
    {
        var (text, metres) = HintOf(at, degrees);
        return Texts.InEnglish(text, metres);
    }

    /// <summary>The hint's English text and the metres that fill its {0}, in round figures.</summary>
    public static (string Text, int Metres) HintOf(float at, float degrees)
    {
        if (!Ways.TryGetValue(Glyph(degrees), out var way)) return ("follow the road", 0);
        return at < 10 ? (way.Now, 0) : (way.In, (int)(MathF.Round(at / 5) * 5));
    }

    /// <summary>An arrow for a turn so many degrees off the bus's heading, right positive: ahead, half right, right, back...</summary>
    public static string Glyph(float turnDegrees)
    {
        float a = Euler.Signed(turnDegrees);
        return MathF.Abs(a) switch
        {
            > 135f => "\u2193",
            > 67.5f => a > 0 ? "\u2192" : "\u2190",
            > 22.5f => a > 0 ? "\u2197" : "\u2196",
            _ => Ahead,
        };
    }
}
