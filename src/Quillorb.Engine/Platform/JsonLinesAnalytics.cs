using System.Text.Json;
using Quillorb.Engine.Diagnostics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Storage;

namespace Quillorb.Engine.Platform;

/// <summary>
/// Analytics written to a local file: each call appends one JSON object on its own line with
/// "time" (seconds of unscaled engine time, or the supplied clock), "event", "level" where the call
/// gives one, and "data" when the dictionary is not empty. The folder is created on
/// <see cref="Setup"/>. Past its size limit the file is rotated (<see cref="FileRotation"/>): the current and one
/// previous file are kept. A failing write is logged once and further lines are dropped; the game never sees it.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsBackend
{
    private readonly Func<double> _clock;
    private readonly long _maxFileBytes;
    private bool _failed;

    /// <param name="path">The file to append to (the host passes one in the user data folder).</param>
    /// <param name="clock">Seconds to stamp lines with; defaults to the current engine's unscaled time since start.</param>
    /// <param name="maxFileBytes">Size past which the file is rotated.</param>
    public JsonLinesAnalytics(string path, Func<double>? clock = null, long maxFileBytes = FileRotation.DefaultMaxBytes)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxFileBytes);
        FilePath = path;
        _maxFileBytes = maxFileBytes;
        _clock = clock ?? DefaultClock;
    }

    /// <summary>The file lines go to.</summary>
    public string FilePath { get; }

    /// <inheritdoc />
    public void Setup()
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(FilePath));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
        }
        catch (Exception e)
        {
            Fail(e);
        }
        Append("Setup", null, null);
    }

    /// <inheritdoc />
    public void MissionStarted(int level, IDictionary<string, object> data) => Append("MissionStarted", level, data);

    /// <inheritdoc />
    public void MissionCompleted(IDictionary<string, object> data) => Append("MissionCompleted", null, data);

    /// <inheritdoc />
    public void MissionFailed(IDictionary<string, object> data) => Append("MissionFailed", null, data);

    private void Append(string name, int? level, IDictionary<string, object>? data)
    {
        if (_failed)
            return;
        try
        {
            using var buffer = new MemoryStream();
            using (var json = new Utf8JsonWriter(buffer))
            {
                json.WriteStartObject();
                json.WriteNumber("time", Math.Round(_clock(), 3));
                json.WriteString("event", name);
                if (level is { } l)
                    json.WriteNumber("level", l);
                if (data is { Count: > 0 })
                {
                    json.WriteStartObject("data");
                    foreach (var (key, value) in data)
                        WriteValue(json, key, value);
                    json.WriteEndObject();
                }
                json.WriteEndObject();
            }
            buffer.WriteByte((byte)'\n');
            FileRotation.RotateIfFull(FilePath, _maxFileBytes, buffer.Length);
            using var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            buffer.Position = 0;
            buffer.CopyTo(file);
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    private static void WriteValue(Utf8JsonWriter json, string key, object? value)
    {
        switch (value)
        {
            case null: json.WriteNull(key); break;
            case bool b: json.WriteBoolean(key, b); break;
            case string str: json.WriteString(key, str); break;
            case int or long or short or byte: json.WriteNumber(key, Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            case float or double or decimal: json.WriteNumber(key, Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            default: json.WriteString(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
    }

    private void Fail(Exception e)
    {
        if (_failed)
            return;
        _failed = true;
        Log.Warning($"Analytics file {FilePath} cannot be written, analytics off: {e.Message}");
    }

    private static double DefaultClock() => EngineContext.CurrentOrNull?.Clock.UnscaledTimeSinceStart ?? 0.0;
}
