using SchoolBus.Platform;

namespace SchoolBus.Level;

/// <summary>
/// On the level-complete panel: asks for a rating after some levels, and unlocks the next level when
/// the played one is the last unlocked.
/// </summary>
public sealed class LevelCompleteScript : Script
{
    public const string UnlockLevelsKey = "UnlockLevels";

    public Node? RateUsDialig;

    protected internal override void Created()
    {
        int played = Engine.Prefs.GetInt(LevelEvents.LevelNoKey);
        int unlocked = Engine.Prefs.GetInt(UnlockLevelsKey);
        if (played is 2 or 4 or 7)
            Need(RateUsDialig).Show();
        if (played != 10 && played == unlocked) Engine.Prefs.SetInt(UnlockLevelsKey, played + 1);
    }
}
