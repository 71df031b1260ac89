using System.Numerics;
using Raylib_cs;
using SchoolBus.Platform;
using PColor = SchoolBus.Platform.Parts.Color;
using RColor = Raylib_cs.Color;

namespace SchoolBus.Desktop.Render;

/// <summary>
/// Draws the scene's UI over the world: canvases by sort order, each in drawing order, boxes scaled
/// from the 1280×720 reference to the drawing area. Buttons brighten under the pointer and darken and
/// shrink while held.
/// </summary>
public sealed class UiRenderer(GpuTextures textures, FontSet fonts, InsetPass insets)
{
    private const float HeldShrink = 0.94f;
    private const int RadialSegments = 72;
    // made once: sorting without a comparison makes one at every sort in the native build
    private static readonly Comparison<float> Ascending = static (a, b) => a.CompareTo(b);

    private readonly TextLayout layout = new(fonts.Faces);
    private readonly List<Node> canvases = new();
    private readonly List<Node> nodes = new();

    public void Draw(Scene scene, float scale)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        UiBox? clipping = null;
        UiLayout.Canvases(scene, canvases);
        foreach (var canvas in canvases)
        {
            UiLayout.DrawOrder(canvas, nodes);
            foreach (var node in nodes)
            {
                var picture = node.Get<Picture>();
                var label = node.Get<Label>();
                var inset = node.Get<WorldInset>();
                if (picture is not { Enabled: true } && label is not { Enabled: true } && inset == null) continue;
                var clip = UiLayout.ClipOf(node);
                if (clip != clipping)
                {
                    Clip(clip, scale);
                    clipping = clip;
                }
                var box = UiLayout.BoxOf(node);
                float shrink = 1;
                if (HeldButtonAbove(node) is { } held)
                {
                    var c = UiLayout.BoxOf(held.Node).Center;
                    box = new UiBox(c.X + (box.X - c.X) * HeldShrink, c.Y + (box.Y - c.Y) * HeldShrink, box.Width * HeldShrink, box.Height * HeldShrink);
                    shrink = HeldShrink;
                }
                var rect = new Rectangle(box.X * scale, box.Y * scale, box.Width * scale, box.Height * scale);
                // at the player's UI scale, or inside a panel fitted to the screen, roundings and text follow the box
                float fitted = UiLayout.ScaleOf(node);
                if (picture is { Enabled: true }) DrawPicture(picture, rect, Feedback(node, picture.Color), scale * fitted);
                if (inset is { IsLive: true }) DrawInset(inset, rect);
                if (label is { Enabled: true } && label.Text.Length > 0) DrawLabel(scene.Engine.Texts.Shown(label), label, box, rect, scale, shrink * fitted);
            }
        }
        if (clipping != null) Raylib.EndScissorMode();
        if (scene.Engine.Services.Focus.Showing is { IsAttached: true } focused && focused.Node.ActiveInTree) DrawFocusRing(focused.Node, scale);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The keyboard and gamepad focus: a white ring a little outside the button, edged dark so it reads
    /// on a pale sky and a dark panel alike.
    /// </summary>
    private static void DrawFocusRing(Node button, float scale)
    {
        const float gap = 5, ring = 5, edge = 2;
        var box = UiLayout.BoxOf(button);
        float rounding = (button.Get<Picture>()?.Rounding ?? 0) + gap;
        foreach (var (outset, thickness, color) in (ReadOnlySpan<(float, float, RColor)>)
            [(gap + ring, edge, new RColor(10, 14, 24, 220)), (gap, ring, RColor.White), (gap - edge, edge, new RColor(10, 14, 24, 220))])
        {
            var rect = new Rectangle((box.X - outset) * scale, (box.Y - outset) * scale, (box.Width + 2 * outset) * scale, (box.Height + 2 * outset) * scale);
            float radius = Math.Min((rounding + outset - gap) * scale, MathF.Min(rect.Width, rect.Height) / 2);
            float roundness = Math.Clamp(2 * radius / MathF.Min(rect.Width, rect.Height), 0, 1);
            Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 12, MathF.Max(1, thickness * scale), color);
        }
    }

    private static void Clip(UiBox? clip, float scale)
    {
        Raylib.EndScissorMode();
        if (clip is not { } c) return;
        int left = (int)MathF.Floor(c.X * scale), top = (int)MathF.Floor(c.Y * scale);
        int right = (int)MathF.Ceiling((c.X + c.Width) * scale), bottom = (int)MathF.Ceiling((c.Y + c.Height) * scale);
        Raylib.BeginScissorMode(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    private static TapButton? HeldButtonAbove(Node node)
    {
        for (var n = node; n != null && n.Get<UiCanvas>() == null; n = n.Parent)
            if (n.Get<TapButton>() is { IsHeld: true, Interactable: true } button) return button;
        return null;
    }

    private static PColor Feedback(Node node, PColor color)
    {
        if (node.Get<TapButton>() is not { Interactable: true } button) return color;
        if (button.IsHeld) return color.Scaled(0.78f);
        if (button.IsHovered) return new PColor(color.R + (1 - color.R) * 0.2f, color.G + (1 - color.G) * 0.2f, color.B + (1 - color.B) * 0.2f, color.A);
        return color;
    }

    private void DrawPicture(Picture picture, Rectangle rect, PColor color, float scale)
    {
        float fill = picture.Fill == FillStyle.None ? 1 : picture.FillAmount;
        if (fill <= 0 || color.A <= 0) return;
        var tint = color.ToRaylib();
        var sprite = picture.Sprite;
        Texture2D? texture = sprite == null ? null : textures.Get(sprite.Texture);
        var source = sprite == null || texture == null
            ? new Rectangle(0, 0, 1, 1)
            : new Rectangle(sprite.X, sprite.Y, sprite.Width, sprite.Height);

        if (picture.Fill == FillStyle.Radial && fill < 1)
        {
            bool round = picture.Rounding * scale >= MathF.Min(rect.Width, rect.Height) / 2 - 0.5f;
            DrawRadial(texture ?? GpuTextures.White, source, rect, fill, tint, round);
            return;
        }
        if (picture.Fill == FillStyle.Horizontal)
        {
            rect.Width *= fill;
            source.Width *= fill;
        }
        else if (picture.Fill == FillStyle.Vertical)
        {
            // fills from the bottom up
            rect.Y += rect.Height * (1 - fill);
            rect.Height *= fill;
            source.Y += source.Height * (1 - fill);
            source.Height *= fill;
        }
        float radius = Math.Min(picture.Rounding * scale, MathF.Min(rect.Width, rect.Height) / 2);
        float shortSide = MathF.Min(rect.Width, rect.Height);
        if (texture is { } t)
        {
            if (radius > 0.5f) DrawRoundedTexture(t, source, rect, radius, tint);
            else Raylib.DrawTexturePro(t, source, rect, Vector2.Zero, 0, tint);
            return;
        }
        if (radius > 0.5f && shortSide > 1) Raylib.DrawRectangleRounded(rect, Math.Clamp(2 * radius / shortSide, 0, 1), 0, tint);
        else Raylib.DrawRectangleRec(rect, tint);
    }

    /// <summary>
    /// A pie of the picture, clockwise from the top, cut to the rectangle's edges, or to the inscribed
    /// ellipse when the picture is fully rounded (countdown rings).
    /// </summary>
    private static void DrawRadial(Texture2D texture, Rectangle source, Rectangle rect, float fill, RColor tint, bool round)
    {
        var centre = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        float end = fill * MathF.Tau;
        // on the stack: rings are drawn every frame
        Span<float> angles = stackalloc float[RadialSegments + 5];
        int count = 0;
        for (int i = 0; i <= RadialSegments; i++) angles[count++] = end * i / RadialSegments;
        if (!round)
        {
            float a = MathF.Atan2(rect.Width, rect.Height);
            foreach (float corner in (ReadOnlySpan<float>)[a, MathF.PI - a, MathF.PI + a, MathF.Tau - a])
                if (corner < end) angles[count++] = corner;
        }
        angles = angles[..count];
        angles.Sort(Ascending);
        // after Begin: starting a batch of triangles resets the batch's texture
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i + 1 < angles.Length; i++)
        {
            if (angles[i + 1] - angles[i] < 1e-5f) continue;
            Vertex(texture, source, rect, centre);
            Vertex(texture, source, rect, round ? Rim(rect, centre, angles[i]) : Edge(rect, centre, angles[i]));
            Vertex(texture, source, rect, round ? Rim(rect, centre, angles[i + 1]) : Edge(rect, centre, angles[i + 1]));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Vector2 Edge(Rectangle rect, Vector2 centre, float angle)
    {
        var dir = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        float tx = MathF.Abs(dir.X) < 1e-6f ? float.MaxValue : rect.Width / 2 / MathF.Abs(dir.X);
        float ty = MathF.Abs(dir.Y) < 1e-6f ? float.MaxValue : rect.Height / 2 / MathF.Abs(dir.Y);
        return centre + dir * MathF.Min(tx, ty);
    }

    /// <summary>A picture with rounded corners: a fan over the rounded outline, the texture laid over the box.</summary>
    private static void DrawRoundedTexture(Texture2D texture, Rectangle source, Rectangle rect, float radius, RColor tint)
    {
        const int perCorner = 8;
        var centre = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        // corner centres clockwise from the top right, each swept through its quarter
        Span<Vector2> corners =
        [
            new(rect.X + rect.Width - radius, rect.Y + radius), new(rect.X + rect.Width - radius, rect.Y + rect.Height - radius),
            new(rect.X + radius, rect.Y + rect.Height - radius), new(rect.X + radius, rect.Y + radius),
        ];
        Span<Vector2> outline = stackalloc Vector2[4 * (perCorner + 1)];
        int n = 0;
        for (int c = 0; c < 4; c++)
            for (int i = 0; i <= perCorner; i++)
            {
                float angle = (c + (float)i / perCorner) * MathF.PI / 2;
                outline[n++] = corners[c] + new Vector2(MathF.Sin(angle), -MathF.Cos(angle)) * radius;
            }
        // after Begin: starting a batch of triangles resets the batch's texture
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i < n; i++)
        {
            Vertex(texture, source, rect, centre);
            Vertex(texture, source, rect, outline[i]);
            Vertex(texture, source, rect, outline[(i + 1) % n]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Vector2 Rim(Rectangle rect, Vector2 centre, float angle) =>
        centre + new Vector2(MathF.Sin(angle) * rect.Width / 2, -MathF.Cos(angle) * rect.Height / 2);

    private static void Vertex(Texture2D texture, Rectangle source, Rectangle rect, Vector2 p)
    {
        float u = (source.X + (p.X - rect.X) / rect.Width * source.Width) / Math.Max(texture.Width, 1);
        float v = (source.Y + (p.Y - rect.Y) / rect.Height * source.Height) / Math.Max(texture.Height, 1);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>The inset's picture in its box: render textures are stored bottom row first, and a mirror's is flipped.</summary>
    private void DrawInset(WorldInset inset, Rectangle rect)
    {
        if (insets.TextureOf(inset) is not { } texture) return;
        float w = texture.Width, h = texture.Height;
        var source = new Rectangle(inset.Mirrored ? w : 0, 0, inset.Mirrored ? -w : w, -h);
        Raylib.DrawTexturePro(texture, source, rect, Vector2.Zero, 0, RColor.White);
    }

    /// <param name="grown">How much larger than at the reference size the box is drawn: below 1 while held, the player's UI scale.</param>
    private void DrawLabel(string text, Label label, UiBox box, Rectangle rect, float scale, float grown)
    {
        if (text.Length == 0 || label.Color.A <= 0) return;
        // lines break and shrink as they would at the reference size, so a text looks alike in every window
        var fitted = layout.Fit(text, label.Bold, label.FontSize, new Vector2(box.Width, box.Height) / grown, label.Wrap);
        // whole pixels, so the face is drawn at the size it was rasterised at
        float pixels = MathF.Round(fitted.Size * scale * grown);
        if (pixels < 1) return;
        var (font, spacing) = fonts.Pick(label.Bold, pixels, text);
        float lineHeight = pixels * TextFit.LineSpacing;
        float y = rect.Y + (rect.Height - TextFit.Height(fitted.Lines.Length, pixels)) / 2;
        var color = label.Color.ToRaylib();
        // a step down and right of the text, as much as its stroke is thick
        var drop = new Vector2(MathF.Max(1, MathF.Round(pixels / 14)));
        var shade = new RColor(0, 0, 0, (int)(170 * label.Color.A));
        foreach (var line in fitted.Lines)
        {
            float width = TextLayout.Width(font, line, pixels, spacing);
            float x = rect.X + (rect.Width - width) * Math.Clamp(label.Align, 0, 1);
            if (line.Length > 0 && label.Shadow) Raylib.DrawTextEx(font, line, TextLayout.Snap(new Vector2(x, y) + drop), pixels, spacing, shade);
            if (line.Length > 0) Raylib.DrawTextEx(font, line, TextLayout.Snap(new Vector2(x, y)), pixels, spacing, color);
            y += lineHeight;
        }
    }
}
