using System.Text;
using SchoolBus.Platform;
using SchoolBus.Platform.Settings;

namespace SchoolBus.Tests.Platform.Analytics;

public class ConsentSettingsTests
{
    [Theory]
    [InlineData("{}", null, "", false)]
    [InlineData("""{ "analyticsConsent": true }""", true, "", false)]
    [InlineData("""{ "analyticsConsent": false, "analyticsEndpoint": "https://collector.example:4318" }""", false, "https://collector.example:4318", false)]
    [InlineData("""{ "analyticsConsent": null }""", null, "", false)]
    [InlineData("""{ "analyticsConsent": "yes" }""", null, "", true)]
    [InlineData("""{ "analyticsConsent": 1, "analyticsEndpoint": "file:///etc/passwd" }""", null, "", true)]
    [InlineData("""{ "analyticsEndpoint": 4318 }""", null, "", true)]
    public void The_answer_and_the_endpoint_are_read_each_on_its_own_and_written_back_only_when_given(string content, bool? consent, string endpoint, bool warned)
    {
        var files = new MemoryDataFolder();
        files.Files[SettingsFile.FileName] = Encoding.UTF8.GetBytes(content);
        var log = new MemoryLog();
        var settings = SettingsFile.Load(files, log);

        Assert.Equal((consent, endpoint), (settings.Current.AnalyticsConsent, settings.Current.AnalyticsEndpoint));
        Assert.Equal(warned ? 1 : 0, log.Lines.Count);
        settings.Save();
        string saved = Encoding.UTF8.GetString(files.Files[SettingsFile.FileName]);
        // unanswered stays absent, so the question is asked at the next start too
        Assert.Equal(consent != null, saved.Contains("\"analyticsConsent\""));
        Assert.Equal(endpoint != "", saved.Contains("\"analyticsEndpoint\""));
        Assert.Equal((consent, endpoint), (SettingsFile.Load(files, log).Current.AnalyticsConsent, SettingsFile.Load(files, log).Current.AnalyticsEndpoint));
    }

    [Fact]
    public void Resetting_the_settings_keeps_the_answer()
    {
        var settings = new GameSettings { AnalyticsConsent = false };
        settings.ResetToDefaults();
        Assert.False(settings.AnalyticsConsent);
    }

    [Theory]
    [InlineData("", null, null, null)]
    [InlineData("", "http://127.0.0.1:4318", null, "http://127.0.0.1:4318/v1/logs")]
    [InlineData("", "https://otel.example/base/", null, "https://otel.example/base/v1/logs")]
    [InlineData("", "http://base.example", "http://logs.example/ingest", "http://logs.example/ingest")]
    [InlineData("https://mine.example:4318", "http://base.example", "http://logs.example/ingest", "https://mine.example:4318/v1/logs")]
    public void The_endpoint_is_the_setting_else_the_standard_variables(string setting, string? baseVariable, string? logsVariable, string? expected)
    {
        var environment = new Dictionary<string, string?> { [CollectorEndpoint.BaseVariable] = baseVariable, [CollectorEndpoint.LogsVariable] = logsVariable };
        var endpoint = CollectorEndpoint.Resolve(setting, name => environment.GetValueOrDefault(name), out string? problem);
        Assert.Equal(expected, endpoint?.ToString());
        Assert.Null(problem);
    }

    [Theory]
    [InlineData("localhost:4318")]
    [InlineData("ftp://collector.example")]
    public void A_variable_that_is_no_web_address_sends_nothing_and_says_so(string address)
    {
        var endpoint = CollectorEndpoint.Resolve("", name => name == CollectorEndpoint.BaseVariable ? address : null, out string? problem);
        Assert.Null(endpoint);
        Assert.Contains(CollectorEndpoint.BaseVariable, problem);
    }

    [Fact]
    public void Consent_without_a_collector_makes_the_install_id_and_sends_nothing()
    {
        var files = new MemoryDataFolder();
        var settings = SettingsFile.Load(files, new MemoryLog());
        var local = new MemoryAnalytics();
        using var analytics = new ConsentedAnalytics(local, settings, files, new MemoryLog(), _ => null, () => 0, threaded: false);

        analytics.ConsentChanged(true);
        analytics.LevelEvent("Play ", "");

        Assert.Null(analytics.Uplink);
        Assert.True(InstallId.IsId(Encoding.ASCII.GetString(files.Files[AnalyticsFiles.InstallIdName]).Trim()));
        Assert.False(files.Exists(AnalyticsFiles.QueueName));
        Assert.Single(local.Events);
    }
}
