using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Route;
using SchoolBus.Scenes.Bus;
using SchoolBus.Traffic;

namespace SchoolBus.Scenes.City;

/// <summary>
/// The minimap in the top-right corner, under the pause button, and the full map its key opens over the
/// middle of the screen: each the streets seen from above, the route points still to come by their icons,
/// the bus and a dotted line to the next point.
/// </summary>
public static class MapBuilder
{
    private static readonly Color Frame = Color.Rgb(20, 26, 38, 235);
    private static readonly Color Ground = Color.Rgb(96, 150, 80);
    private static readonly Color Dot = Color.Rgb(255, 196, 37);
    private static readonly Color CarDot = Color.Rgb(236, 238, 244);
    private const float MiniSize = 180, FullSpan = 470;

    /// <summary>How far from the middle the plan of the streets reaches: the ring road and what either map shows beyond it.</summary>
    private const float PlanReach = CityLayout.Extent + 150;
    private static readonly Vector2 FullSize = new(880, 600);

    /// <summary>The full map's empty frame, built before the level's panels so they open over it.</summary>
    public static Node FullMapShell(Node canvas)
    {
        var root = canvas.AddChild("FullMap");
        root.Add(new UiRect { Stretch = true });
        var face = root.AddChild("Face");
        face.Add(new UiRect { Stretch = true });
        UiKit.Shade(face, "Shade", 0.5f).Require<Picture>().BlocksPointer = false;
        var body = UiKit.Panel(face, "Body", UiKit.Centre, FullSize + new Vector2(16, 64), Frame, rounding: 18);
        body.AtUiScale().Require<UiRect>().FitsParent = true;
        body.Require<Picture>().BlocksPointer = false;
        UiKit.Text(body, "Title", "MAP  \u2013  N closes it", 24, UiKit.Top, new Vector2(FullSize.X, 40), new Vector2(0, 8), UiKit.AccentYellow, bold: true);
        var view = UiKit.Box(body, "View", UiKit.Bottom, FullSize, new Vector2(0, -8));
        view.Require<UiRect>().ClipsChildren = true;
        face.Hide();
        return root;
    }

    /// <returns>The minimap's script and the full map's, to be shown the traffic once it is built.</returns>
    public static IReadOnlyList<RouteMap> Build(Scene scene, Node routeCanvas, Node fullMap, BusRig bus, CityRoutes routes, CityMap map)
    {
        // the minimap is a map, not text: it keeps its size at every UI scale, below where the pause button grows to
        var mini = UiKit.Box(routeCanvas, "Minimap", new Vector2(1, 0), new Vector2(MiniSize, MiniSize), new Vector2(-24, 172));
        var face = UiKit.Panel(mini, "Face", UiKit.Centre, new Vector2(MiniSize, MiniSize), Frame, rounding: 14);
        face.Require<Picture>().BlocksPointer = false;
        var view = UiKit.Box(face, "View", UiKit.Centre, new Vector2(MiniSize - 8, MiniSize - 8));
        view.Require<UiRect>().ClipsChildren = true;
        var minimap = Fill(scene, mini, face, view, "MinimapEye", bus, routes, map, followsBus: true, span: 170, dots: 14, pinSize: 24, carSize: 5);

        var fullView = fullMap.Find("Face/Body/View")!;
        var full = Fill(scene, fullMap, fullMap.Find("Face")!, fullView, "FullMapEye", bus, routes, map, followsBus: false, span: FullSpan, dots: 48, pinSize: 30, carSize: 4);
        return [minimap, full];
    }

    /// <summary>The traffic's cars, shown on each map by the dots put there for them.</summary>
    public static void ShowTraffic(IReadOnlyList<RouteMap> maps, IStreetMovers traffic)
    {
        foreach (var routeMap in maps) routeMap.Movers = traffic;
    }

    private static RouteMap Fill(Scene scene, Node owner, Node face, Node view, string eyeName, BusRig bus, CityRoutes routes, CityMap map,
        bool followsBus, float span, int dots, float pinSize, float carSize)
    {
        var eye = scene.AddRoot(eyeName);
        var inset = view.Add(new WorldInset
        {
            Eye = eye,
            Orthographic = true,
            Span = span,
            PixelHeight = followsBus ? 200 : 420,
            Background = Ground,
            // the streets and buildings, drawn once as a plan and cut from it every frame
            Still = map.Scenery.Count > 0 ? map.Scenery[0].Parent : null,
            PlanArea = (new Vector2(-PlanReach), new Vector2(PlanReach)),
        });
        var script = owner.Add(new RouteMap
        {
            Bus = bus.Root,
            Eye = eye,
            Inset = inset,
            Roads = map.Roads,
            Levels = routes.Markers,
            Face = face,
            FollowsBus = followsBus,
            Span = span,
            Height = followsBus ? 150 : 400,
        });
        // the cars first, so the route's dots and pins are drawn over them
        for (int i = 0; i < CarKinds.PoolCars; i++)
        {
            var car = UiKit.Panel(view, "Car" + (i + 1), UiKit.Centre, new Vector2(carSize, carSize), CarDot, rounding: 1);
            car.Require<Picture>().BlocksPointer = false;
            car.Hide();
            script.MoverDots.Add(car);
        }
        for (int i = 0; i < dots; i++)
        {
            var dot = UiKit.Panel(view, "Dot" + (i + 1), UiKit.Centre, new Vector2(6, 6), Dot, rounding: 3);
            dot.Require<Picture>().BlocksPointer = false;
            dot.Hide();
            script.Dots.Add(dot);
        }
        foreach (var (marker, kind) in routes.Kinds)
            script.Pins[marker] = Pin(view, "Pin " + marker.Name, RouteMarkers.GlyphOf(kind), RouteMarkers.ColourOf(kind), pinSize);
        var busPin = Pin(view, "BusPin", "\u2191", Color.White, pinSize);
        busPin.Show();
        script.BusPin = busPin;
        script.BusArrow = busPin.Find("Glyph")!.Require<Label>();
        return script;
    }

    /// <summary>A round dark backing with the icon in its colour on it, so it reads on grass and on roofs alike.</summary>
    private static Node Pin(Node view, string name, string glyph, Color colour, float size)
    {
        var pin = UiKit.Panel(view, name, UiKit.Centre, new Vector2(size, size), Color.Rgb(16, 20, 30, 220), rounding: size / 2);
        pin.Require<Picture>().BlocksPointer = false;
        var text = UiKit.Text(pin, "Glyph", glyph, size * 0.72f, UiKit.Centre, new Vector2(size, size), color: colour, bold: true);
        text.Wrap = false;
        pin.Hide();
        return pin;
    }
}
