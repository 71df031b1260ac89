using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Platform.Settings;
using SchoolBus.Platform.Ui;

namespace SchoolBus.Level;

/// <summary>
/// The bus's side mirrors, and in the driver's seat the rear view too, shown while the player's
/// mirrors setting is on, in the chase and driver's views (the view from above sees behind anyway)
/// and while the bus is driven (a stop's own camera shows the doors instead). Each shown mirror takes
/// the first of its spots that lies on nothing else on the screen, as the HUD around it grows with the
/// UI scale and the on-screen controls come and go.
/// </summary>
public sealed class MirrorSet : Script
{
    public Node? Bus;
    public List<Node> Sides = new();
    public Node? Rear;

    /// <summary>Where each side mirror may sit, by the order of <see cref="Sides"/>, first choice first; a mirror without any stays put.</summary>
    public List<List<Vector2>> SideSpots = new();
    public List<Vector2> RearSpots = new();

    // room for every box of the HUD from the start, so no frame grows them
    private readonly List<UiBox> taken = new(256);
    private readonly List<Node> canvases = new(8), nodes = new(512);

    protected internal override void LateFrame()
    {
        var settings = Engine.Settings;
        bool driving = Bus?.Get<Body>() is { Kinematic: false };
        bool sides = settings.Mirrors && driving && settings.CameraView != CameraView.Top;
        for (int i = 0; i < Sides.Count; i++) Sides[i].Active = sides;
        if (Rear != null) Rear.Active = sides && settings.CameraView == CameraView.Driver;
        if (!sides) return;
        TakenBoxes();
        for (int i = 0; i < Sides.Count && i < SideSpots.Count; i++) Settle(Sides[i], SideSpots[i]);
        if (Rear is { ActiveSelf: true }) Settle(Rear, RearSpots);
    }

    /// <summary>The boxes of everything drawn now but the mirrors themselves.</summary>
    private void TakenBoxes()
    {
        taken.Clear();
        UiLayout.Canvases(Scene, canvases);
        for (int c = 0; c < canvases.Count; c++)
        {
            UiLayout.DrawOrder(canvases[c], nodes);
            for (int i = 0; i < nodes.Count; i++)
            {
                var node = nodes[i];
                if (node == Node)
                {
                    i = SkipSubtree(i);
                    continue;
                }
                if (!Drawn(node)) continue;
                var box = UiLayout.BoxOf(node);
                if (UiLayout.ClipOf(node) is { } clip) box = box.Intersect(clip);
                if (box.Width > 0 && box.Height > 0) taken.Add(box);
            }
        }
        nodes.Clear();
        canvases.Clear();
    }

    /// <summary>The index of the last node under the one at <paramref name="at"/> in draw order.</summary>
    private int SkipSubtree(int at)
    {
        int end = at;
        while (end + 1 < nodes.Count && nodes[end + 1].Parent?.IsWithin(Node) == true) end++;
        return end;
    }

    private static bool Drawn(Node node)
    {
        if (node.Get<UiRect>() is { Stretch: true }) return false;
        if (node.Get<Label>() is { Enabled: true, Text.Length: > 0 }) return true;
        return node.Get<Picture>() is { Enabled: true } picture && picture.Color.A > 0.01f;
    }

    private void Settle(Node mirror, List<Vector2> spots)
    {
        for (int s = 0; s < spots.Count; s++)
        {
            mirror.LocalPosition = new Vector3(spots[s].X, spots[s].Y, 0);
            if (IsClear(UiLayout.BoxOf(mirror))) return;
        }
    }

    private bool IsClear(UiBox box)
    {
        for (int i = 0; i < taken.Count; i++)
            if (taken[i].Intersect(box) is { Width: > 0, Height: > 0 }) return false;
        return true;
    }
}
