using System.Numerics;

namespace SchoolBus.Platform.Parts;

/// <summary>
/// A UI node that shows the world as seen from another eye, drawn small into a picture of its own: a
/// minimap seen from above, a mirror. The view looks along the eye node's forward (+Z) with its up
/// (+Y) at the top of the picture.
/// </summary>
public sealed class WorldInset : Part
{
    public bool Enabled { get; set; } = true;

    /// <summary>The node the view is seen from; with none, the inset draws nothing.</summary>
    public Node? Eye { get; set; }

    /// <summary>Seen without perspective, as a map is: <see cref="Span"/> metres from the picture's top to its bottom.</summary>
    public bool Orthographic { get; set; }
    public float Span { get; set; } = 100f;

    /// <summary>Vertical field of view in degrees, for a view with perspective.</summary>
    public float FieldOfView { get; set; } = 40f;
    public float Near { get; set; } = 0.5f;
    public float Far { get; set; } = 300f;

    /// <summary>The picture's height in pixels, whatever size it is shown at: low, as it is small on screen and costs a pass of the world.</summary>
    public int PixelHeight { get; set; } = 180;

    /// <summary>Flipped left to right, as a mirror shows the world.</summary>
    public bool Mirrored { get; set; }

    public Color Background { get; set; } = Color.Rgb(150, 200, 240);

    /// <summary>
    /// What never moves (the city's merged streets and buildings): a view from straight above shows only
    /// what is under this node, drawn once into a <see cref="MapSheet"/> and cut from it as the eye moves,
    /// instead of drawing the world again every few frames.
    /// </summary>
    public Node? Still { get; set; }

    /// <summary>The ground (x, z) the plan of <see cref="Still"/> takes in; beyond it the map shows its background. Without it, no plan is drawn.</summary>
    public (Vector2 Min, Vector2 Max)? PlanArea { get; set; }

    /// <summary>Frames between two redrawings; a map that moves slowly can be drawn every other frame.</summary>
    public int Every { get; set; } = 1;

    public bool IsLive => Enabled && IsAttached && Node.ActiveInTree && Eye != null;
}
