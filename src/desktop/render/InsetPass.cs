using Raylib_cs;
using SchoolBus.Platform;

namespace SchoolBus.Desktop.Render;

/// <summary>
/// Draws the scene's world insets (minimap, mirrors) each into a small texture of its own before the
/// frame, from its own eye; the UI then shows the texture in the inset's box. A texture is kept for as
/// long as its inset is live and drawn again every <see cref="WorldInset.Every"/> frames; insets drawn
/// every few frames take turns by size, so each frame draws about as much as the next.
/// </summary>
public sealed class InsetPass : IDisposable
{
    private readonly Dictionary<WorldInset, RenderTexture2D> targets = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<WorldInset, int> turns = new(ReferenceEqualityComparer.Instance);
    private readonly List<WorldInset> live = new();
    private readonly List<WorldInset> gone = new();
    private readonly List<Node> nodes = new();
    private readonly List<Node> canvases = new();
    private long frame;

    /// <summary>Insets drawn in the last frame (the benchmark counts them).</summary>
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
            Raylib.BeginTextureMode(target);
            world.DrawInset(scene!, inset, width, height);
            Raylib.EndTextureMode();
            DrawnLastFrame++;
        }
        DropGone();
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
        turns.Clear();
    }
}
