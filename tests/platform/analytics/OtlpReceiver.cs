using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace SchoolBus.Tests.Platform.Analytics;

/// <summary>One log record as a collector received it.</summary>
public sealed record ReceivedRecord(IReadOnlyDictionary<string, string> Attributes, IReadOnlyDictionary<string, string> Resource, string Body, ulong TimeUnixNano)
{
    public string Name => Attributes[OtlpEventSender.NameAttribute];
    public string Value => Attributes[OtlpEventSender.ValueAttribute];
}

/// <summary>
/// A stand-in collector on 127.0.0.1 taking OTLP log records over HTTP. It can take them, be down
/// (drop each connection unanswered) or hang (read a request and never answer). It serves a bounded
/// number of requests and stops by itself after a minute.
/// </summary>
public sealed class OtlpReceiver : IDisposable
{
    public enum Mode { Take, Down, Hang }

    private const int MaxRequests = 100;
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource life = new(TimeSpan.FromSeconds(60));
    private readonly ConcurrentQueue<ReceivedRecord> records = new();
    private int requests;

    public OtlpReceiver(Mode mode = Mode.Take)
    {
        Current = mode;
        listener.Start();
        _ = Task.Run(Serve);
    }

    public volatile Mode Current;

    /// <summary>The base address, as OTEL_EXPORTER_OTLP_ENDPOINT takes it.</summary>
    public string Endpoint => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

    /// <summary>Requests that reached the receiver, in any mode.</summary>
    public int Requests => Volatile.Read(ref requests);

    public IReadOnlyList<ReceivedRecord> Records => records.ToArray();

    /// <summary>Waits on the test's thread, up to a ceiling, until <paramref name="condition"/> holds; fails naming it otherwise.</summary>
    public static void WaitFor(Func<bool> condition, string what, double seconds = 20)
    {
        if (!SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(seconds))) Assert.Fail($"still waiting for {what} after {seconds} s");
    }

    public void Dispose()
    {
        life.Cancel();
        listener.Stop();
    }

    private async Task Serve()
    {
        try
        {
            while (!life.IsCancellationRequested)
            {
                var client = await listener.AcceptTcpClientAsync(life.Token);
                _ = Task.Run(() => Answer(client));
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException) { }
    }

    private async Task Answer(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                while (!life.IsCancellationRequested)
                {
                    if (Current == Mode.Down) return;
                    var body = await ReadRequest(stream);
                    if (body == null || Interlocked.Increment(ref requests) > MaxRequests) return;
                    if (Current == Mode.Hang)
                    {
                        await Task.Delay(Timeout.Infinite, life.Token);
                        return;
                    }
                    if (Current == Mode.Down) return;
                    foreach (var record in LogsRequest.Parse(body)) records.Enqueue(record);
                    await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Type: application/x-protobuf\r\nContent-Length: 0\r\n\r\n"u8.ToArray(), life.Token);
                }
            }
            catch (Exception ex) when (ex is IOException or OperationCanceledException or SocketException or ObjectDisposedException) { }
        }
    }

    /// <summary>One request's body, or null when the connection closed first.</summary>
    private async Task<byte[]?> ReadRequest(NetworkStream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one, life.Token) == 0 || head.Length > 16 << 10) return null;
            head.Append((char)one[0]);
        }
        int length = 0;
        foreach (var line in head.ToString().Split("\r\n"))
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                length = int.Parse(line["Content-Length:".Length..].Trim(), CultureInfo.InvariantCulture);
        var body = new byte[length];
        await stream.ReadExactlyAsync(body, life.Token);
        return body;
    }
}

/// <summary>Just enough of the protobuf wire format to read the log records of an OTLP export request.</summary>
internal static class LogsRequest
{
    public static List<ReceivedRecord> Parse(byte[] request)
    {
        var found = new List<ReceivedRecord>();
        foreach (var (field, resourceLogs) in Fields(request))
        {
            if (field != 1) continue;
            var resource = new Dictionary<string, string>();
            foreach (var (f, value) in Fields(resourceLogs))
                if (f == 1)
                    foreach (var (rf, kv) in Fields(value))
                        if (rf == 1) Add(resource, kv);
            foreach (var (f, scopeLogs) in Fields(resourceLogs))
            {
                if (f != 2) continue;
                foreach (var (sf, record) in Fields(scopeLogs))
                    if (sf == 2) found.Add(Record(record, resource));
            }
        }
        return found;
    }

    private static ReceivedRecord Record(byte[] record, Dictionary<string, string> resource)
    {
        var attributes = new Dictionary<string, string>();
        string body = "";
        ulong time = 0;
        foreach (var (field, value) in Fields(record))
        {
            if (field == 1) time = BitConverter.ToUInt64(value);
            else if (field == 5) body = AnyValue(value);
            else if (field == 6) Add(attributes, value);
        }
        return new ReceivedRecord(attributes, resource, body, time);
    }

    private static void Add(Dictionary<string, string> into, byte[] keyValue)
    {
        string key = "", value = "";
        foreach (var (field, bytes) in Fields(keyValue))
        {
            if (field == 1) key = Encoding.UTF8.GetString(bytes);
            else if (field == 2) value = AnyValue(bytes);
        }
        into[key] = value;
    }

    /// <summary>A string as it is, an integer as decimal text.</summary>
    private static string AnyValue(byte[] any)
    {
        foreach (var (field, bytes) in Fields(any))
        {
            if (field == 1) return Encoding.UTF8.GetString(bytes);
            if (field == 3) return BitConverter.ToInt64(bytes).ToString(CultureInfo.InvariantCulture);
        }
        return "";
    }

    /// <summary>The message's fields in order; a varint comes back as its 8 little-endian bytes, as a fixed64 does.</summary>
    private static List<(int Field, byte[] Value)> Fields(byte[] message)
    {
        var fields = new List<(int, byte[])>();
        int at = 0;
        while (at < message.Length)
        {
            ulong tag = Varint(message, ref at);
            int field = (int)(tag >> 3);
            switch (tag & 7)
            {
                case 0: fields.Add((field, BitConverter.GetBytes(Varint(message, ref at)))); break;
                case 1: fields.Add((field, message[at..(at + 8)])); at += 8; break;
                case 2:
                    int length = (int)Varint(message, ref at);
                    fields.Add((field, message[at..(at + length)]));
                    at += length;
                    break;
                case 5: fields.Add((field, message[at..(at + 4)])); at += 4; break;
                default: throw new InvalidDataException($"wire type {tag & 7} at {at}");
            }
        }
        return fields;
    }

    private static ulong Varint(byte[] bytes, ref int at)
    {
        ulong value = 0;
        for (int shift = 0; ; shift += 7)
        {
            byte b = bytes[at++];
            value |= (ulong)(b & 0x7f) << shift;
            if (b < 0x80) return value;
        }
    }
}
