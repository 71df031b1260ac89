using System.Net.Http;
using Microsoft.Extensions.Logging;
using OpenTelemetry;
using OpenTelemetry.Exporter;
using OpenTelemetry.Logs;
using OpenTelemetry.Resources;

namespace SchoolBus.Platform.Analytics;

/// <summary>Hands a batch of events to the collector; true when the collector took them all.</summary>
public interface IEventSender : IDisposable
{
    bool Send(IReadOnlyList<QueuedEvent> batch);
}

/// <summary>
/// Sends events as OpenTelemetry log records through the SDK's OTLP exporter over HTTP: the event's
/// name, value and level as attributes, the reported name as the body, the game's version and the
/// install id as the resource. One batch is one request; it is held until asked for, so its answer
/// tells whether the batch arrived.
/// </summary>
public sealed class OtlpEventSender : IEventSender
{
    public const string ServiceName = "schoolbus";
    public const string NameAttribute = "event.name", ValueAttribute = "event.value", LevelAttribute = "game.level";

    /// <summary>More than a batch ever holds, so the processor never sends part of one early.</summary>
    private const int ProcessorBatch = 512;

    private readonly ILoggerFactory factory;
    private readonly ILogger logger;
    private readonly BatchLogRecordExportProcessor processor;
    private readonly AnswerWatch answers = new();
    private readonly EventTime time = new();
    private readonly int waitMilliseconds;

    public OtlpEventSender(Uri logsEndpoint, string version, string installId, TimeSpan timeout)
    {
        int timeoutMs = (int)timeout.TotalMilliseconds;
        waitMilliseconds = timeoutMs * 2 + 1000;
        var exporter = new OtlpLogExporter(new OtlpExporterOptions
        {
            Endpoint = logsEndpoint,
            Protocol = OtlpExportProtocol.HttpProtobuf,
            TimeoutMilliseconds = timeoutMs,
            HttpClientFactory = () => new HttpClient(answers, disposeHandler: false) { Timeout = timeout },
        });
        // exported only when flushed: the delay is as long as a timer goes
        processor = new BatchLogRecordExportProcessor(exporter, maxQueueSize: 2048, scheduledDelayMilliseconds: int.MaxValue,
            exporterTimeoutMilliseconds: timeoutMs, maxExportBatchSize: ProcessorBatch);
        var resource = ResourceBuilder.CreateEmpty().AddService(ServiceName, serviceVersion: version, autoGenerateServiceInstanceId: false, serviceInstanceId: installId);
        factory = LoggerFactory.Create(builder => builder.AddOpenTelemetry(options =>
        {
            options.IncludeFormattedMessage = true;
            options.SetResourceBuilder(resource);
            options.AddProcessor(time);
            options.AddProcessor(processor);
        }));
        logger = factory.CreateLogger(ServiceName);
    }

    /// <summary>The largest batch one call sends.</summary>
    public const int MaxBatch = 200;

    public bool Send(IReadOnlyList<QueuedEvent> batch)
    {
        if (batch.Count == 0) return true;
        if (batch.Count > MaxBatch) throw new ArgumentException($"at most {MaxBatch} events a batch", nameof(batch));
        answers.Reset();
        foreach (var e in batch)
        {
            time.Next = e.Time.UtcDateTime;
            logger.Log(LogLevel.Information, default, new EventState(e), null, static (s, _) => s.Event.Reported);
        }
        // the flush can end as the records are taken, before the collector answers: the answer is waited for itself
        return processor.ForceFlush(waitMilliseconds) && answers.Wait(waitMilliseconds) && answers.Delivered;
    }

    public void Dispose()
    {
        // nothing is waiting in the processor: every batch was flushed as it was sent
        factory.Dispose();
        answers.Dispose();
    }

    /// <summary>The record's attributes, as structured logging hands them to the SDK.</summary>
    private sealed class EventState(QueuedEvent e) : IReadOnlyList<KeyValuePair<string, object?>>
    {
        public QueuedEvent Event { get; } = e;
        public int Count => 3;

        public KeyValuePair<string, object?> this[int index] => index switch
        {
            0 => new(NameAttribute, Event.Name),
            1 => new(ValueAttribute, Event.Value),
            2 => new(LevelAttribute, Event.Level),
            _ => throw new ArgumentOutOfRangeException(nameof(index)),
        };

        public IEnumerator<KeyValuePair<string, object?>> GetEnumerator()
        {
            for (int i = 0; i < Count; i++) yield return this[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>Stamps each record with the moment its event happened, not the moment it was sent.</summary>
    private sealed class EventTime : BaseProcessor<LogRecord>
    {
        public DateTime Next;

        public override void OnEnd(LogRecord data) => data.Timestamp = Next;
    }

    /// <summary>Sees the collector's answers: a batch arrived when the last answer to it was a success.</summary>
    private sealed class AnswerWatch() : DelegatingHandler(new SocketsHttpHandler())
    {
        private readonly ManualResetEventSlim answered = new(false);
        private volatile bool delivered;

        public bool Delivered => delivered;

        public void Reset()
        {
            delivered = false;
            answered.Reset();
        }

        /// <summary>Waits for the collector's answer, or the request's failure; false when neither came in time.</summary>
        public bool Wait(int milliseconds) => answered.Wait(milliseconds);

        // the exporter sends synchronously; both ways are watched
        protected override HttpResponseMessage Send(HttpRequestMessage request, CancellationToken cancel)
        {
            delivered = false;
            try
            {
                var response = base.Send(request, cancel);
                delivered = response.IsSuccessStatusCode;
                return response;
            }
            finally
            {
                answered.Set();
            }
        }

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
        {
            delivered = false;
            try
            {
                var response = await base.SendAsync(request, cancel).ConfigureAwait(false);
                delivered = response.IsSuccessStatusCode;
                return response;
            }
            finally
            {
                answered.Set();
            }
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) answered.Dispose();
            base.Dispose(disposing);
        }
    }
}
