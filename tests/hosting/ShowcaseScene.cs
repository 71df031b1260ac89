using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Scenes;

namespace SchoolBus.Tests.Hosting;

/// <summary>
/// A small scene that exercises what the hosts draw and run: lit boxes on a lawn, a turning block,
/// a mesh large enough to be split, a sprite in the world, and UI with text, fills and a button.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    public static void Register(SceneDirector scenes) => scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        var world = scene.AddRoot("World");
        new MeshBuilder("lawn")
            .Ground(Vector3.Zero, 80, 80, Color.Rgb(92, 160, 80))
            .Ground(new Vector3(0, 0.01f, 0), 8, 80, Color.Rgb(70, 72, 80))
            .Attach(world, "Lawn");
        new MeshBuilder("boxes")
            .Box(new Vector3(-6, 1, 8), new Vector3(2, 2, 2), Color.Rgb(220, 70, 60))
            .Box(new Vector3(6, 1.5f, 10), new Vector3(3, 3, 3), Color.Rgb(60, 110, 220), yawDegrees: 30)
            .Box(new Vector3(0, 0.75f, 16), new Vector3(6, 1.5f, 2.5f), Color.Rgb(255, 196, 37), top: Color.Rgb(255, 240, 200))
            .Cylinder(new Vector3(-9, 2, 18), 0.4f, 4, Color.Rgb(120, 84, 50))
            .Cone(new Vector3(-9, 3, 18), 1.8f, 4, Color.Rgb(40, 130, 60))
            .Attach(world, "Boxes");

        var spinner = new MeshBuilder("spinner").Box(Vector3.Zero, new Vector3(1.5f, 1.5f, 1.5f), Color.Rgb(180, 90, 200)).Attach(world, "Spinner");
        spinner.LocalPosition = new Vector3(2, 3, 8);
        var turn = spinner.Add(new Turntable { DegreesPerSecond = 45 });

        var wall = new MeshBuilder("wall");
        for (int i = 0; i < 3000; i++)
            wall.Box(new Vector3(-30 + i % 60, 0.2f + i / 60 * 0.4f, 40), new Vector3(0.9f, 0.35f, 0.9f), (i + i / 60) % 2 == 0 ? Color.Rgb(200, 200, 210) : Color.Rgb(150, 80, 60));
        wall.Attach(world, "Wall");

        var checker = Checker(32, Color.Rgb(255, 255, 255), Color.Rgb(40, 120, 210));
        var sign = world.AddChild("Sign");
        sign.LocalPosition = new Vector3(9, 0, 14);
        sign.LocalRotation = Euler.Yaw(-20);
        sign.Add(new SpriteView { Sprite = new Sprite(checker, 0, 0, 32, 32, new Vector2(0.5f, 0), 12) });

        var cameraNode = scene.AddRoot("Main Camera");
        cameraNode.LocalPosition = new Vector3(0, 6, -6);
        cameraNode.LocalRotation = Euler.ToQuaternion(18, 0, 0);
        cameraNode.Add(new ViewCamera { Depth = 1 });

        var canvas = UiKit.Canvas(scene, "Canvas");
        UiKit.Panel(canvas, "TitleBar", new Vector2(0.5f, 0), new Vector2(760, 86), UiKit.PanelColor, new Vector2(0, 20));
        UiKit.Text(canvas, "Title", "School Bus Driver: host check", 40, new Vector2(0.5f, 0), new Vector2(740, 86), new Vector2(0, 20), UiKit.AccentYellow, bold: true);
        var counter = UiKit.Text(canvas, "Counter", "Presses: 0", 28, new Vector2(0, 1), new Vector2(360, 60), new Vector2(30, -110), align: 0);
        var press = UiKit.Button(canvas, "PressButton", "Press me", new Vector2(0, 1), new Vector2(260, 80), UiKit.ButtonGreen, new Vector2(30, -30));
        var tally = canvas.AddChild("Tally").Add(new PressTally { Counter = counter, Labels = ["Presses: 0"] });
        press.Bind(tally.Count);
        press.Bind(turn.Faster, 2);

        var bar = UiKit.Panel(canvas, "FuelBack", new Vector2(1, 1), new Vector2(300, 34), UiKit.ButtonGray, new Vector2(-30, -40), rounding: 8);
        var fuel = UiKit.Panel(bar, "Fuel", new Vector2(0, 0.5f), new Vector2(300, 34), UiKit.AccentYellow, rounding: 8).Get<Picture>()!;
        fuel.Fill = FillStyle.Horizontal;
        fuel.FillAmount = 0.65f;
        var ring = UiKit.Panel(canvas, "Ring", new Vector2(1, 1), new Vector2(120, 120), UiKit.ButtonRed, new Vector2(-120, -100), rounding: 0).Get<Picture>()!;
        ring.Fill = FillStyle.Radial;
        ring.FillAmount = 0.7f;
        ring.Sprite = Sprite.Whole(checker);
        var icon = UiKit.Box(canvas, "Icon", new Vector2(1, 0), new Vector2(96, 96), new Vector2(-30, 30));
        icon.Add(new Picture { Sprite = Sprite.Whole(checker), Rounding = 22 });
        var window = UiKit.Box(canvas, "ClipWindow", new Vector2(0, 0.5f), new Vector2(300, 44), new Vector2(30, 110));
        window.Get<UiRect>()!.ClipsChildren = true;
        UiKit.Panel(window, "Strip", new Vector2(0, 0.5f), new Vector2(520, 44), UiKit.ButtonBlue, new Vector2(-60, 0), rounding: 22);
        UiKit.Text(window, "StripText", "cut off at the window's edge", 24, new Vector2(0, 0.5f), new Vector2(520, 44), new Vector2(-40, 0), align: 0);
        UiKit.Text(canvas, "Wrapped", "A longer line of text that wraps inside its box, centred, so that sizes and breaks can be judged.",
            24, new Vector2(0, 0.5f), new Vector2(300, 140), new Vector2(30, 0), Color.White, align: 0);
    }

    private static Texture Checker(int size, Color a, Color b)
    {
        var texture = new Texture(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var c = (x / 8 + y / 8) % 2 == 0 ? a : b;
                int i = (y * size + x) * 4;
                texture.Pixels[i] = (byte)(c.R * 255);
                texture.Pixels[i + 1] = (byte)(c.G * 255);
                texture.Pixels[i + 2] = (byte)(c.B * 255);
                texture.Pixels[i + 3] = 255;
            }
        return texture;
    }
}

/// <summary>Turns its node about the vertical axis.</summary>
public sealed class Turntable : Script
{
    public float DegreesPerSecond;

    public void Faster(int factor) => DegreesPerSecond *= factor;

    protected internal override void Frame() =>
        Node.LocalRotation = Euler.Yaw(DegreesPerSecond * Time.Delta) * Node.LocalRotation;
}

/// <summary>Counts presses of its button and shows the count.</summary>
public sealed class PressTally : Script
{
    public Label? Counter;
    public List<string> Labels = [];
    public int Presses;

    public void Count()
    {
        Presses++;
        Counter!.Text = "Presses: " + Presses.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Labels.Add(Counter.Text);
    }
}
