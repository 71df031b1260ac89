using System.Numerics;

namespace SchoolBus.Platform.Parts;

/// <summary>What an animation track moves.</summary>
public enum TrackTarget
{
    Position, Rotation, Scale, Color, Fill,
}

public readonly record struct Key(float Time, Vector4 Value);

/// <summary>Keyframes of one property of one node (the player's own node, or a child by path).</summary>
public sealed class Track(TrackTarget target, string childPath = "")
{
    public TrackTarget Target { get; } = target;

    /// <summary>"" for the player's own node, else a "/"-path below it.</summary>
    public string ChildPath { get; } = childPath;
    public List<Key> Keys { get; } = new();

    /// <summary>Adds a key; rotations are Euler degrees (x, y, z), colours (r, g, b, a), fill in x.</summary>
    public Track At(float time, float x, float y = 0, float z = 0, float w = 0)
    {
        Keys.Add(new Key(time, new Vector4(x, y, z, w)));
        return this;
    }

    public Vector4 Sample(float t)
    {
        if (Keys.Count == 0) return Vector4.Zero;
        if (t <= Keys[0].Time) return Keys[0].Value;
        for (int i = 1; i < Keys.Count; i++)
        {
            if (t > Keys[i].Time) continue;
            var a = Keys[i - 1];
            var b = Keys[i];
            float f = b.Time <= a.Time ? 1 : (t - a.Time) / (b.Time - a.Time);
            f = f * f * (3 - 2 * f); // ease in and out
            return Vector4.Lerp(a.Value, b.Value, f);
        }
        return Keys[^1].Value;
    }

    public float Length => Keys.Count == 0 ? 0 : Keys[^1].Time;
}

/// <summary>A named, keyframed animation.</summary>
public sealed class AnimationClip(string name)
{
    public string Name { get; } = name;
    public List<Track> Tracks { get; } = new();
    public bool Looping { get; init; }

    /// <summary>Real-time clips keep playing while game time is stopped (dialog rings, menus).</summary>
    public bool RealTime { get; init; }

    public Track Add(TrackTarget target, string childPath = "")
    {
        var track = new Track(target, childPath);
        Tracks.Add(track);
        return track;
    }

    /// <summary>The longest track's; asked for on every frame a clip plays, so walked by index.</summary>
    public float Length
    {
        get
        {
            float length = 0;
            for (int i = 0; i < Tracks.Count; i++) length = i == 0 ? Tracks[i].Length : MathF.Max(length, Tracks[i].Length);
            return length;
        }
    }
}

/// <summary>Plays named animation clips on its node and the node's children.</summary>
public sealed class AnimationPlayer : Part, IFrameDriven
{
    private readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    private AnimationClip? playing;
    private float elapsed;

    public AnimationPlayer Add(AnimationClip clip)
    {
        clips[clip.Name] = clip;
        return this;
    }

    public IEnumerable<string> ClipNames => clips.Keys;
    public string? Playing => playing?.Name;
    public bool IsPlaying => playing != null;

    /// <summary>Starts a clip from its beginning. An unknown name is a broken scene reference.</summary>
    public void Play(string name)
    {
        playing = clips.TryGetValue(name, out var clip)
            ? clip
            : throw new SceneReferenceException($"'{Node.Path}' has no animation '{name}'");
        elapsed = 0;
        Apply(0);
    }

    public void Stop() => playing = null;

    void IFrameDriven.Advance(GameTime time)
    {
        if (playing == null) return;
        elapsed += playing.RealTime ? time.RealDelta : time.Delta;
        float length = playing.Length;
        if (playing.Looping && length > 0) elapsed %= length;
        Apply(elapsed);
        if (!playing.Looping && elapsed >= length) playing = null;
    }

    private void Apply(float t)
    {
        if (playing == null) return;
        foreach (var track in playing.Tracks)
        {
            var node = track.ChildPath.Length == 0 ? Node : Node.Find(track.ChildPath);
            if (node == null) continue;
            var v = track.Sample(t);
            switch (track.Target)
            {
                case TrackTarget.Position: node.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
                case TrackTarget.Rotation: node.LocalRotation = Euler.ToQuaternion(v.X, v.Y, v.Z); break;
                case TrackTarget.Scale: node.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
                case TrackTarget.Color:
                    if (node.Get<Picture>() is { } pic) pic.Color = new Color(v.X, v.Y, v.Z, v.W);
                    else if (node.Get<Label>() is { } label) label.Color = new Color(v.X, v.Y, v.Z, v.W);
                    break;
                case TrackTarget.Fill:
                    if (node.Get<Picture>() is { } fill) fill.FillAmount = v.X;
                    break;
            }
        }
    }
}

/// <summary>
/// Boolean flags and a playback speed, read by a pose driver (a child's walk cycle, say) that the
/// scene attaches next to it.
/// </summary>
public sealed class Animator : Part
{
    private readonly Dictionary<string, bool> flags = new(StringComparer.Ordinal);

    public bool Enabled { get; set; } = true;
    public float Speed { get; set; } = 1f;

    public void SetFlag(string name, bool value) => flags[name] = value;
    public bool GetFlag(string name) => flags.TryGetValue(name, out var v) && v;
    public IReadOnlyDictionary<string, bool> Flags => flags;
}
