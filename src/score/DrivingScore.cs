using System.Globalization;
using System.Numerics;
using SchoolBus.Level;
using SchoolBus.Platform;
using SchoolBus.Platform.Vehicle;

namespace SchoolBus.Score;

/// <summary>
/// Scores how the bus is driven through a level, rule by rule (see <see cref="ScoreRules"/>), posting a
/// notice for each event; at the win it adds the time left, works out the stars, keeps a new best in the
/// scores file and fills in the completion panel; at a loss it says on the result panel what cost most.
/// It sits on the bus, whose knocks and volumes it hears. It only reads the level: winning, losing and
/// unlocking are the level manager's alone.
/// </summary>
public sealed class DrivingScore : Script
{
    /// <summary>Entering a route point's volume at no more than this (km/h) is a smooth stop.</summary>
    public const float GentleKmh = 15f;

    /// <summary>Seconds in which further knocks of the same kind are the same knock.</summary>
    public const float KnockRest = 1.5f;

    public const string TrafficTag = "Traffic", PedestrianTag = "Pedestrian";

    /// <summary>The solid box a car near the bus wears, which is what the bus actually knocks against.</summary>
    public const string TrafficSolidTag = "Traffic solid";

    // what the bus scrapes on that is a building rather than something standing by the road
    private static readonly string[] BuildingNames = ["Building", "House", "Barn", "Wall", "Town wall", "Clock tower", "Car wash"];

    public int score, level;
    public int smoothStops, signalledTurns, unsignalledTurns, harshBraking, harshAcceleration, fastCornering;
    public int speeding, redLights, buildingHits, propHits, trafficHits, pedestrianHits, timeBonus;
    public int stars;
    public bool newBest;

    /// <summary>"driving", "won", "failed" or "time up".</summary>
    public string state = "driving";

    public VehicleDrive? Drive;
    public LevelManage? Manager;
    public ScoreNotices? Notices;
    public Indicators? Indicators;

    /// <summary>From the bus's origin to its nose, which crosses the stop lines.</summary>
    public float NoseAhead = 5.7f;

    [OptionalReference] public Label? Breakdown;
    [OptionalReference] public Label? BreakdownPoints;
    [OptionalReference] public Label? Total;
    [OptionalReference] public Node? NewBest;
    public List<Node> StarLights = new();
    [OptionalReference] public Label? FailedLine;
    [OptionalReference] public Label? TimeUpLine;

    /// <summary>The city's limits; none when left empty.</summary>
    public SpeedZones? Limits { get; set; }

    /// <summary>The traffic lights' stop lines, when the city has any.</summary>
    public ISignalLines Signals { get; set; } = NoSignalLines.Instance;

    /// <summary>The people walking in the city, when it has any: the bus running into one is the worst fault of all.</summary>
    public IPeopleOnFoot People { get; set; } = NoPeopleOnFoot.Instance;

    /// <summary>Half the bus's width and length on the ground, about its origin.</summary>
    public float HalfWidth = 1.25f, HalfLength = 5.5f;

    /// <summary>Below this (m/s) a bus touching someone is not striking them: they step aside.</summary>
    public const float StrikeSpeed = 1f;

    /// <summary>Junction centres on the ground and half their box's side, for the signalling rule.</summary>
    public IReadOnlyList<Vector2> Junctions { get; set; } = [];
    public float JunctionHalfSize { get; set; } = 12f;

    public ScoreCard Card { get; } = new();

    private readonly ComfortWatch comfort = new();
    private readonly SpeedWatch speed = new();
    private readonly float[] knockRest = new float[4];
    private readonly HashSet<string> arrived = new(StringComparer.Ordinal);
    private HashSet<string> routeTags = new(StringComparer.Ordinal);
    private TurnWatch? turns;
    private float lastSpeed, lastYaw, quiet;
    private Vector2 lastNose;
    private bool moving, onSomeone;

    protected internal override void Created()
    {
        level = Engine.Prefs.GetInt(LevelEvents.LevelNoKey);
        if (LevelTable.Find(level) is { } row)
            for (int i = 0; i < row.Route.Count; i++) routeTags.Add(row.Route[i].Tag);
        turns = new TurnWatch(Junctions, JunctionHalfSize);
    }

    protected internal override void PhysicsStep()
    {
        if (state != "driving") return;
        var drive = Need(Drive);
        var body = Node.Require<Body>();
        float dt = GameTime.FixedStep;
        var heading = Euler.YawOf(Node.Forward);
        var at = new Vector2(Node.Position.X, Node.Position.Z);
        var f = Node.Forward;
        var nose = at + Flat(f) * NoseAhead;
        if (body.Kinematic || !moving)
        {
            // held at a stop, or the first step: nothing to compare with yet
            comfort.Settle();
            moving = !body.Kinematic;
        }
        else
        {
            quiet = MathF.Max(0, quiet - dt);
            float along = (drive.Speed - lastSpeed) / dt;
            float across = drive.Speed * Euler.Signed(heading - lastYaw) * MathF.PI / 180f / dt;
            // a knock, a kerb or a reset changes the speed at once: that is scored as what it is, not as the ride
            if (quiet > 0 || drive.Jolt > 0) comfort.Settle();
            else if (comfort.Step(along, across, dt) is { } ride) Score(ride);

            float kmh = MathF.Abs(drive.Speed) * 3.6f;
            if (Limits != null && speed.Step(kmh, Limits.LimitAt(at), dt) is { } fast) Score(fast);
            if (Signals.Crossed(lastNose, nose) == LightShown.Red) Score(ScoreRule.RedLight);
            bool under = People.AnyUnder(at, Flat(f), HalfWidth, HalfLength);
            if (under && !onSomeone && MathF.Abs(drive.Speed) >= StrikeSpeed) Knock(ScoreRule.HitPedestrian);
            onSomeone = under;
            var signal = Indicators?.Current ?? Indicator.Off;
            if (turns!.Step(at, heading, signal, out _) is { } turn) Score(turn);
        }
        for (int i = 0; i < knockRest.Length; i++) knockRest[i] = MathF.Max(0, knockRest[i] - dt);
        lastSpeed = drive.Speed;
        lastYaw = heading;
        lastNose = nose;
    }

    protected internal override void CollisionBegan(Node other)
    {
        if (state == "driving") Knock(KnockOf(other));
    }

    private void Knock(ScoreRule rule)
    {
        int kind = rule - ScoreRule.HitBuilding;
        quiet = 0.6f;
        if (knockRest[kind] > 0) return;
        knockRest[kind] = KnockRest;
        Score(rule);
    }

    private static Vector2 Flat(Vector3 forward)
    {
        var g = new Vector2(forward.X, forward.Z);
        return g.LengthSquared() < 1e-8f ? Vector2.UnitY : Vector2.Normalize(g);
    }

    protected internal override void TriggerEntered(Node other)
    {
        if (state != "driving" || !routeTags.Contains(other.Tag) || !arrived.Add(other.Tag)) return;
        if (MathF.Abs(Need(Drive).Speed) * 3.6f <= GentleKmh) Score(ScoreRule.SmoothStop);
    }

    /// <summary>Which collision rule a knock against <paramref name="other"/> falls under.</summary>
    public static ScoreRule KnockOf(Node other)
    {
        for (var n = other; n != null; n = n.Parent)
        {
            if (n.Tag == PedestrianTag) return ScoreRule.HitPedestrian;
            if (n.Tag is TrafficTag or TrafficSolidTag) return ScoreRule.HitTraffic;
        }
        return Array.IndexOf(BuildingNames, other.Name) >= 0 ? ScoreRule.HitBuilding : ScoreRule.HitProp;
    }

    protected internal override void Frame()
    {
        if (state != "driving") return;
        var manager = Need(Manager);
        if (manager.everything_panels is { ActiveInTree: true }) Won(manager);
        else if (manager.Level_Field is { ActiveInTree: true }) Lost("failed", FailedLine);
        else if (manager.failpanel is { ActiveInTree: true }) Lost("time up", TimeUpLine);
    }

    private void Score(ScoreRule rule)
    {
        int points = Card.Add(rule);
        Notices?.Post(ScoreNotices.Line(Engine.Texts.Get(ScoreRules.Of(rule).Name), points), points >= 0);
        Publish();
    }

    private void Won(LevelManage manager)
    {
        state = "won";
        Card.Add(ScoreRule.TimeLeft, (int)MathF.Floor(MathF.Max(0, manager.TimeLeft)));
        Publish();
        stars = StarThresholds.Stars(level, score);
        Engine.Runs.Scored(score);
        newBest = ScoresFile.Load(Engine.Services.Files, Engine.Log).Record(level, score, stars);
        for (int i = 0; i < StarLights.Count; i++) StarLights[i].Active = i < stars;
        if (NewBest != null) NewBest.Active = newBest;
        WriteBreakdown();
    }

    private void Lost(string how, Label? line)
    {
        state = how;
        if (line == null) return;
        line.Text = Card.CostMost() is { } worst
            ? Engine.Texts.Format("Cost most: {0}", Engine.Texts.Get(ScoreRules.Of(worst).Name) + Times(Card.Count(worst)) + " (" + Signed(Card.Points(worst)) + ")")
            : Engine.Texts.Get("Clean driving all the same: nothing cost you points.");
    }

    private void WriteBreakdown()
    {
        var names = new System.Text.StringBuilder();
        var points = new System.Text.StringBuilder();
        for (int i = 0; i < ScoreRules.Rows.Count; i++)
        {
            var rule = ScoreRules.Rows[i];
            int count = Card.Count(rule.Rule);
            if (count == 0) continue;
            if (names.Length > 0)
            {
                names.Append('\n');
                points.Append('\n');
            }
            names.Append(rule.Rule == ScoreRule.TimeLeft ? Engine.Texts.Format("Time left: {0} s", count) : Engine.Texts.Get(rule.Name) + Times(count));
            points.Append(Signed(Card.Points(rule.Rule)));
        }
        if (names.Length == 0) names.Append(Engine.Texts.Get("Nothing scored"));
        if (Breakdown != null) Breakdown.Text = names.ToString();
        if (BreakdownPoints != null) BreakdownPoints.Text = points.ToString();
        if (Total != null) Total.Text = Engine.Texts.Format("SCORE {0}", score);
    }

    private static string Times(int count) => count > 1 ? " \u00d7" + count.ToString(CultureInfo.InvariantCulture) : "";

    private static string Signed(int points) =>
        (points >= 0 ? "+" : "\u2212") + Math.Abs(points).ToString(CultureInfo.InvariantCulture);

    /// <summary>Copies the card into the public fields that the dump shows.</summary>
    private void Publish()
    {
        score = Card.Total;
        smoothStops = Card.Count(ScoreRule.SmoothStop);
        signalledTurns = Card.Count(ScoreRule.SignalledTurn);
        unsignalledTurns = Card.Count(ScoreRule.UnsignalledTurn);
        harshBraking = Card.Count(ScoreRule.HarshBraking);
        harshAcceleration = Card.Count(ScoreRule.HarshAcceleration);
        fastCornering = Card.Count(ScoreRule.FastCornering);
        speeding = Card.Count(ScoreRule.Speeding);
        redLights = Card.Count(ScoreRule.RedLight);
        buildingHits = Card.Count(ScoreRule.HitBuilding);
        propHits = Card.Count(ScoreRule.HitProp);
        trafficHits = Card.Count(ScoreRule.HitTraffic);
        pedestrianHits = Card.Count(ScoreRule.HitPedestrian);
        timeBonus = Card.Points(ScoreRule.TimeLeft);
    }
}
