using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Platform.Replay;

namespace SchoolBus.Replay;

/// <summary>
/// Drives the level's best run beside the player as a see-through bus: it follows the recorded track by
/// the level's own game time and touches nothing (no body, no box, no trigger, no random numbers), so a
/// run recorded beside it plays back the same without it. Only when the player's settings ask for it,
/// never in a playback; a best run that cannot be read is set aside and said so on screen.
/// </summary>
public sealed class GhostBus : Script
{
    /// <summary>How long the notice about an unreadable best run stays up, in game seconds.</summary>
    public const float NoticeSeconds = 6f;

    public int Level;
    public Node? Model;
    public Label? Notice;

    private List<GhostPose>? track;
    private int at;

    /// <summary>The level has a best run to show and the ghost is driving it.</summary>
    public bool Driving => track != null && Need(Model).Active;

    protected internal override void Started()
    {
        Need(Model).Hide();
        Need(Notice).Node.Hide();
        var shelf = Engine.Services.Runs;
        if (!Engine.Settings.GhostBus || shelf == null || Engine.Runs.Playback != null) return;
        var best = shelf.Best(Scene.Name, Level, out string? problem);
        if (problem != null)
        {
            Engine.Log.Warn("ghost bus: " + problem);
            Need(Notice).Text = "The best run of this level could not be read, so no ghost bus drives it.";
            Notice!.Node.Show();
            CallLater(HideNotice, NoticeSeconds);
        }
        if (best == null || best.Ghost.Count < 2) return;
        track = best.Ghost;
        Place(0);
        Model!.Show();
    }

    public void HideNotice() => Need(Notice).Node.Hide();

    protected internal override void Frame()
    {
        if (track == null) return;
        float now = (float)Engine.Runs.Seconds;
        while (at + 1 < track.Count && track[at + 1].Seconds <= now) at++;
        if (at + 1 >= track.Count)
        {
            // the best run is over: its bus has arrived
            Need(Model).Hide();
            track = null;
            return;
        }
        Place(now);
    }

    private void Place(float now)
    {
        var a = track![at];
        var b = track[Math.Min(at + 1, track.Count - 1)];
        float span = b.Seconds - a.Seconds;
        float t = span > 1e-6f ? Math.Clamp((now - a.Seconds) / span, 0, 1) : 0;
        float turn = ((b.Yaw - a.Yaw + 540f) % 360f) - 180f;
        Node.Position = Vector3.Lerp(a.Position, b.Position, t);
        Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (a.Yaw + turn * t) * (MathF.PI / 180f));
    }
}
