using System.Numerics;
using SchoolBus.Platform.Settings;

namespace SchoolBus.Platform.Replay;

/// <summary>One frame of a recorded run: the real time it took, the input it saw and the canvas it laid out on.</summary>
public struct RecordedFrame
{
    public float Seconds;
    public InputFrame Input;
    public Vector2 Screen;
}

/// <summary>Where a run stood at one whole second of its game time: the frame, the physics step and the bodies' checksum.</summary>
public readonly record struct RunKeyframe(int Second, int Frame, long Step, ulong Checksum);

/// <summary>The recorded body's place on the ground and heading, a few times a second, for a ghost to follow.</summary>
public readonly record struct GhostPose(float Seconds, Vector3 Position, float Yaw);

/// <summary>How a run ended ("won", "lost", or "left" when the scene changed or the game quit first), at which step, and where the body stood.</summary>
public readonly record struct RunEnd(string Outcome, long Step, double Seconds, Vector3 Position, float Yaw)
{
    /// <summary>Still under way.</summary>
    public static readonly RunEnd Unfinished = new("", 0, 0, Vector3.Zero, 0);

    public const string Left = "left";
}

/// <summary>
/// Everything needed to play a level again exactly: where it starts (scene, level, seed, clocks,
/// preferences and the player's settings) and, frame by frame, the input and frame time, with a keyframe
/// checksum each game second, the recorded body's track and the ending.
/// </summary>
public sealed class RunRecord
{
    /// <summary>How many frames a run keeps at most (an hour at 60 frames a second); past that it stops recording.</summary>
    public const int MaxFrames = 216_000;

    /// <summary>Room made for the frames up front: a quarter of an hour of a window's frames.</summary>
    public const int TapeBytes = 256 << 10;

    public RunRecord(int capacityBytes = TapeBytes) => Tape = new FrameTape(capacityBytes);

    internal RunRecord(FrameTape tape) => Tape = tape;

    /// <summary>The frames as recorded.</summary>
    public FrameTape Tape { get; }

    public string Build { get; set; } = GameBuild.Version;
    public string Scene { get; set; } = "";
    public int Level { get; set; }
    public int Seed { get; set; }

    /// <summary>The game drove itself (--autoplay); its playback must too.</summary>
    public bool Autoplay { get; set; }
    public TimeMark Start { get; set; }

    /// <summary>What the input's handling carried into the level from the screen before: the pointer's button, the focus ring, the camera view.</summary>
    public FocusCarry Focus { get; set; }
    public bool PointerWasDown { get; set; }
    public CameraView View { get; set; }
    public Dictionary<string, int> Prefs { get; } = new(StringComparer.Ordinal);
    public byte[] Settings { get; set; } = [];
    public List<RunKeyframe> Keyframes { get; } = new(512);
    public List<GhostPose> Ghost { get; } = new(4096);
    public RunEnd End { get; set; } = RunEnd.Unfinished;

    /// <summary>What the level scored the driving at its win, when it scores it.</summary>
    public int? Score { get; set; }

    public int FrameCount => Tape.Count;

    public RecordedFrame Frame(int index) => Tape.Frame(index);

    public bool Won => End.Outcome == "won";

    /// <summary>Game seconds the run lasted, to its ending or to its last keyframe.</summary>
    public double Seconds => End != RunEnd.Unfinished ? End.Seconds : Keyframes.Count > 0 ? Keyframes[^1].Second : 0;

    /// <summary>Adds a frame; false once the run is at its length limit.</summary>
    public bool Add(in RecordedFrame frame)
    {
        if (FrameCount >= MaxFrames) return false;
        Tape.Add(in frame);
        return true;
    }
}

/// <summary>The build a recording was made by; a recording of any other build is refused.</summary>
public static class GameBuild
{
    public static readonly string Version =
        "v" + (typeof(GameBuild).Assembly.GetName().Version?.ToString() ?? "0") + "/run" + ReplayCodec.Format;
}
