using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;

namespace Highbar.Engine.Services;

/// <summary>
/// Stands in for an outside analytics service: every event becomes a debug log line and a JSON
/// line in analytics/&lt;service&gt;.jsonl of the data folder:
/// <c>{"time":"2025-03-01T14:05:09.0420000+01:00","event":"level_start","parameters":{"level":"UserLevel1_Level1_0"}}</c>,
/// with <c>"value"</c> after the event name when one is summed. Without a data folder (tests,
/// tools) only the log line is written. The file is written off the main thread (<see cref="Flush"/> waits for it).
/// </summary>
public sealed class AnalyticsSink
{
    public const string FolderName = "analytics";

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private readonly TimeProvider clock;
    private JsonLinesWriter? writer;

    public AnalyticsSink(string service, TimeProvider? clock = null)
    {
        if (string.IsNullOrWhiteSpace(service) || service.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || service.Contains('.'))
            throw new ArgumentException($"'{service}' cannot name an analytics file", nameof(service));
        Service = service;
        this.clock = clock ?? TimeProvider.System;
    }

    public string Service { get; }

    /// <summary>The file in the current runtime's data folder; null when there is no data folder.</summary>
    public string? FilePath => EngineRuntime.Current.DataDirectory is { } dir ? Path.Combine(dir, FolderName, Service + ".jsonl") : null;

    public void Track(string eventName, IReadOnlyDictionary<string, object?>? parameters = null, double? value = null)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        string line = Line(clock.GetLocalNow(), eventName, parameters, value);
        Log.Debug($"analytics {Service}: {line}");
        if (FilePath is not { } path) return;
        // The data folder belongs to the runtime; a new runtime may have moved it.
        if (writer is null || writer.FilePath != Path.GetFullPath(path)) writer = new JsonLinesWriter(path);
        QueuedLineWrites.Append(writer, line);
    }

    /// <summary>Waits until every event tracked so far is in its file.</summary>
    public static void Flush() => QueuedLineWrites.Flush();

    /// <summary>One event as a single JSON line.</summary>
    public static string Line(DateTimeOffset time, string eventName, IReadOnlyDictionary<string, object?>? parameters, double? value)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("time", time.ToString("o", CultureInfo.InvariantCulture));
            w.WriteString("event", eventName);
            if (value is { } v)
            {
                w.WritePropertyName("value");
                WriteValue(w, v);
            }
            w.WriteStartObject("parameters");
            if (parameters is not null)
            {
                foreach (var pair in parameters)
                {
                    w.WritePropertyName(pair.Key);
                    WriteValue(w, pair.Value);
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case decimal m: w.WriteNumberValue(m); break;
            // JSON has no NaN or infinity, and other types have no agreed form: their text stands in.
            case IFormattable f: w.WriteStringValue(f.ToString(null, CultureInfo.InvariantCulture)); break;
            default: w.WriteStringValue(value.ToString()); break;
        }
    }
}
