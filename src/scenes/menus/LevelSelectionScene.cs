using System.Globalization;
using System.Numerics;
using SchoolBus.Menus;
using SchoolBus.Platform;
using SchoolBus.Scenes.Classic;

namespace SchoolBus.Scenes.Menus;

/// <summary>
/// The level selection: eight level tiles over the street, the way back, an unlock control, Play once a
/// level is chosen, the loading screen and the no-video dialog. The top-left corner stays clear.
/// </summary>
public static class LevelSelectionScene
{
    private static readonly Vector2 TileSize = new(180, 190);

    /// <summary>The reference screen less the margin a fitted box keeps, so at 100 % nothing shrinks.</summary>
    private static readonly Vector2 ScreenRoom = new(UiCanvas.ReferenceWidth - 2 * UiLayout.FitMargin, UiCanvas.ReferenceHeight - 2 * UiLayout.FitMargin);
    private static readonly Color LockShade = Color.Rgb(24, 34, 52, 205);

    private static readonly Color TileInk = Color.Rgb(92, 56, 10);
    private static readonly Color Chosen = Color.Rgb(110, 230, 120);

    /// <summary>The lock shade over a yellow tile, for the holes of the padlock.</summary>
    private static readonly Color LockedWord = Color.Rgb(222, 226, 234);
    private static readonly Color LockShadeOnTile = Color.Rgb(68, 66, 56);

    public static void Build(Scene scene)
    {
        var camera = MenuBackdrop.Build(scene, degreesPerSecond: 3, startDegrees: 200);
        HouseAdsRig.Build(scene);
        var selection = scene.AddRoot("LevelSelection").Add(new LevelSelection { butsound = SoundBank.Click });

        var root = UiKit.Canvas(scene, "Canvas");
        PromoIconBuilder.Build(root, MenuLook.PromoCorner);
        // the screen's own layout fills the reference screen: it grows with the UI scale only as far as the window has room
        var canvas = UiKit.Box(root, "Screen", UiKit.Centre, ScreenRoom).AtUiScale();
        canvas.Require<UiRect>().FitsParent = true;
        MenuLook.ShadowedText(canvas, "Title", "SELECT LEVEL", 72, new Vector2(760, 90), new Vector2(0, 24), UiKit.AccentYellow);

        var grid = UiKit.Panel(canvas, "Levels", new Vector2(0.5f, 0f), new Vector2(880, 440), UiKit.PanelColor.WithAlpha(0.82f), new Vector2(0, 124), 26);
        selection.Level = Enumerable.Range(1, LevelSelection.LevelCount).Select(no => LevelTile(grid, selection, no)).ToArray();

        var back = UiKit.Button(canvas, "Back", "< BACK", new Vector2(0f, 1f), new Vector2(220, 84), UiKit.ButtonRed, new Vector2(40, -36), 34);
        back.AsBack().Bind(selection.sounds).Bind(selection.onBack);
        back.Node.Add(new AnimationPlayer()).Add(BackAnim());
        selection.Back = back.Node;

        var unlock = UiKit.Button(canvas, "UnlockNext", "", new Vector2(0.5f, 1f), new Vector2(420, 84), UiKit.ButtonBlue, new Vector2(0, -36));
        unlock.Bind(selection.sounds).Bind(selection.unLockNectLevel);
        MenuLook.FilmIcon(unlock.Node, new Vector2(0f, 0.5f), new Vector2(24, 0));
        UiKit.Text(unlock.Node, "Caption", "UNLOCK NEXT LEVEL", 30, new Vector2(1f, 0.5f), new Vector2(320, 60), new Vector2(-18, 0), bold: true);

        var play = UiKit.Button(canvas, "Play", "PLAY >", new Vector2(1f, 1f), new Vector2(260, 96), UiKit.ButtonGreen, new Vector2(-40, -30), 44);
        play.Bind(selection.sounds).Bind(selection.next);
        play.Node.Hide();
        selection.next_button = play.Node;

        selection.Loading = LoadingScreen(root);
        selection.novideoDialouge = NoVideoDialog(root, selection);
    }

    /// <summary>A level tile: child 0 is the lock shade, whose child 0 is the marker of the next level to unlock.</summary>
    private static Node LevelTile(Node grid, LevelSelection selection, int no)
    {
        int i = no - 1;
        var offset = new Vector2(-306 + (i % 4) * 204, -104 + (i / 4) * 212);
        string number = no.ToString(CultureInfo.InvariantCulture);
        var tile = UiKit.Panel(grid, "Level" + number, new Vector2(0.5f, 0.5f), TileSize, LevelSelection.Unselected, offset, 22);
        tile.Require<Picture>().Sprite = TileArt.LevelTile;
        // The number sits on the tile itself, under the lock shade, so a locked level's number dims.
        tile.Add(new Label { Text = number, FontSize = 92, Bold = true, Color = TileInk });
        tile.Add(new TapButton { IsDefault = no == 1 }).Bind(selection.OnLevelSelect, no);
        tile.Add(new TileDoubleClick { Selection = selection, No = no });
        // The tile's colour belongs to the selection, so hovering lifts it instead of tinting it.
        tile.Add(new HoverLift());

        // The shade lets taps through: the screen itself decides that a locked level ignores them.
        var shade = tile.AddChild("Lock");
        shade.Add(new UiRect { Stretch = true });
        shade.Add(new Picture { Color = LockShade, Rounding = 22, BlocksPointer = false });
        UnlockMarker(shade);
        MenuLook.Padlock(shade, new Vector2(0, 8), 1.1f, Color.Rgb(222, 226, 234), LockShadeOnTile);

        var word = UiKit.Text(tile, "Word", "LEVEL", 24, new Vector2(0.5f, 0f), new Vector2(160, 30), new Vector2(0, 10), TileInk, bold: true);
        tile.Add(new LockedInk { Word = word, Lock = shade, Open = TileInk, Locked = LockedWord });
        tile.Add(new SelectionFrame { Highlight = Frame(tile, "Chosen", Chosen, "PICKED", 100) });
        return tile;
    }

    private static void UnlockMarker(Node shade)
    {
        var marker = Frame(shade, "UnlockMarker", UiKit.AccentYellow, "NEXT", 86);
        marker.Hide();
    }

    /// <summary>A coloured frame around a tile with a tag on its top-right corner.</summary>
    private static Node Frame(Node parent, string name, Color color, string tagText, float tagWidth)
    {
        var frame = parent.AddChild(name);
        frame.Add(new UiRect { Stretch = true });
        const float bar = 7;
        MenuLook.Shape(frame, "FrameTop", new Vector2(0.5f, 0f), new Vector2(TileSize.X, bar), color, rounding: 3);
        MenuLook.Shape(frame, "FrameBottom", new Vector2(0.5f, 1f), new Vector2(TileSize.X, bar), color, rounding: 3);
        MenuLook.Shape(frame, "FrameLeft", new Vector2(0f, 0.5f), new Vector2(bar, TileSize.Y), color, rounding: 3);
        MenuLook.Shape(frame, "FrameRight", new Vector2(1f, 0.5f), new Vector2(bar, TileSize.Y), color, rounding: 3);
        var tag = MenuLook.Shape(frame, "Tag", new Vector2(1f, 0f), new Vector2(tagWidth, 34), color, new Vector2(16, -16), 12);
        UiKit.Text(tag, "Text", tagText, 22, new Vector2(0.5f, 0.5f), new Vector2(tagWidth, 34), color: UiKit.TextDark, bold: true);
        return frame;
    }

    private static AnimationClip BackAnim()
    {
        var clip = MenuLook.Pulse("BackAnim", 0.86f, 0.35f);
        clip.Add(TrackTarget.Position).At(0, 40, -36).At(0.35f, 40, -36).At(0.9f, -260, -36);
        return clip;
    }

    private static Node LoadingScreen(Node canvas)
    {
        var loading = canvas.AddChild("Loading");
        loading.Add(new UiRect { Stretch = true });
        loading.Add(new Picture { Color = Color.Rgb(20, 30, 48) });
        var body = UiKit.Box(loading, "Body", UiKit.Centre, ScreenRoom).AtUiScale();
        body.Require<UiRect>().FitsParent = true;
        BusDrawing.Draw(body, new Vector2(0.5f, 0.5f), new Vector2(0, -90), 1f);
        MenuLook.ShadowedText(body, "Text", "LOADING...", 60, new Vector2(700, 80), new Vector2(0, 470), Color.White);
        UiKit.Text(body, "Tip", "Drive to each stop and wait there while the children board.", 26,
            new Vector2(0.5f, 1f), new Vector2(900, 40), new Vector2(0, -58), Color.Rgb(190, 200, 215));

        var track = MenuLook.Shape(body, "BarTrack", new Vector2(0.5f, 0f), new Vector2(720, 40), Color.Rgb(8, 12, 20), new Vector2(0, 560), 20);
        var fill = MenuLook.Shape(track, "BarFill", new Vector2(0f, 0.5f), new Vector2(712, 32), UiKit.AccentYellow, new Vector2(4, 0), 16);
        var fillPicture = fill.Require<Picture>();
        fillPicture.Fill = FillStyle.Horizontal;
        fillPicture.FillAmount = 0;
        var percent = UiKit.Text(track, "Percent", "0%", 24, new Vector2(0.5f, 0.5f), new Vector2(200, 40), color: Color.White, bold: true);
        fill.Add(new LoadingProgress { Seconds = 10, Percent = percent });
        loading.Hide();
        return loading;
    }

    /// <summary>Nothing on this screen offers videos yet; the dialog is ready for when something does.</summary>
    private static Node NoVideoDialog(Node canvas, LevelSelection selection)
    {
        var dialog = UiKit.Dialog(canvas, "NoVideo", "No video right now", "Please try again in a moment.", new Vector2(600, 320));
        UiKit.Button(MenuLook.ChildNamed(dialog, "Body"), "Ok", "OK", new Vector2(0.5f, 1f), new Vector2(220, 84), UiKit.ButtonGreen, new Vector2(0, -34), 38)
            .AsBack().AsDefault().Bind(selection.sounds).Bind(selection.ok);
        dialog.Hide();
        return dialog;
    }
}
