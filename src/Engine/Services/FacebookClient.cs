using System.Text;
using System.Text.Json;
using Engine.Configuration;
using Engine.Core;
using Engine.Logging;

namespace Engine.Services;

/// <summary>
/// A local stand-in for the Facebook client library, with the calls the SDK's bridge makes. Nothing leaves the
/// machine: activations and app events are kept in memory and appended as JSON lines to
/// <see cref="EventLogFileName"/> in the data folder, so a user can read what would have been sent.
/// Callbacks arrive on the main thread at the next frame, as the real client's do.
/// </summary>
public sealed class FacebookClient
{
    public const string EventLogFileName = "facebook-events.jsonl";

    private readonly List<FacebookAppEvent> _events = [];
    private readonly EngineLog _log;
    private readonly TimeProvider _clock;
    private readonly Action<Action> _post;
    private Action<bool>? _hideGame;
    private bool _logWriteFailed;

    public FacebookClient(string dataFolder, EngineLog log, TimeProvider clock, Action<Action> postToMainThread)
    {
        EventLogPath = Path.Combine(dataFolder, EventLogFileName);
        _log = log;
        _clock = clock;
        _post = postToMainThread;
    }

    public string EventLogPath { get; }

    /// <summary>What the next <see cref="Init"/> does; tests set it.</summary>
    public FacebookInitOutcome InitOutcome { get; set; } = FacebookInitOutcome.Succeed;

    public bool IsInitialized { get; private set; }

    /// <summary>Whether advertiser tracking is allowed; recorded with every event.</summary>
    public bool AdvertiserTrackingEnabled { get; set; }

    public IReadOnlyList<FacebookAppEvent> Events => _events;

    public static FacebookClient For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetOrAddService(static world =>
            new FacebookClient(SettingsStore.For(world).DataFolder, world.Log, world.Time.Clock, MainThreadQueue.For(world).Post));
    }

    /// <summary>Starts initialization; <paramref name="onInitComplete"/> runs once it has ended, successful or not.</summary>
    public void Init(Action? onInitComplete, Action<bool>? onHideGame)
    {
        _hideGame = onHideGame;
        var outcome = InitOutcome;
        if (outcome == FacebookInitOutcome.NeverAnswer)
            return;
        _post(() =>
        {
            IsInitialized = outcome == FacebookInitOutcome.Succeed;
            onInitComplete?.Invoke();
        });
    }

    /// <summary>Stands in for the client's own screens covering (false) or uncovering (true) the game.</summary>
    public void ShowGame(bool shown) => _hideGame?.Invoke(shown);

    public void ActivateApp()
    {
        if (RefuseUninitialized("activate the app"))
            return;
        Record(new FacebookAppEvent(FacebookAppEvent.ActivateAppKind, null, null, null, AdvertiserTrackingEnabled, _clock.GetUtcNow()));
    }

    public void LogAppEvent(string name, float? valueToSum = null, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (RefuseUninitialized($"log the event '{name}'"))
            return;
        var copy = parameters is null ? null : new Dictionary<string, object?>(parameters);
        Record(new FacebookAppEvent(FacebookAppEvent.AppEventKind, name, valueToSum, copy, AdvertiserTrackingEnabled, _clock.GetUtcNow()));
    }

    private bool RefuseUninitialized(string what)
    {
        if (IsInitialized)
            return false;
        _log.Warning($"Facebook client: cannot {what} before initialization; the call is dropped.");
        return true;
    }

    private void Record(FacebookAppEvent appEvent)
    {
        _events.Add(appEvent);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(EventLogPath)!);
            File.AppendAllText(EventLogPath, ToJsonLine(appEvent) + "\n", Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One line in the log is enough; the events are still kept in memory.
            if (!_logWriteFailed)
                _log.Warning($"Facebook client: events cannot be written to '{EventLogPath}' ({e.Message}).");
            _logWriteFailed = true;
        }
    }

    private static string ToJsonLine(FacebookAppEvent appEvent)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("time", appEvent.Time);
            writer.WriteString("kind", appEvent.Kind);
            if (appEvent.Name is not null)
                writer.WriteString("name", appEvent.Name);
            if (appEvent.ValueToSum is { } value && float.IsFinite(value))
                writer.WriteNumber("valueToSum", value);
            else if (appEvent.ValueToSum is { } named)
                writer.WriteString("valueToSum", named.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (appEvent.Parameters is not null)
            {
                writer.WriteStartObject("parameters");
                foreach (var (key, item) in appEvent.Parameters)
                {
                    writer.WritePropertyName(key);
                    if (item is null or string or bool or int or long or float or double or decimal)
                        JsonSerializer.Serialize(writer, item);
                    else
                        writer.WriteStringValue(Convert.ToString(item, System.Globalization.CultureInfo.InvariantCulture));
                }

                writer.WriteEndObject();
            }

            writer.WriteBoolean("advertiserTrackingEnabled", appEvent.AdvertiserTrackingEnabled);
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
