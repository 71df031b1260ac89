using System.Collections;
using System.Globalization;
using SchoolBus.Platform;
using GameWait = SchoolBus.Platform.Wait;

namespace SchoolBus.Level;

/// <summary>
/// A minutes-and-seconds countdown beside a UI text. It steps once per game second after
/// <see cref="StartTime"/>; at 0:00 it shows the time-up object, silences the vehicle and stops game time.
/// </summary>
public sealed class TimeCounter : Script
{
    public Label? TimerText;
    public float Minutes;
    public float Seconds;
    public Node? timeup;
    private Node? tempgameobject;
    public bool check;

    protected internal override void Started() => check = true;

    protected internal override void Frame()
    {
        var text = Need(TimerText);
        if (Seconds < 10) text.Text = Show(Minutes) + ":0" + Show(Seconds);
        if (Seconds > 9) text.Text = Show(Minutes) + ":" + Show(Seconds);
    }

    /// <summary>Starts a chain of one-second steps; a second call runs a second chain beside it.</summary>
    public void StartTime() => StartRoutine(Wait());

    public IEnumerator Wait()
    {
        yield return GameWait.GameSeconds(1);
        CountDown();
    }

    public void CountDown()
    {
        if (!check) return;
        if (Seconds <= 0)
        {
            Minutes -= 1;
            Seconds = 60;
        }
        if (Minutes >= 0) Seconds -= 1;
        if (Minutes > 0 || Seconds > 0)
        {
            StartTime();
            return;
        }

        Need(timeup).Show();
        tempgameobject = FindActive("All Audio Sources");
        tempgameobject?.Hide();
        Minutes = 0;
        Seconds = 0;
        Time.Scale = 0;
    }

    public void MinusMinute() => Minutes -= 1;

    public void MinusSeconds() => Seconds -= 1;

    public void StopTimer()
    {
        Minutes = 0;
        Seconds = 0;
    }

    private static string Show(float value) => value.ToString(CultureInfo.InvariantCulture);
}
