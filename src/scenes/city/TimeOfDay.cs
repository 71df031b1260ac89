using System.Numerics;
using SchoolBus.Platform;

namespace SchoolBus.Scenes.City;

/// <summary>
/// The light each level is played in, the same every time: morning for the first levels, then midday,
/// afternoon, and dusk for the last two, with lit windows and street lamps.
/// </summary>
public static class TimeOfDay
{
    public enum Hour
    {
        Morning,
        Midday,
        Afternoon,
        Dusk,
    }

    public static Hour Of(int levelNo) => levelNo switch
    {
        <= 2 => Hour.Morning,
        <= 4 => Hour.Midday,
        <= 6 => Hour.Afternoon,
        _ => Hour.Dusk,
    };

    public static Atmosphere For(int levelNo) => At(Of(levelNo));

    public static Atmosphere At(Hour hour) => hour switch
    {
        Hour.Morning => new Atmosphere
        {
            SunDirection = Vector3.Normalize(new Vector3(-0.75f, -0.6f, 0.3f)),
            SunColor = Color.Rgb(255, 232, 200),
            SunStrength = 0.6f,
            SkyLight = Color.Rgb(140, 152, 172),
            GroundLight = Color.Rgb(104, 98, 90),
            Zenith = Color.Rgb(92, 152, 222),
            Horizon = Color.Rgb(204, 224, 240),
            Cloudiness = 0.45f,
        },
        Hour.Midday => new Atmosphere
        {
            SunDirection = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.4f)),
            SunColor = Color.Rgb(255, 250, 238),
            SunStrength = 0.56f,
            SkyLight = Color.Rgb(146, 154, 168),
            GroundLight = Color.Rgb(108, 104, 96),
            Zenith = Color.Rgb(70, 136, 218),
            Horizon = Color.Rgb(178, 212, 242),
            Cloudiness = 0.35f,
        },
        Hour.Afternoon => new Atmosphere
        {
            SunDirection = Vector3.Normalize(new Vector3(0.6f, -0.62f, -0.45f)),
            SunColor = Color.Rgb(255, 228, 184),
            SunStrength = 0.6f,
            SkyLight = Color.Rgb(146, 146, 156),
            GroundLight = Color.Rgb(110, 100, 88),
            Zenith = Color.Rgb(88, 142, 212),
            Horizon = Color.Rgb(220, 218, 214),
            Cloudiness = 0.6f,
        },
        _ => new Atmosphere
        {
            SunDirection = Vector3.Normalize(new Vector3(0.8f, -0.26f, 0.3f)),
            SunColor = Color.Rgb(255, 160, 100),
            SunStrength = 0.5f,
            SkyLight = Color.Rgb(118, 114, 146),
            GroundLight = Color.Rgb(92, 76, 70),
            Zenith = Color.Rgb(48, 66, 128),
            Horizon = Color.Rgb(246, 164, 116),
            Dusk = 0.85f,
            Cloudiness = 0.5f,
        },
    };
}
