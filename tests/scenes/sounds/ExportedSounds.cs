using SchoolBus.Platform.Audio;
using SchoolBus.Scenes;

namespace SchoolBus.Tests.Scenes.Sounds;

/// <summary>Every sound as <c>--export-sounds</c> writes it, into a folder of its own, read back once for all the tests that look at them.</summary>
public sealed class ExportedSounds : IDisposable
{
    public ExportedSounds()
    {
        Folder = Directory.CreateTempSubdirectory("sounds-").FullName;
        var output = new StringWriter();
        Exit = SoundExport.Run(Folder, output, output);
        Log = output.ToString();
        foreach (var file in Directory.GetFiles(Folder, "*.wav"))
            Files[Path.GetFileName(file)] = WavFile.Decode(File.ReadAllBytes(file));
    }

    public string Folder { get; }
    public int Exit { get; }
    public string Log { get; }
    public Dictionary<string, (float[] Samples, int SampleRate, int Channels)> Files { get; } = new();

    public float[] Mono(string name) => Files[name].Samples;

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}

/// <summary>The export is made once for every test class that listens to it.</summary>
[CollectionDefinition(Name)]
public sealed class ExportedSoundsCollection : ICollectionFixture<ExportedSounds>
{
    public const string Name = "exported sounds";
}
