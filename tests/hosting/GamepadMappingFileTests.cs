using SchoolBus.Platform;

namespace SchoolBus.Tests.Hosting;

public class GamepadMappingFileTests
{
    private const string Pad = "03000000de2800000112000001000000,Steam Controller,a:b0,b:b1,leftx:a0,lefty:a1,platform:Linux,";

    [Theory]
    [InlineData("# a comment\n\n" + Pad + "\n", 1, 0)]
    [InlineData(Pad + "\r\n" + "030000005e0400008e02000010010000,Pad Two,a:b0,platform:Linux,\r\n", 2, 0)]
    [InlineData("not a mapping\n" + Pad + "\n", 1, 1)]
    [InlineData("0300de28,short guid,a:b0,\n", 0, 1)]
    [InlineData("03000000de2800000112000001000000,,a:b0,\n", 0, 1)]
    [InlineData("zz000000de2800000112000001000000,Bad hex,a:b0,\n", 0, 1)]
    [InlineData("03000000de2800000112000001000000,No colon,a-b0,\n", 0, 1)]
    public void Keeps_the_mapping_lines_and_counts_the_others(string text, int count, int skipped)
    {
        var read = GamepadMappingFile.Read(text);
        Assert.Equal((count, skipped), (read.Count, read.Skipped));
        Assert.Equal(count, read.Mappings.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.DoesNotContain('\r', read.Mappings);
    }

    [Fact]
    public void A_file_with_no_mappings_a_folder_in_its_place_or_none_at_all_is_not_handed_on()
    {
        string folder = Directory.CreateTempSubdirectory("schoolbus-pads-").FullName;
        try
        {
            var log = new MemoryLog();
            var files = new DiskDataFolder(folder);
            string file = Path.Combine(folder, GamepadMappingFile.FileName);
            Assert.Null(GamepadMappingFile.Load(files, log));
            Assert.Empty(log.Lines);
            Directory.CreateDirectory(file);
            Assert.Null(GamepadMappingFile.Load(files, log));
            Assert.Contains(log.Lines, l => l.Contains("is not used: it is a folder"));
            Directory.Delete(file);
            File.WriteAllText(file, "garbage\n");
            Assert.Null(GamepadMappingFile.Load(files, log));
            Assert.Contains(log.Lines, l => l.Contains("holds no mappings"));
            File.WriteAllText(file, Pad + "\n");
            Assert.Equal(Pad + "\n", GamepadMappingFile.Load(files, log));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
