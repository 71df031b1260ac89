using System.Numerics;
using SchoolBus.Level;
using SchoolBus.Platform;
using SchoolBus.Scenes.Bus;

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
        var map = CityMap.Build(world);

        var bus = BusRig.Build(world);
        var horn = bus.Root.AddChild("Horn");
        horn.LocalPosition = new Vector3(0, 1.2f, 5.5f);
        horn.Add(new AudioEmitter());

        var camera = ChaseCameraRig.Build(scene);
        camera.View.Background = CityMap.SkyColor;
        camera.Audio.Loop = SoundBank.Music;
        camera.Audio.LoopVolume = 0.25f;
        camera.Audio.Channel = AudioChannel.Music;

        var canvas = UiKit.Canvas(scene, "Canvas");
        var controls = DriveControlsRig.Build(canvas);
        CityPanelsExtras.BuildUnderHud(canvas);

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
        CityPanelsExtras.Build(scene, hud, controls);

        // the route's screen sits under the level's panels; its fade covers everything
        var routeCanvas = UiKit.Canvas(scene, "RouteCanvas", -1);
        var fadeCanvas = UiKit.Canvas(scene, "FadeCanvas", 100);
        var routes = CityRoutes.Build(world, map, bus, camera, routeCanvas, fadeCanvas, hud.UI_Hide);
        manager.Levels = routes.Levels.ToList();
        routes.Autopilot.Manager = manager;
        SpeedDialBuilder.Build(routeCanvas, bus.Drive);
        var traffic = TrafficBuilder.Build(world, map.Traffic, bus.Root, [camera.Node, routes.Controller.cam!]);
        routes.Autopilot.Traffic = traffic;

        soundNode.Add(sound);
        managerNode.Add(manager);
    }
}
