namespace SchoolBus.Platform.Settings;

/// <summary>How much the window spends on the picture: Low is the plainest and cheapest, High the richest.</summary>
public enum GraphicsPreset
{
    Low,
    Medium,
    High,
}

/// <summary>
/// The picture's preset and the render scale the 3D world is drawn at (the UI is always drawn at full
/// size). Unset until the window has measured the machine and picked both; a value the settings file
/// could not use is unset again, so the next start measures afresh.
/// </summary>
public sealed class GraphicsSettings
{
    public const int MinScale = 50, MaxScale = 100, ScaleStep = 10;

    private int? scale;

    public GraphicsPreset? Preset { get; set; }

    /// <summary>Per cent of the window's pixels the world is drawn with, 50–100; set out of range it is held in it.</summary>
    public int? RenderScale
    {
        get => scale;
        set => scale = value is { } v ? Math.Clamp(v, MinScale, MaxScale) : null;
    }

    /// <summary>Both values are set, by the player or by a measurement.</summary>
    public bool IsChosen => Preset.HasValue && RenderScale.HasValue;

    /// <summary>What is drawn now: the chosen values, or Medium at full scale until a measurement picks.</summary>
    public GraphicsPreset ShownPreset => Preset ?? GraphicsPreset.Medium;

    public int ShownScale => RenderScale ?? TrialScale ?? MaxScale;

    /// <summary>A scale drawn for a moment while the machine is measured, until one is set; never saved.</summary>
    public int? TrialScale { get; set; }

    /// <summary>
    /// The player's choice of one value (the other left as given by null): the other is then fixed as
    /// it is shown, so a later measurement changes neither.
    /// </summary>
    public void Choose(GraphicsPreset? preset, int? renderScale)
    {
        // a scale on trial is the measurement's, not what the player sees once it is done
        FillIn(ShownPreset, RenderScale ?? MaxScale);
        if (preset is { } p) Preset = p;
        if (renderScale is { } s) RenderScale = s;
    }

    /// <summary>The measured defaults: fills what is unset and leaves what the player chose.</summary>
    public void FillIn(GraphicsPreset preset, int renderScale)
    {
        Preset ??= preset;
        RenderScale ??= renderScale;
    }
}

/// <summary>
/// Picks the preset and render scale for a machine from what a frame of the opening screen took at
/// Medium and full scale, and at <see cref="ProbeScale"/>: the richest that should keep a level's frames
/// inside the budget. The second time tells how much of a frame goes with its pixels: on a graphics
/// card nearly all of it, on a software renderer little (the corners and the draws cost the same at any
/// scale, and scaling the picture up costs more), where fewer pixels would only blur the picture.
/// </summary>
public static class GraphicsPick
{
    /// <summary>The frame time a pick aims to keep a level under, leaving room for a busy moment.</summary>
    public const double BudgetMs = 12;

    /// <summary>A level's frame costs about this much more than the opening screen's.</summary>
    public const double LevelOverMenu = 1.6;

    /// <summary>High costs about this much more than Medium, Low this much less.</summary>
    public const double HighOverMedium = 1.6, LowOverMedium = 0.85;

    /// <summary>The render scale the opening frames are timed at a second time.</summary>
    public const int ProbeScale = 70;

    /// <summary>What the smallest scale must save of a frame to be worth its blur, where even it misses the budget.</summary>
    public const double WorthBlurring = 0.1;

    /// <param name="menuFrameMs">The opening screen's frame at Medium and full scale.</param>
    /// <param name="menuFrameMsAtProbeScale">The same at <see cref="ProbeScale"/>; unmeasured (NaN), all of a frame is taken to go with its pixels.</param>
    public static (GraphicsPreset Preset, int Scale) From(double menuFrameMs, double menuFrameMsAtProbeScale = double.NaN)
    {
        if (!double.IsFinite(menuFrameMs) || menuFrameMs <= 0) return (GraphicsPreset.Medium, GraphicsSettings.MaxScale);
        double level = menuFrameMs * LevelOverMenu;
        if (level * HighOverMedium <= BudgetMs) return (GraphicsPreset.High, GraphicsSettings.MaxScale);
        if (level <= BudgetMs) return (GraphicsPreset.Medium, GraphicsSettings.MaxScale);
        double share = PixelShare(menuFrameMs, menuFrameMsAtProbeScale);
        int medium = ScaleFor(level, share);
        if (medium >= 70) return (GraphicsPreset.Medium, medium);
        int low = ScaleFor(level * LowOverMedium, share);
        if (low > 0) return (GraphicsPreset.Low, low);
        float least = GraphicsSettings.MinScale / 100f;
        return (GraphicsPreset.Low, share * (1 - least * least) >= WorthBlurring ? GraphicsSettings.MinScale : GraphicsSettings.MaxScale);
    }

    /// <summary>The share of a full-scale frame that shrinks with the square of the scale, from the two timings.</summary>
    private static double PixelShare(double full, double atProbe)
    {
        if (!double.IsFinite(atProbe) || atProbe <= 0) return 1;
        double p = ProbeScale / 100.0;
        return Math.Clamp((full - atProbe) / (full * (1 - p * p)), 0, 1);
    }

    /// <summary>The largest scale step at which a frame of <paramref name="frameMs"/> at full scale fits the budget, or 0.</summary>
    private static int ScaleFor(double frameMs, double pixelShare)
    {
        for (int scale = GraphicsSettings.MaxScale; scale >= GraphicsSettings.MinScale; scale -= GraphicsSettings.ScaleStep)
        {
            double f = scale / 100.0;
            if (frameMs * (1 - pixelShare * (1 - f * f)) <= BudgetMs + 1e-9) return scale;
        }
        return 0;
    }
}
