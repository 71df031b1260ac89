using System.Globalization;

namespace SchoolBus.Level;

/// <summary>The level countdown as the player reads it: whole minutes, then rounded seconds.</summary>
public static class CountdownText
{
    /// <summary>
    /// Minutes are cut, seconds rounded, so 119.6 reads "1:60". Nothing at or below zero is shown as
    /// a negative time.
    /// </summary>
    public static string Format(float secondsLeft)
    {
        if (!(secondsLeft > 0)) return "0:00";
        int minutes = (int)secondsLeft / 60;
        double seconds = Math.Round(secondsLeft % 60f, MidpointRounding.AwayFromZero);
        return minutes.ToString("0", CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture);
    }
}
