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

    /// <summary>One step of <see cref="ScaleStep"/> up or down, held in range.</summary>
    public void StepScale(int steps) => RenderScale = (ShownScale + steps * ScaleStep) / ScaleStep * ScaleStep;

    /// <summary>The measured defaults: fills what is unset and leaves what the player chose.</summary>
    public void FillIn(GraphicsPreset preset, int renderScale)
    {
        Preset ??= preset;
        RenderScale ??= renderScale;
    }
}
