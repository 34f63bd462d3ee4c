/*
 * Records named events twice, as a log line and as a line of JSON in a file. Both LogEvent
 * overloads end in Send, which builds the whole line in memory and hands it to a shared
 * AnalyticsEventFile. That object is created on first use, guarded by Gate, and forgotten when the
 * run state is reset.
 */
using System.Buffers;
using System.Text.Json;
using OffroadStunts.Platform.App;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Timing;

namespace OffroadStunts.Platform.Sdk.Analytics;

/// <summary>
/// The stand-in analytics SDK's event logging. Every event is written to the log and appended, with the
/// engine's UTC time, to <see cref="EventsFileName"/> in the data folder.
/// </summary>
public static class FirebaseAnalytics
{
    public const string EventsFileName = "analytics-events.jsonl";

    /// <summary>The SDK's predefined level-start event.</summary>
    public const string EventLevelStart = "level_start";

    private static readonly object Gate = new();
    /// <summary>
    /// Kept between events because it remembers whether a write failure was already reported; a new
    /// one for each event would log the failure every time.
    /// </summary>
    private static AnalyticsEventFile? _file;

    static FirebaseAnalytics()
    {
        RunState.OnReset(() =>
        {
            lock (Gate)
            {
                _file = null;
            }
        });
    }

    /// <summary>Where this run's events go.</summary>
    public static string EventsFilePath => Path.Combine(Application.DataPath, EventsFileName);

    public static void LogEvent(string name) => Send(name, null, 0);

    public static void LogEvent(string name, string parameterName, int parameterValue)
    {
        if (string.IsNullOrEmpty(parameterName))
        {
            Log.Error($"analytics event {name} dropped: its parameter has no name");
            return;
        }
        Send(name, parameterName, parameterValue);
    }

    private static void Send(string name, string? parameterName, int parameterValue)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Error("analytics event dropped: it has no name");
            return;
        }
        Log.Info(parameterName is null ? $"analytics event {name}" : $"analytics event {name} {parameterName}={parameterValue}");

        var buffer = new ArrayBufferWriter<byte>(128);
        using (var json = new Utf8JsonWriter(buffer))
        {
            // LogEvent("level_start", "level", 3) gives time, then "name":"level_start", then
            // "params":{"level":3}. Without a parameter, "params" is left out.
            json.WriteStartObject();
            json.WriteString("time", Time.UtcNow);
            json.WriteString("name", name);
            if (parameterName is not null)
            {
                json.WriteStartObject("params");
                json.WriteNumber(parameterName, parameterValue);
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        // Disposing the JSON writer has flushed it into the buffer, so the line feed lands after
        // the closing brace.
        buffer.Write("\n"u8);
        File().Append(buffer.WrittenSpan);
    }

    private static AnalyticsEventFile File()
    {
        string path = EventsFilePath;
        lock (Gate)
        {
            // The path is worked out on each call, so a changed data folder gets a new file
            // object.
            if (_file is null || _file.Path != path)
            {
                _file = new AnalyticsEventFile(path);
            }
            return _file;
        }
    }
}
