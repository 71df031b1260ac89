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

    public int ShownScale => RenderScale ?? MaxScale;

    /// <summary>
    /// The player's choice of one value (the other left as given by null): the other is then fixed as
    /// it is shown, so a later measurement changes neither.
    /// </summary>
    public void Choose(GraphicsPreset? preset, int? renderScale)
    {
        FillIn(ShownPreset, ShownScale);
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
/// Medium and full scale: the richest that should keep a level's frames inside the budget.
/// </summary>
public static class GraphicsPick
{
    /// <summary>The frame time a pick aims to keep a level under, leaving room for a busy moment.</summary>
    public const double BudgetMs = 12;

    /// <summary>A level's frame costs about this much more than the opening screen's.</summary>
    public const double LevelOverMenu = 1.6;

    /// <summary>High costs about this much more than Medium, Low this much less.</summary>
    public const double HighOverMedium = 1.6, LowOverMedium = 0.85;

    public static (GraphicsPreset Preset, int Scale) From(double menuFrameMs)
    {
        if (!double.IsFinite(menuFrameMs) || menuFrameMs <= 0) return (GraphicsPreset.Medium, GraphicsSettings.MaxScale);
        double level = menuFrameMs * LevelOverMenu;
        if (level * HighOverMedium <= BudgetMs) return (GraphicsPreset.High, GraphicsSettings.MaxScale);
        if (level <= BudgetMs) return (GraphicsPreset.Medium, GraphicsSettings.MaxScale);
        // most of a frame goes with its pixels, which shrink with the square of the scale
        int medium = ScaleFor(level);
        if (medium >= 70) return (GraphicsPreset.Medium, medium);
        return (GraphicsPreset.Low, Math.Max(ScaleFor(level * LowOverMedium), GraphicsSettings.MinScale));
    }

    private static int ScaleFor(double frameMs)
    {
        double scale = 100 * Math.Sqrt(BudgetMs / frameMs);
        int stepped = (int)(scale / GraphicsSettings.ScaleStep) * GraphicsSettings.ScaleStep;
        return Math.Clamp(stepped, GraphicsSettings.MinScale, GraphicsSettings.MaxScale);
    }
}
