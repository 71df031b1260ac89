using SchoolBus.Platform;

namespace SchoolBus.Level;

/// <summary>
/// When a level's clock runs low, a "more time" button offers a video, once. Game time stops while the
/// offer is open; its ring runs in real time and, left to run out, fails the level. The offer stands
/// only where a video could be shown: on a desktop with none it would be a trap that costs the level.
/// </summary>
public sealed class RewardedVideoOffer : Script
{
    public const string RingClip = "RingCountdown";

    public Node? OfferButton;
    public Node? RewardedVideoDialogue;
    public Node? NoVideoAvailableDialogue;
    public AnimationPlayer? Ring;

    /// <summary>Whether any video could be shown; this build has no source of videos.</summary>
    public bool VideosAvailable;

    /// <summary>Seconds of level time left from which the offer stands.</summary>
    public float OfferAt = 30f;

    private LevelManage? lm;
    private bool taken;

    protected internal override void Started() => lm = FindScript<LevelManage>();

    protected internal override void Frame()
    {
        bool offer = VideosAvailable && !taken && lm != null && Playing(lm) && lm.TimeLeft > 0 && lm.TimeLeft <= OfferAt;
        Need(OfferButton).Active = offer;
    }

    public void Offer()
    {
        if (!VideosAvailable || taken || lm == null || !Playing(lm)) return;
        taken = true;
        Need(OfferButton).Hide();
        Need(RewardedVideoDialogue).Show();
        Need(Ring).Play(RingClip);
        lm.RewardedVideoDialogueShow("MoreTime");
    }

    public void WatchVideo() => Need(NoVideoAvailableDialogue).Show();

    public void Decline()
    {
        Need(Ring).Stop();
        Need(NoVideoAvailableDialogue).Hide();
        Need(RewardedVideoDialogue).Hide();
        Time.Scale = 1;
    }

    // Only in plain play: not while paused, failing, failed or completed.
    private bool Playing(LevelManage manager) =>
        Time.Scale > 0
        && !Shown(manager.UI_Hide) && !Shown(manager.Pause_Dialouge_Box) && !Shown(manager.everything_panels)
        && !Shown(manager.Level_Complete_Dialogbox) && !Shown(manager.Level_Field) && !Shown(manager.failpanel);

    private static bool Shown(Node? node) => node is { ActiveInTree: true };
}
