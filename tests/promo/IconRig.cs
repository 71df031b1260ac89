using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Platform.HouseAd;
using SchoolBus.Promo;
using SchoolBus.Scenes;

namespace SchoolBus.Tests.Promo;

/// <summary>The promotion icon as the menus build it, on a canvas of its own, with services the test chooses.</summary>
public sealed class IconRig
{
    private IconRig(TestWorld world, MiniADdIcon_script script, float restX)
    {
        World = world;
        Script = script;
        RestX = restX;
    }

    public float RestX { get; }
    public TestWorld World { get; }
    public MiniADdIcon_script Script { get; }
    public Node Icon => Script.Node;
    public Picture IconPicture => Icon.Require<Picture>();
    public Picture NextPicture => Icon.Child(0).Require<Picture>();
    public IDataFolder Files => World.Services.Files;
    public double Real => World.Engine.Time.Real;

    public static string Entry(string id) => "http://games.test/icons/" + id + ".png";

    public static IconRig Build(IWebClient web, IReadOnlyList<string> entries, IRandomSource? random = null,
        bool android = false, IDataFolder? files = null, float iconWidth = PromoIconBuilder.IconSize, float restX = 0, IWorkQueue? work = null)
    {
        random ??= new CyclingRandom(0, 1, 2, 3);
        var services = new EngineServices
        {
            Log = new MemoryLog(),
            Links = new RecordingLinkOpener(),
            Web = web,
            Work = work ?? new InlineWork(),
            Files = files ?? new MemoryDataFolder(),
            Device = new DesktopDevice { IsAndroid = android },
            Random = random,
        };
        MiniADdIcon_script? script = null;
        var world = new TestWorld(s =>
        {
            s.AddRoot("HouseAds").Add(new HouseAds { Entries = entries });
            script = PromoIconBuilder.Build(UiKit.Canvas(s, "Canvas"), new UiBox(20, 20, 150, 150));
            script.Node.Require<UiRect>().Size = new Vector2(iconWidth, iconWidth);
            script.Node.LocalPosition = new Vector3(restX, 0, 0);
        }, fps: 100, services: services);
        if (web is ManualWebClient manual) manual.Clock = () => world.Engine.Time.Real;
        return new IconRig(world, script!, restX);
    }

    /// <summary>The colour of the picture the icon shows, or null while it shows none.</summary>
    public (byte R, byte G, byte B)? Shown =>
        Icon.ActiveInTree && IconPicture is { Enabled: true, Sprite: { } sprite } ? ColourOf(sprite.Texture) : null;

    public (byte R, byte G, byte B)? Waiting => NextPicture.Sprite is { } sprite ? ColourOf(sprite.Texture) : null;

    private static (byte, byte, byte) ColourOf(Texture t) => (t.Pixels[0], t.Pixels[1], t.Pixels[2]);

    /// <summary>Taps the icon; the link it opened, or null.</summary>
    public string? Tap()
    {
        var opened = World.Links.Opened;
        int before = opened.Count;
        Icon.Require<TapButton>().Press();
        return opened.Count > before ? opened[^1] : null;
    }

    public Node Cross => Icon.Find("Cross")!;

    public void PressCross() => Cross.Require<TapButton>().Press();

    /// <summary>Steps frames until the real clock reads <paramref name="seconds"/> (within half a frame).</summary>
    public void StepTo(double seconds)
    {
        while (Real < seconds - World.FrameTime / 2) World.Frames(1);
    }

    /// <summary>
    /// Steps to <paramref name="until"/>, noting each time the icon leaves its resting place and each time it
    /// returns. A slide shows as a departure one frame after it began.
    /// </summary>
    public (List<double> Departures, List<double> Returns) Watch(double until)
    {
        var departures = new List<double>();
        var returns = new List<double>();
        bool away = false;
        while (Real < until - World.FrameTime / 2)
        {
            World.Frames(1);
            bool nowAway = Math.Abs(Icon.LocalPosition.X - RestX) > 0.01f;
            if (nowAway && !away) departures.Add(Real);
            if (!nowAway && away) returns.Add(Real);
            away = nowAway;
        }
        return (departures, returns);
    }
}
