using System.Text;
using SchoolBus.Platform;

namespace SchoolBus.Tests.Platform.Analytics;

public class EventQueueTests
{
    private static QueuedEvent Event(int n) => new(DateTimeOffset.UnixEpoch.AddSeconds(n), "GP_Success", n.ToString(), 3);

    [Fact]
    public void The_byte_cap_drops_the_oldest_first_and_the_file_never_passes_it()
    {
        var files = new MemoryDataFolder();
        int lineBytes = Event(10).ToLine().Length + 1;
        var queue = EventQueue.Open(new AnalyticsFiles(files), new MemoryLog(), maxEvents: 1000, maxBytes: lineBytes * 5);
        queue.Add(Enumerable.Range(10, 8).Select(Event).ToList());

        Assert.Equal(Enumerable.Range(13, 5).Select(n => n.ToString()), queue.Peek(100).Select(e => e.Value));
        Assert.Equal(3, queue.Dropped);
        Assert.True(files.Files[AnalyticsFiles.QueueName].Length <= lineBytes * 5);
        queue.Remove(5);
        Assert.False(files.Exists(AnalyticsFiles.QueueName));
    }

    [Fact]
    public void A_damaged_queue_keeps_its_readable_events_and_says_so_once()
    {
        var files = new MemoryDataFolder();
        files.Files[AnalyticsFiles.QueueName] = Encoding.UTF8.GetBytes(
            Encoding.UTF8.GetString(Event(1).ToLine()) + "\n{\"time\": \"soon\"}\n\u0001garbage\n" + Encoding.UTF8.GetString(Event(2).ToLine()) + "\n{\"tim");
        var log = new MemoryLog();
        var queue = EventQueue.Open(new AnalyticsFiles(files), log);

        Assert.Equal(new[] { Event(1), Event(2) }, queue.Peek(10));
        Assert.Contains("3 damaged lines", Assert.Single(log.Lines));
    }

    [Fact]
    public void A_queue_file_larger_than_the_cap_is_not_read_but_set_aside_and_the_queue_starts_empty()
    {
        var files = new MemoryDataFolder();
        files.Files[AnalyticsFiles.QueueName] = new byte[EventQueue.MaxBytes + 1];
        var log = new MemoryLog();
        var queue = EventQueue.Open(new AnalyticsFiles(files), log);

        Assert.Equal(0, queue.Count);
        Assert.Contains("kept as " + AnalyticsFiles.QueueName + ".corrupt-", Assert.Single(log.Lines));
        queue.Add([Event(1)]);
        Assert.Equal(new[] { Event(1) }, EventQueue.Open(new AnalyticsFiles(files), log).Peek(10));
    }

    [Theory]
    [InlineData("a folder in its place")]
    [InlineData("linked to /dev/zero")]
    public void Something_other_than_a_file_in_the_queues_place_is_moved_aside_and_never_read(string damage)
    {
        Assert.SkipWhen(!OperatingSystem.IsLinux(), "devices as Linux has them");
        string folder = Directory.CreateTempSubdirectory("schoolbus-queue-").FullName;
        try
        {
            string path = Path.Combine(folder, AnalyticsFiles.QueueName);
            if (damage == "a folder in its place") Directory.CreateDirectory(path);
            else File.CreateSymbolicLink(path, "/dev/zero");
            var files = new AnalyticsFiles(new DiskDataFolder(folder));
            var log = new MemoryLog();
            var queue = EventQueue.Open(files, log);
            queue.Add([Event(4)]);

            Assert.Contains("kept as", Assert.Single(log.Lines));
            Assert.Equal(new[] { Event(4) }, EventQueue.Open(files, log).Peek(10));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
