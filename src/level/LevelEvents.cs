using System.Globalization;
using SchoolBus.Platform;

namespace SchoolBus.Level;

/// <summary>Level analytics: every event carries the stored level number, read at the moment of the event.</summary>
public static class LevelEvents
{
    public const string LevelNoKey = "LevelNo";

    public static void Report(Engine engine, string eventName) =>
        engine.Services.Analytics.LevelEvent(eventName, engine.Prefs.GetInt(LevelNoKey).ToString(CultureInfo.InvariantCulture));
}
