using PColor = SchoolBus.Platform.Parts.Color;
using RColor = Raylib_cs.Color;

namespace SchoolBus.Desktop.Render;

/// <summary>The game's 0..1 colours as Raylib's bytes.</summary>
public static class ColorBytes
{
    public static byte Channel(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);

    public static RColor ToRaylib(this PColor c) => new(Channel(c.R), Channel(c.G), Channel(c.B), Channel(c.A));
}
