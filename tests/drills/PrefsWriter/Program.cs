using System.Globalization;
using SchoolBus.Platform;

namespace SchoolBus.Drills;

/// <summary>
/// Opens the preference store in the given folder, reports what it read, then sets random keys for ever,
/// announcing each write before it starts ("set") and after it returns ("ok"). "UnlockLevels" only rises,
/// as a player's progress does; the other keys take any value.
/// </summary>
public static class Program
{
    public static readonly string[] Keys = ["LevelNo", "UnlockLevels", "Sound", "Mode", "Drill"];

    public static int Main(string[] args)
    {
        if (args.Length != 2 || !int.TryParse(args[1], CultureInfo.InvariantCulture, out int seed))
        {
            Console.Error.WriteLine("usage: PrefsWriter FOLDER SEED");
            return 2;
        }
        var output = Console.Out;
        var store = PreferenceStore.Open(args[0], new ConsoleLog());
        foreach (var key in Keys)
            if (store.HasKey(key)) output.WriteLine(Line("read", key, store.GetInt(key)));
        output.WriteLine("ready");
        output.Flush();
        var random = new Random(seed);
        while (true)
        {
            string key = Keys[random.Next(Keys.Length)];
            int value = key == "UnlockLevels" ? store.GetInt(key) + random.Next(1, 4) : random.Next(int.MinValue, int.MaxValue);
            output.WriteLine(Line("set", key, value));
            output.Flush();
            store.SetInt(key, value);
            output.WriteLine("ok");
            output.Flush();
        }
    }

    private static string Line(string verb, string key, int value) =>
        verb + " " + key + " " + value.ToString(CultureInfo.InvariantCulture);
}
