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
        int seconds = (int)Math.Round(secondsLeft % 60f, MidpointRounding.AwayFromZero);
        if (minutes >= RememberedMinutes) return Text(minutes, seconds);
        // shown every frame, so each text is made once (a race only makes an equal string twice)
        ref var text = ref Remembered[minutes * 61 + seconds];
        return text ??= Text(minutes, seconds);
    }

    private const int RememberedMinutes = 60;
    private static readonly string?[] Remembered = new string?[RememberedMinutes * 61];

    private static string Text(int minutes, int seconds) =>
        minutes.ToString("0", CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture);
}
