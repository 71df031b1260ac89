namespace SchoolBus.Platform.Analytics;

/// <summary>How often and how much the uplink sends; tests shorten the waits.</summary>
public sealed record UplinkPacing
{
    /// <summary>The wait after the first failed batch; it doubles with each failure after, up to <see cref="MaxBackOff"/>.</summary>
    public TimeSpan MinBackOff { get; init; } = TimeSpan.FromSeconds(2);
    public TimeSpan MaxBackOff { get; init; } = TimeSpan.FromMinutes(5);
    public int Batch { get; init; } = 100;
    public int MaxEvents { get; init; } = EventQueue.MaxEvents;
    public int MaxBytes { get; init; } = EventQueue.MaxBytes;
}

/// <summary>
/// Carries consented events off the machine. The game's thread only posts them to a small inbox; a
/// thread of its own writes them to the queue on disk, then sends the queue in batches, waiting longer
/// after each failure. A slow or dead collector therefore never holds up a frame, and memory stays
/// within the inbox's cap whatever happens to the network.
/// </summary>
public sealed class AnalyticsUplink : IDisposable
{
    private readonly AnalyticsFiles files;
    private readonly ILog log;
    private readonly Func<IEventSender> connect;
    private readonly UplinkPacing pacing;
    private readonly Func<long> clock;

    private readonly object gate = new(), fileLock = new();
    private readonly Queue<QueuedEvent> inbox = new();
    private readonly AutoResetEvent wake = new(false);
    private EventQueue? queue;
    private IEventSender? sender;
    private Thread? thread;
    private volatile bool stopping;
    private volatile bool withdrawn;
    private int failures;
    private long retryAt;
    private bool failureSaid;

    /// <param name="clock">Milliseconds, only ever compared: the back-off waits by it.</param>
    public AnalyticsUplink(AnalyticsFiles files, ILog log, Func<IEventSender> connect, UplinkPacing? pacing = null, Func<long>? clock = null)
    {
        this.files = files;
        this.log = log;
        this.connect = connect;
        this.pacing = pacing ?? new UplinkPacing();
        this.clock = clock ?? (() => Environment.TickCount64);
    }

    /// <summary>Events dropped from the inbox because the sending thread had not taken them yet.</summary>
    public int InboxDropped { get; private set; }

    /// <summary>Events waiting on disk, as the sending thread last saw them.</summary>
    public int Queued { get; private set; }

    /// <summary>From the game's thread: takes the event for sending, at once and without touching the disk.</summary>
    public void Post(QueuedEvent e)
    {
        if (withdrawn) return;
        lock (gate)
        {
            inbox.Enqueue(e);
            while (inbox.Count > pacing.MaxEvents)
            {
                inbox.Dequeue();
                InboxDropped++;
            }
        }
        wake.Set();
    }

    /// <summary>Starts the sending thread; it runs until <see cref="Dispose"/> or <see cref="Withdraw"/>.</summary>
    public void Start()
    {
        thread = new Thread(Run) { IsBackground = true, Name = "analytics uplink", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    /// <summary>
    /// One round of the sending thread, for a caller that runs none: the inbox goes to disk, then one
    /// batch is sent unless a failure's wait is still running. True when a batch arrived.
    /// </summary>
    public bool Pump()
    {
        List<QueuedEvent> taken;
        lock (gate)
        {
            taken = new List<QueuedEvent>(inbox);
            inbox.Clear();
        }
        // the disk is written outside the inbox's lock, so posting never waits for it
        List<QueuedEvent> batch;
        int droppedBefore;
        lock (fileLock)
        {
            if (withdrawn) return false;
            queue ??= EventQueue.Open(files, log, pacing.MaxEvents, pacing.MaxBytes);
            queue.Add(taken);
            Queued = queue.Count;
            // once closing, what was taken is kept on disk and nothing new is sent
            if (stopping || queue.Count == 0 || clock() < retryAt) return false;
            batch = queue.Peek(pacing.Batch);
            droppedBefore = queue.Dropped;
        }
        bool sent;
        try
        {
            sender ??= connect();
            sent = sender.Send(batch);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // the exporter reports trouble by its answer; anything thrown is still only a failed batch
            if (!failureSaid) log.Warn($"analytics: sending failed ({ex.Message}); the events wait on disk");
            failureSaid = true;
            sent = false;
        }
        lock (fileLock)
        {
            if (withdrawn) return false;
            if (sent)
            {
                // a send that was under way when the game closed still counts, so it is not sent twice; events
                // queued at the close may have pushed some of the batch out already
                queue.Remove(Math.Max(0, batch.Count - (queue.Dropped - droppedBefore)));
                Queued = queue.Count;
                failures = 0;
                retryAt = 0;
                if (failureSaid) log.Info("analytics: the collector answers again; the waiting events are being sent");
                failureSaid = false;
                return true;
            }
            failures++;
            double wait = Math.Min(pacing.MaxBackOff.TotalMilliseconds, pacing.MinBackOff.TotalMilliseconds * Math.Pow(2, Math.Min(failures - 1, 30)));
            retryAt = clock() + (long)wait;
            if (!failureSaid) log.Warn($"analytics: the collector did not take {batch.Count} events; {queue.Count} wait on disk and are tried again later");
            failureSaid = true;
            return false;
        }
    }

    /// <summary>Consent withdrawn: nothing more is sent, and the queue and the install id are deleted now.</summary>
    public void Withdraw()
    {
        withdrawn = true;
        lock (gate) inbox.Clear();
        lock (fileLock) DeleteFiles(files, log);
        Stop();
    }

    /// <summary>Deletes what consent made: the queue and the install id.</summary>
    public static void DeleteFiles(AnalyticsFiles files, ILog log)
    {
        foreach (var name in new[] { AnalyticsFiles.QueueName, AnalyticsFiles.InstallIdName })
        {
            try
            {
                files.Delete(name);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log.Error($"could not delete {files.PathOf(name)}: {ex.Message}");
            }
        }
    }

    /// <summary>Stops sending; the events posted and not yet written go to the queue on disk now, for the next run.</summary>
    public void Dispose()
    {
        Stop();
        lock (fileLock)
        {
            if (!withdrawn)
            {
                List<QueuedEvent> taken;
                lock (gate)
                {
                    taken = new List<QueuedEvent>(inbox);
                    inbox.Clear();
                }
                if (taken.Count > 0)
                {
                    queue ??= EventQueue.Open(files, log, pacing.MaxEvents, pacing.MaxBytes);
                    queue.Add(taken);
                    Queued = queue.Count;
                }
            }
        }
        // a thread inside a send ends within the exporter's timeout and closes its sender then; the game does not wait for it
        if (thread == null) DisposeSender();
    }

    /// <summary>Waits up to <paramref name="wait"/> for the sending thread to end after <see cref="Dispose"/>; true when it has.</summary>
    public bool Join(TimeSpan wait) => thread == null || thread.Join(wait);

    private void Stop()
    {
        stopping = true;
        wake.Set();
    }

    private void Run()
    {
        try
        {
            while (!stopping)
            {
                bool sent = Pump();
                if (stopping) break;
                bool more = sent && Queued > 0;
                if (more) continue;
                long wait = Math.Max(0, retryAt - clock());
                int ms = Queued > 0 && retryAt > 0 ? (int)Math.Min(wait, int.MaxValue) : Timeout.Infinite;
                wake.WaitOne(ms);
            }
        }
        finally
        {
            DisposeSender();
        }
    }

    private void DisposeSender()
    {
        try
        {
            sender?.Dispose();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            log.Warn("analytics: closing the exporter failed: " + ex.Message);
        }
        sender = null;
    }
}
