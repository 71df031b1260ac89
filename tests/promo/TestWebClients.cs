using SchoolBus.Platform;

namespace SchoolBus.Tests.Promo;

/// <summary>
/// Answers requests from a table of pictures, by hand: an address in <see cref="Held"/> waits until the
/// test releases it; an address with no picture fails. Records each request with the engine's real time.
/// </summary>
public sealed class ManualWebClient : IWebClient
{
    private readonly List<WebRequest> waiting = new();

    public Dictionary<string, byte[]> Pictures { get; } = new(StringComparer.Ordinal);
    public HashSet<string> Held { get; } = new(StringComparer.Ordinal);
    public List<(string Url, double Real)> Requests { get; } = new();
    public List<int> Limits { get; } = new();
    public Func<double> Clock { get; set; } = () => 0;

    public WebRequest Get(string url, int maxBytes)
    {
        var request = new WebRequest(url);
        Requests.Add((url, Clock()));
        Limits.Add(maxBytes);
        if (Held.Contains(url)) waiting.Add(request);
        else Answer(request);
        return request;
    }

    public void Release(string url)
    {
        Held.Remove(url);
        foreach (var request in waiting.Where(r => r.Url == url).ToArray())
        {
            waiting.Remove(request);
            Answer(request);
        }
    }

    private void Answer(WebRequest request)
    {
        if (Pictures.TryGetValue(request.Url, out var bytes)) request.Succeed(bytes);
        else request.Fail("HTTP 404", 404);
    }
}

/// <summary>Passes requests on and keeps them, so a test can wait for a real download to finish.</summary>
public sealed class KeepingWebClient(IWebClient inner) : IWebClient
{
    public List<WebRequest> Requests { get; } = new();

    public WebRequest Get(string url, int maxBytes)
    {
        var request = inner.Get(url, maxBytes);
        Requests.Add(request);
        return request;
    }

    /// <summary>Blocks until every request so far is done; the client's own time limit bounds the wait.</summary>
    public void WaitForAll()
    {
        var giveUp = DateTime.UtcNow.AddSeconds(40);
        while (Requests.Any(r => !r.IsDone))
        {
            if (DateTime.UtcNow > giveUp) throw new TimeoutException("a request never finished");
            Thread.Sleep(2);
        }
    }
}

/// <summary>Hands out a fixed cycle of numbers and counts the calls.</summary>
public sealed class CyclingRandom(params int[] picks) : IRandomSource
{
    public int Calls { get; private set; }

    public int Range(int min, int maxExclusive)
    {
        int pick = picks.Length == 0 ? min : picks[Calls % picks.Length];
        Calls++;
        return Math.Clamp(pick, min, Math.Max(min, maxExclusive - 1));
    }
}

/// <summary>Keeps work until the test lets it run, as a busy worker would.</summary>
public sealed class HeldWork : IWorkQueue
{
    private readonly List<Action> held = new();

    public int Waiting => held.Count;

    public Task<T> Run<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>();
        held.Add(() => done.SetResult(work()));
        return done.Task;
    }

    public void RunAll()
    {
        var now = held.ToList();
        held.Clear();
        now.ForEach(a => a());
    }
}

/// <summary>Runs work at once and counts it.</summary>
public sealed class CountingWork : IWorkQueue
{
    public int Runs { get; private set; }

    public Task<T> Run<T>(Func<T> work)
    {
        Runs++;
        return Task.FromResult(work());
    }
}
