using System.Numerics;
using Raylib_cs;
using SchoolBus.Platform;

namespace SchoolBus.Desktop.Render;

/// <summary>
/// Draws the scene's world insets (minimap, mirrors) each into a small texture of its own before the
/// frame, from its own eye; the UI then shows the texture in the inset's box. A texture is kept for as
/// long as its inset is live and drawn again every <see cref="WorldInset.Every"/> frames; insets drawn
/// every few frames take turns by size, so each frame draws about as much as the next. A map of what
/// stands still (<see cref="WorldInset.Still"/>) is cut each frame from a plan drawn once for the scene.
/// </summary>
public sealed class InsetPass : IDisposable
{
    private readonly Dictionary<WorldInset, RenderTexture2D> targets = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<WorldInset, int> turns = new(ReferenceEqualityComparer.Instance);
    private readonly List<WorldInset> live = new();
    private readonly List<WorldInset> gone = new();
    private readonly List<Node> nodes = new();
    private readonly List<Node> canvases = new();
    private readonly Dictionary<Node, Plan> plans = new(ReferenceEqualityComparer.Instance);
    private readonly List<Node> stale = new();
    private long frame;

    /// <summary>Plans larger than this on a side are drawn coarser: the whole city fits well inside.</summary>
    private const int PlanMostPixels = 2048;

    private sealed record Plan(MapSheet Sheet, Texture2D Picture);

    /// <summary>Passes of the world drawn for insets in the last frame (the benchmark counts them); a cut from a plan is none.</summary>
    public int DrawnLastFrame { get; private set; }

    public void Render(Scene? scene, WorldRenderer world)
    {
        frame++;
        DrawnLastFrame = 0;
        live.Clear();
        if (scene != null) Collect(scene);
        for (int i = 0; i < live.Count; i++)
        {
            var inset = live[i];
            var box = UiLayout.BoxOf(inset.Node);
            if (box.Width < 1 || box.Height < 1) continue;
            int height = Math.Max(16, inset.PixelHeight);
            int width = Math.Max(16, (int)MathF.Round(height * box.Width / box.Height));
            bool fresh = !targets.TryGetValue(inset, out var target) || target.Texture.Width != width || target.Texture.Height != height;
            if (fresh)
            {
                if (targets.TryGetValue(inset, out var old)) Raylib.UnloadRenderTexture(old);
                target = Raylib.LoadRenderTexture(width, height);
                Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
                targets[inset] = target;
            }
            // insets drawn every few frames take turns, so no one frame draws them all
            if (!fresh && (frame + TurnOf(inset)) % Math.Max(1, inset.Every) != 0) continue;
            if (inset is { Still: { } still, PlanArea: { } area, Orthographic: true })
            {
                var plan = PlanOf(scene!, still, area, height / inset.Span, inset.Background, world);
                Raylib.BeginTextureMode(target);
                DrawCut(inset, plan, width, height);
                Raylib.EndTextureMode();
                continue;
            }
            Raylib.BeginTextureMode(target);
            world.DrawInset(scene!, inset, width, height);
            Raylib.EndTextureMode();
            DrawnLastFrame++;
        }
        DropGone();
        DropStalePlans(scene);
    }

    /// <summary>The plan of what is under <paramref name="still"/>, drawn now if there is none as fine as asked for.</summary>
    private Plan PlanOf(Scene scene, Node still, (Vector2 Min, Vector2 Max) area, float pixelsPerMetre, Platform.Parts.Color ground, WorldRenderer world)
    {
        plans.TryGetValue(still, out var plan);
        // the finest any of its maps asks for, so the minimap and the full map share one plan
        var sheet = MapSheet.Covering(area.Min, area.Max, MathF.Max(pixelsPerMetre, plan?.Sheet.PixelsPerMetre ?? 0), PlanMostPixels);
        if (plan != null && plan.Sheet == sheet) return plan;
        if (plan != null) Raylib.UnloadTexture(plan.Picture);
        var target = Raylib.LoadRenderTexture(sheet.Width, sheet.Height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.BeginTextureMode(target);
        world.DrawSheet(scene, still, sheet, ground);
        Raylib.EndTextureMode();
        // the picture is kept and the frame buffer let go, with the depth buffer it was drawn with
        Rlgl.UnloadFramebuffer(target.Id);
        plans[still] = plan = new Plan(sheet, target.Texture);
        return plan;
    }

    /// <summary>The part of the plan under the inset's eye, turned as the eye is, over the inset's ground colour.</summary>
    private static void DrawCut(WorldInset inset, Plan plan, int width, int height)
    {
        var eye = inset.Eye!;
        var up = Vector3.Transform(Vector3.UnitY, eye.Rotation);
        up = new Vector3(up.X, 0, up.Z);
        up = up.LengthSquared() > 1e-8f ? Vector3.Normalize(up) : Vector3.UnitZ;
        var cut = plan.Sheet.Cut(eye.Position, up, inset.Span, new Vector2(width, height));
        Raylib.ClearBackground(inset.Background.ToRaylib());
        var texture = plan.Picture;
        // stored bottom row first, as drawn into a render texture
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height),
            new Rectangle(cut.Position.X, cut.Position.Y, cut.Size.X, cut.Size.Y), cut.Origin, cut.Degrees, Raylib_cs.Color.White);
    }

    /// <summary>Plans of nodes no longer in the scene drawn: a new level builds its own city.</summary>
    private void DropStalePlans(Scene? scene)
    {
        stale.Clear();
        foreach (var node in plans.Keys)
            if (scene == null || node.Scene != scene) stale.Add(node);
        foreach (var node in stale)
        {
            Raylib.UnloadTexture(plans[node].Picture);
            plans.Remove(node);
        }
    }

    /// <summary>
    /// The frame of each round an inset is drawn in: the turn with the fewest pixels to draw so far
    /// among the insets drawn as often. A map twice a mirror's size then has a turn to itself.
    /// </summary>
    private int TurnOf(WorldInset inset)
    {
        if (turns.TryGetValue(inset, out int turn)) return turn;
        int every = Math.Max(1, inset.Every);
        Span<long> load = stackalloc long[Math.Min(every, 16)];
        foreach (var (other, otherTurn) in turns)
            if (other.Every == inset.Every && targets.TryGetValue(other, out var t) && otherTurn < load.Length)
                load[otherTurn] += t.Texture.Width * t.Texture.Height;
        turn = 0;
        for (int k = 1; k < load.Length; k++)
            if (load[k] < load[turn]) turn = k;
        turns[inset] = turn;
        return turn;
    }

    /// <summary>The picture drawn for an inset, if it has one.</summary>
    public Texture2D? TextureOf(WorldInset inset) => targets.TryGetValue(inset, out var t) ? t.Texture : null;

    private void Collect(Scene scene)
    {
        // the canvases' nodes only: insets are UI
        UiLayout.Canvases(scene, canvases);
        foreach (var canvas in canvases)
        {
            UiLayout.DrawOrder(canvas, nodes);
            for (int i = 0; i < nodes.Count; i++)
                if (nodes[i].Get<WorldInset>() is { IsLive: true } inset) live.Add(inset);
        }
        nodes.Clear();
        canvases.Clear();
    }

    private void DropGone()
    {
        gone.Clear();
        foreach (var inset in targets.Keys)
            if (!live.Contains(inset)) gone.Add(inset);
        foreach (var inset in gone)
        {
            Raylib.UnloadRenderTexture(targets[inset]);
            targets.Remove(inset);
            turns.Remove(inset);
        }
    }

    public void Dispose()
    {
        foreach (var target in targets.Values) Raylib.UnloadRenderTexture(target);
        targets.Clear();
        foreach (var plan in plans.Values) Raylib.UnloadTexture(plan.Picture);
        plans.Clear();
        turns.Clear();
    }
}
