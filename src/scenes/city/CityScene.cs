using System.Numerics;
using SchoolBus.Level;
using SchoolBus.Platform;
using SchoolBus.Platform.Replay;
using SchoolBus.Route;
using SchoolBus.Scenes.Bus;
using SchoolBus.Traffic;

namespace SchoolBus.Scenes.City;

/// <summary>
/// The city in which all eight levels are played: the map, the bus and its chase camera, the driving
/// controls, the HUD and panels, the level manager and the sound switch.
/// </summary>
public static class CityScene
{
    public static void Build(Scene scene)
    {
        int levelNo = scene.Engine.Prefs.GetInt(LevelEvents.LevelNoKey);
        var world = scene.AddRoot("World");
        var air = world.Add(TimeOfDay.For(levelNo));
        var map = CityMap.Build(world);

        var bus = BusRig.Build(world);
        scene.Recorded = new RecordedRun(levelNo, bus.Root);
        var horn = bus.Root.AddChild("Horn");
        horn.LocalPosition = new Vector3(0, 1.2f, 5.5f);
        horn.Add(new AudioEmitter { InWorld = true });

        var camera = ChaseCameraRig.Build(scene);
        camera.View.Background = air.Horizon;
        camera.Audio.Loop = SoundBank.LevelMusic(levelNo);
        camera.Audio.LoopVolume = SoundMix.Music;
        // while the stop camera shows a bus stop the tune carries on, ducked, instead of stopping
        camera.Audio.LoopShareWhileHidden = SoundMix.DuckedShare;
        camera.Audio.Channel = AudioChannel.Music;

        var canvas = UiKit.Canvas(scene, "Canvas");
        var controls = DriveControlsRig.Build(canvas);
        CityPanelsExtras.BuildUnderHud(canvas);
        GhostBusRig.Build(world, canvas, levelNo);

        var soundNode = scene.AddRoot("SoundManager");
        var sound = new SoundManager { Horn = horn, hornsound = SoundBank.Horn, RccCam = camera.Node };

        var managerNode = scene.AddRoot("LevelManager");
        managerNode.Add(new AudioEmitter());
        var manager = new LevelManage
        {
            Level_start_point = map.StartPoints.ToList(),
            Bus = bus.Root,
            RCcCamera = camera.Node,
            LevelCompleteSound = SoundBank.Complete,
            LevelFieldSound = SoundBank.Fail,
            Pausesound = SoundBank.Pause,
            Buttonsound = SoundBank.Click,
            typeWriter = SoundBank.Typewriter,
        };
        var hud = CityHud.Build(canvas, manager, sound, levelNo);
        hud.FillIn(manager);
        CityPanelsExtras.Build(scene, hud, controls, manager);
        StoreNoticePanel.Build(canvas);
        CompactHud.Build(controls, hud, canvas);
        // over every panel: a caption is read whatever else is showing
        var captions = CaptionsBuilder.Build(UiKit.Canvas(scene, "CaptionCanvas", 101), manager, controls.Controls);

        // the route's screen, its fade and gauges included, sits under the level's panels
        var routeCanvas = UiKit.Canvas(scene, "RouteCanvas", -1);
        var routes = CityRoutes.Build(world, map, bus, camera, routeCanvas, hud.UI_Hide);
        manager.Levels = routes.Levels.ToList();
        routes.Autopilot.Manager = manager;
        SpeedDialBuilder.Build(routeCanvas, bus.Drive);
        // over the driving HUD; it closes whenever a panel takes the screen
        var maps = MapBuilder.Build(scene, routeCanvas, MapBuilder.FullMapShell(UiKit.Canvas(scene, "MapCanvas", 1)), bus, routes, map);
        MirrorsBuilder.Build(scene, routeCanvas, bus);
        foreach (var barrier in routes.Controller.Barrier) captions.Barriers.Add(barrier.Require<AnimationPlayer>());
        CabBuilder.Build(bus.Root, bus.Drive, bus.Door.Find("LeafFront")!).Fuel = routes.Hud.Fuel;
        bus.Root.Require<DrivingAssists>().Readout = SpeedDialBuilder.CruiseReadout(routeCanvas);
        var traffic = TrafficBuilder.Build(world, map.Traffic, bus.Root, [camera.Node, routes.Controller.cam!]);
        routes.Autopilot.Traffic = traffic;
        MapBuilder.ShowTraffic(maps, traffic);
        var score = ScoreHud.Build(hud, routeCanvas, bus, manager);
        routes.Autopilot.Indicators = score.Indicators;
        routes.Autopilot.Limits = score.Limits;
        score.Signals = new TrafficSignalLines(map.Traffic, () => traffic.Rules);
        score.People = new TrafficPeopleOnFoot(traffic);

        soundNode.Add(sound);
        managerNode.Add(manager);
    }
}
