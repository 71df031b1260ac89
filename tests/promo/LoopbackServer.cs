using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace SchoolBus.Tests.Promo;

/// <summary>
/// A small HTTP server on 127.0.0.1 for icon downloads: each path answers with a status and a body,
/// optionally after a delay. It serves a bounded number of requests and stops by itself after a while.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private sealed record Reply(int Status, byte[] Body, TimeSpan Delay, string? Location = null);

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly ConcurrentDictionary<string, Reply> answers = new();
    private readonly ConcurrentDictionary<string, int> hits = new();
    private readonly CancellationTokenSource life = new(TimeSpan.FromSeconds(30));
    private int served;
    private const int MaxRequests = 200;

    public LoopbackServer()
    {
        listener.Start();
        _ = Task.Run(Serve);
    }

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

    public LoopbackServer Serve(string path, byte[] body, int status = 200, double delaySeconds = 0)
    {
        answers[path] = new Reply(status, body, TimeSpan.FromSeconds(delaySeconds));
        return this;
    }

    /// <summary>Answers <paramref name="path"/> with a redirect to <paramref name="location"/>, whatever it is.</summary>
    public LoopbackServer Redirect(string path, string location, int status = 302)
    {
        answers[path] = new Reply(status, [], TimeSpan.Zero, location);
        return this;
    }

    public int Hits(string path) => hits.TryGetValue(path, out int n) ? n : 0;

    private async Task Serve()
    {
        try
        {
            while (!life.IsCancellationRequested && served < MaxRequests)
            {
                var client = await listener.AcceptTcpClientAsync(life.Token);
                served++;
                _ = Task.Run(() => Answer(client));
            }
        }
        catch (OperationCanceledException) { }
        catch (SocketException) { }
        finally
        {
            listener.Stop();
        }
    }

    private async Task Answer(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                string path = await ReadRequestPath(stream);
                hits.AddOrUpdate(path, 1, (_, n) => n + 1);
                var answer = answers.TryGetValue(path, out var a) ? a : new Reply(404, "not here"u8.ToArray(), TimeSpan.Zero);
                if (answer.Delay > TimeSpan.Zero) await Task.Delay(answer.Delay, life.Token);
                string location = answer.Location == null ? "" : $"Location: {answer.Location}\r\n";
                var head = $"HTTP/1.1 {answer.Status} X\r\n{location}Content-Length: {answer.Body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), life.Token);
                await stream.WriteAsync(answer.Body, life.Token);
            }
            catch (Exception ex) when (ex is IOException or OperationCanceledException or SocketException or ObjectDisposedException) { }
        }
    }

    private static async Task<string> ReadRequestPath(NetworkStream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (head.Length < 8192 && !head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one) == 0) break;
            head.Append((char)one[0]);
        }
        var requestLine = head.ToString().Split("\r\n")[0].Split(' ');
        return requestLine.Length > 1 ? requestLine[1] : "";
    }

    public void Dispose()
    {
        life.Cancel();
        listener.Stop();
    }
}
