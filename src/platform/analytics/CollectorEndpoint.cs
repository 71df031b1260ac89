namespace SchoolBus.Platform.Analytics;

/// <summary>
/// Where the collector's log records go: the setting if the player or publisher set one, else the
/// standard OpenTelemetry variables. A base address gets the standard "v1/logs" path; the logs-only
/// variable is taken as it is. None is built in.
/// </summary>
public static class CollectorEndpoint
{
    public const string BaseVariable = "OTEL_EXPORTER_OTLP_ENDPOINT";
    public const string LogsVariable = "OTEL_EXPORTER_OTLP_LOGS_ENDPOINT";

    /// <summary>The address to send to, or null with <paramref name="problem"/> saying why there is none to use.</summary>
    public static Uri? Resolve(string setting, Func<string, string?> environment, out string? problem)
    {
        problem = null;
        if (setting != "") return Logs(setting, "analyticsEndpoint", withPath: true, ref problem);
        if (environment(LogsVariable) is { Length: > 0 } logs) return Logs(logs, LogsVariable, withPath: false, ref problem);
        if (environment(BaseVariable) is { Length: > 0 } base_) return Logs(base_, BaseVariable, withPath: true, ref problem);
        return null;
    }

    private static Uri? Logs(string address, string from, bool withPath, ref string? problem)
    {
        if (!SafeLink.IsWebLink(address.Trim()) || !Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri))
        {
            problem = $"{from} '{address}' is not an http or https address; no statistics are sent";
            return null;
        }
        if (!withPath) return uri;
        string path = uri.AbsolutePath.EndsWith('/') ? uri.AbsolutePath : uri.AbsolutePath + "/";
        return new UriBuilder(uri) { Path = path + "v1/logs" }.Uri;
    }
}
