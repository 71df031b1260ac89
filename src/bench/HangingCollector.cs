using System.Net;
using System.Net.Sockets;

namespace SchoolBus.Bench;

/// <summary>
/// A collector on 127.0.0.1 that takes connections and never answers: the worst a player's network
/// can do to consented statistics. Headless play sends to it, so its speed shows that no frame waits.
/// It holds at most a few connections and stops when disposed.
/// </summary>
public sealed class HangingCollector : IDisposable
{
    private const int MaxConnections = 64;
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly List<TcpClient> held = new();
    private readonly CancellationTokenSource life = new();

    public HangingCollector()
    {
        listener.Start();
        _ = Task.Run(Hold);
    }

    public string Endpoint => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture)}";

    private async Task Hold()
    {
        try
        {
            // past the cap, connections wait in the listener's backlog: unanswered all the same
            for (int i = 0; i < MaxConnections; i++)
            {
                var client = await listener.AcceptTcpClientAsync(life.Token);
                lock (held) held.Add(client);
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        life.Cancel();
        listener.Stop();
        lock (held)
        {
            foreach (var client in held) client.Dispose();
            held.Clear();
        }
    }
}
