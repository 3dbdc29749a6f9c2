using System.Globalization;
using System.Text;
using System.Text.Json;
using Floeshot.Platform;

namespace Harbex;

/// <summary>
/// Our stand-in for the analytics and attribution services: every event becomes one JSON line in
/// "analytics.jsonl" in the data folder, and one info line in the log.
/// Line shape: {"time": ISO 8601 UTC, "destination": ..., "name": ..., "parameters": {...}}.
/// </summary>
public static class AnalyticsSink
{
    public const string FileName = "analytics.jsonl";
    public const string Analytics = "analytics";
    public const string Engine = "engine";
    public const string Attribution = "attribution";

    static readonly object Gate = new();
    static readonly MemoryStream Buffer = new(512);
    static readonly StringBuilder LogLine = new(128);
    static string? _failedPath;

    /// <summary>The file written to (in the current data folder).</summary>
    public static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    /// <summary>Appends one event. Parameters keep their order and their type (text, number, bool).</summary>
    public static void Write(string destination, string name, IEnumerable<KeyValuePair<string, object>>? parameters)
    {
        lock (Gate)
        {
            Buffer.SetLength(0);
            using (var w = new Utf8JsonWriter(Buffer))
            {
                w.WriteStartObject();
                w.WriteString("time", Clocks.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
                w.WriteString("destination", destination);
                w.WriteString("name", name);
                w.WriteStartObject("parameters");
                LogLine.Clear();
                LogLine.Append("Analytics[").Append(destination).Append("]: ").Append(name);
                if (parameters != null)
                {
                    foreach (var p in parameters)
                    {
                        w.WritePropertyName(p.Key);
                        WriteValue(w, p.Value);
                        LogLine.Append(' ').Append(p.Key).Append('=').Append(TextOf(p.Value));
                    }
                }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            Buffer.WriteByte((byte)'\n');
            var path = FilePath;
            try
            {
                using (var f = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read))
                    f.Write(Buffer.GetBuffer(), 0, (int)Buffer.Length);
                _failedPath = null;
                Harness.Add("eventsSent");
            }
            catch (Exception ex)
            {
                // Report a broken sink once per path, not once per event.
                if (_failedPath != path) Log.Warning("AnalyticsSink: cannot append to '" + path + "': " + ex.Message);
                _failedPath = path;
            }
            Log.Info(LogLine.ToString());
        }
    }

    static void WriteValue(Utf8JsonWriter w, object? v)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case short sh: w.WriteNumberValue(sh); break;
            case byte by: w.WriteNumberValue(by); break;
            case uint ui: w.WriteNumberValue(ui); break;
            case ulong ul: w.WriteNumberValue(ul); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case decimal m: w.WriteNumberValue(m); break;
            default: w.WriteStringValue(TextOf(v)); break;
        }
    }

    /// <summary>A value's text form as the services receive it (invariant culture).</summary>
    public static string TextOf(object? v) => v switch
    {
        null => "",
        string s => s,
        bool b => b ? "True" : "False",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };
}
