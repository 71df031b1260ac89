using System.Globalization;
using SchoolBus.Platform;

namespace SchoolBus.Level;

/// <summary>
/// Captions for the sounds that carry meaning, shown while the player's captions setting is on: each
/// line for a few seconds of real time, the newest at the bottom, a repeat of the last line only
/// renewing it. The countdown's last seconds and a barrier lifting are said as well.
/// </summary>
public sealed class CaptionBoard : Script
{
    public const float Shown = 2.5f;

    /// <summary>Seconds left at which the countdown is said.</summary>
    public static readonly float[] ClockCalls = [30f, 10f, 5f];

    /// <summary>What each sound is captioned as; sounds not listed are not.</summary>
    public Dictionary<AudioClip, string> Texts = new(ReferenceEqualityComparer.Instance);

    /// <summary>The lines, top to bottom, each on a panel of its own.</summary>
    public List<Label> Lines = new();
    public LevelManage? Manager;

    /// <summary>The level's barriers: one starting to lift is said, as its rattle would be heard.</summary>
    public List<AnimationPlayer> Barriers = new();
    public string BarrierClip = "BarrierAnim";

    /// <summary>While these show, the captions stand <see cref="RaisedBy"/> higher, over them rather than on them.</summary>
    public SchoolBus.Platform.Vehicle.DriveControls? Controls;
    public float RaisedBy = 140;

    private readonly string?[] texts = new string?[8];
    private readonly float[] left = new float[8];
    private float lastTimeLeft = float.MaxValue;
    private readonly List<bool> lifting = new();
    private Action<AudioClip>? heard;

    protected internal override void Activated()
    {
        heard ??= Heard;
        Engine.ClipPlayed += heard;
    }

    protected internal override void Deactivated()
    {
        if (heard != null) Engine.ClipPlayed -= heard;
    }

    private void Heard(AudioClip clip)
    {
        if (Texts.TryGetValue(clip, out var text)) Say(text);
    }

    /// <summary>Shows a caption now (if captions are on), in the player's language; a caption lasts seconds, so it is put up translated.</summary>
    public void Say(string english) => SayShown(Engine.Texts.Get(english));

    private void SayShown(string text)
    {
        if (!Engine.Settings.Captions || Lines.Count == 0) return;
        int count = Math.Min(Lines.Count, texts.Length);
        int newest = Newest(count);
        if (newest >= 0 && texts[newest] == text)
        {
            left[newest] = Shown;
            return;
        }
        // the oldest goes to make room
        int at = newest + 1;
        if (at >= count)
        {
            for (int i = 1; i < count; i++) (texts[i - 1], left[i - 1]) = (texts[i], left[i]);
            at = count - 1;
        }
        texts[at] = text;
        left[at] = Shown;
    }

    protected internal override void LateFrame()
    {
        WatchClock();
        WatchBarriers();
        float y = Controls is { OnScreen: true } ? -RaisedBy : 0;
        if (Node.LocalPosition.Y != y) Node.LocalPosition = new System.Numerics.Vector3(0, y, 0);
        int count = Math.Min(Lines.Count, texts.Length);
        // expired lines drop out, those below move up
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            if (texts[i] == null) continue;
            left[i] -= Time.RealDelta;
            if (left[i] <= 0 || !Engine.Settings.Captions) { texts[i] = null; continue; }
            (texts[kept], left[kept]) = (texts[i], left[i]);
            if (kept != i) texts[i] = null;
            kept++;
        }
        // the lines in use are the lowest ones, the newest at the bottom
        int first = Lines.Count - kept;
        for (int i = 0; i < Lines.Count; i++)
        {
            var text = i >= first && i - first < count ? texts[i - first] : null;
            if (text != null && Lines[i].Text != text) Lines[i].Text = text;
            Lines[i].Node.Parent!.Active = text != null;
        }
    }

    private void WatchClock()
    {
        if (Manager == null) return;
        float now = Manager.TimeLeft;
        foreach (float call in ClockCalls)
            if (lastTimeLeft > call && now <= call && now > 0)
            {
                int seconds = (int)call;
                SayShown(Engine.Texts.Fill(Engine.Texts.Plural("[clock: {0} second left]", "[clock: {0} seconds left]", seconds), [seconds]));
            }
        lastTimeLeft = now;
    }

    private void WatchBarriers()
    {
        while (lifting.Count < Barriers.Count) lifting.Add(false);
        for (int i = 0; i < Barriers.Count; i++)
        {
            bool now = Barriers[i].Playing == BarrierClip;
            if (now && !lifting[i]) Say("[barrier lifts]");
            lifting[i] = now;
        }
    }

    private int Newest(int count)
    {
        for (int i = count - 1; i >= 0; i--)
            if (texts[i] != null) return i;
        return -1;
    }
}
