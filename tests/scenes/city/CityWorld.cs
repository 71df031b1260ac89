using SchoolBus.Level;
using SchoolBus.Platform;
using SchoolBus.Platform.Settings;
using SchoolBus.Platform.Vehicle;
using SchoolBus.Scenes;
using SchoolBus.Traffic;

namespace SchoolBus.Tests.Scenes.City;

/// <summary>The game's scene list in a test world, opened on the city with a chosen level stored.</summary>
public sealed class CityWorld
{
    private CityWorld(TestWorld world) => World = world;

    public TestWorld World { get; }
    public Scene Scene => World.Current;
    public LevelManage Manager => Scene.FindScript<LevelManage>()!;
    public TrafficDirector Traffic => Scene.FindScript<TrafficDirector>()!;
    public GameTime Time => World.Engine.Time;

    /// <param name="autoplay">Launches the game as <c>--autoplay</c> would, so the bus drives its route by itself.</param>
    /// <param name="settings">Sets the player's settings before the city loads.</param>
    /// <param name="traffic">The city's traffic, as <c>--traffic</c> would set it; the player's setting when null.</param>
    public static CityWorld Open(int levelNo, int? unlocked = null, float fps = 50f, bool autoplay = false, Action<SchoolBus.Platform.Settings.GameSettings>? settings = null,
        TrafficDensity? traffic = null, int seed = 1)
    {
        var world = new TestWorld(fps: fps, services: new EngineServices
        {
            Log = new MemoryLog(),
            Audio = new SilentAudio(),
            Analytics = new MemoryAnalytics(),
            Links = new RecordingLinkOpener(),
            Launch = new LaunchOptions { Autoplay = autoplay, Traffic = traffic },
            Random = new SeededRandom(seed),
        });
        settings?.Invoke(world.Engine.Settings);
        GameScenes.RegisterAll(world.Engine.Scenes);
        if (!world.Engine.Scenes.IsRegistered(GameScenes.MainMenu)) world.Register(GameScenes.MainMenu, _ => { });
        world.Prefs.SetInt(LevelEvents.LevelNoKey, levelNo);
        if (unlocked is { } u) world.Prefs.SetInt(LevelManage.UnlockLevelsKey, u);
        world.Load(GameScenes.City);
        return new CityWorld(world);
    }

    /// <summary>A node by its path from a root of the running scene.</summary>
    public Node At(string path) => Scene.FindPath(path) ?? throw new InvalidOperationException("no node at " + path);

    public TapButton Button(string path) => At(path).Require<TapButton>();

    public void Press(string path) => Button(path).Press();

    public Node Bus => Manager.Bus!;
    public AudioEmitter CameraSound => Manager.RCcCamera!.Require<AudioEmitter>();
    public ChaseCamera Chase => Manager.RCcCamera!.Require<ChaseCamera>();
    public string Timer => Manager.Timertext!.Text;
    public string Typed => Manager.messageText!.Text;

    public int Clicks => World.Audio.CountOf(Manager.typeWriter!);

    public IEnumerable<string> Events(string name) => World.Analytics.Events.Where(e => e.Name == name).Select(e => e.Value);

    /// <summary>Runs frames until the level time left is at most <paramref name="seconds"/>; fails if the countdown stands still.</summary>
    public void RunUntilTimeLeft(float seconds) =>
        World.RunUntil(() => Manager.TimeLeft <= seconds, Manager.TimeLeft - seconds + 5);
}
