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
        var line = Utf8Line(clock.GetLocalNow(), eventName, parameters, value);
        if (Log.IsEnabled(LogLevel.Debug)) Log.Debug($"analytics {Service}: {Encoding.UTF8.GetString(line)}");
        if (EngineRuntime.Current.DataDirectory is not { } dir) return;
        // The data folder belongs to the runtime; a new runtime may have moved it.
        if (writer is null || !string.Equals(dir, writerFolder, StringComparison.Ordinal))
        {
            string path = Path.Combine(dir, FolderName, Service + ".jsonl");
            if (writer is null || writer.FilePath != Path.GetFullPath(path)) writer = new JsonLinesWriter(path);
            writerFolder = dir;
        }
        QueuedLineWrites.Append(writer, line);
    }

    private string? writerFolder; // the data folder the writer's path was made from

    /// <summary>Waits until every event tracked so far is in its file.</summary>
    public static void Flush() => QueuedLineWrites.Flush();

    // Kept for the next line: building one then costs only the line itself.
    [ThreadStatic] private static ArrayBufferWriter<byte>? lineBuffer;
    [ThreadStatic] private static Utf8JsonWriter? lineWriter;

    /// <summary>One event as a single JSON line.</summary>
    public static string Line(DateTimeOffset time, string eventName, IReadOnlyDictionary<string, object?>? parameters, double? value) =>
        Encoding.UTF8.GetString(Utf8Line(time, eventName, parameters, value));

    // The line in the kept buffer, valid until the next line is made on this thread.
    private static ReadOnlySpan<byte> Utf8Line(DateTimeOffset time, string eventName, IReadOnlyDictionary<string, object?>? parameters, double? value)
    {
        var buffer = lineBuffer ??= new ArrayBufferWriter<byte>(256);
        buffer.ResetWrittenCount();
        var w = lineWriter ??= new Utf8JsonWriter(buffer, WriterOptions);
        w.Reset(buffer);
        w.WriteStartObject();
        Span<char> stamp = stackalloc char[48];
        w.WriteString("time", time.TryFormat(stamp, out int written, "o", CultureInfo.InvariantCulture) ? stamp[..written] : time.ToString("o", CultureInfo.InvariantCulture));
        w.WriteString("event", eventName);
        if (value is { } v)
        {
            w.WritePropertyName("value");
            WriteValue(w, v);
        }
        w.WriteStartObject("parameters");
        if (parameters is Dictionary<string, object?> dictionary)
        {
            // Its own enumerator is a struct; the interface's is not.
            foreach (var pair in dictionary) WriteParameter(w, pair);
        }
        else if (parameters is not null)
        {
            foreach (var pair in parameters) WriteParameter(w, pair);
        }
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        return buffer.WrittenSpan;
    }

    private static void WriteParameter(Utf8JsonWriter w, KeyValuePair<string, object?> pair)
    {
        w.WritePropertyName(pair.Key);
        WriteValue(w, pair.Value);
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
