using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Platform;

/// <summary>The importance levels of a notification channel.</summary>
public static class NotificationImportance
{
    public const int None = 0;
    public const int Low = 2;
    public const int Default = 3;
    public const int High = 4;
}

/// <summary>A channel that notifications are posted on; a channel of importance <see cref="NotificationImportance.None"/> shows nothing.</summary>
public sealed class NotificationChannel
{
    public string Id { get; set; } = "";
    public string Name { get; set; } = "";
    public int Importance { get; set; } = NotificationImportance.Default;
    public string Description { get; set; } = "";
    public bool CanShowBadge { get; set; } = true;
    public bool EnableVibration { get; set; }
}

/// <summary>A notification to be shown at <see cref="FireTime"/> (local time).</summary>
public sealed class LocalNotification
{
    public string Title { get; set; } = "";
    public string Text { get; set; } = "";
    public DateTime FireTime { get; set; } = DateTime.Now;

    /// <summary>The icon resource; null for the service's default icon.</summary>
    public string? SmallIcon { get; set; }
}

/// <summary>A notification the service keeps until it is due.</summary>
public sealed record ScheduledNotification(int Id, string ChannelId, string Title, string Text, DateTimeOffset FireTime);

/// <summary>Where due notifications appear: the desktop's notification service, or the game's own window.</summary>
public interface INotificationPresenter : IDisposable
{
    /// <summary>Says in the log what shows notifications.</summary>
    string Description { get; }

    void Show(int id, string title, string text, int importance);

    /// <summary>Takes a shown notification away, where the presenter can.</summary>
    void Close(int id);
}

/// <summary>Without a desktop notification service: a toast in the window and a log line.</summary>
public sealed class ToastNotificationPresenter : INotificationPresenter
{
    public const float Seconds = 5f;

    public string Description => "toasts in the window (no desktop notification service)";

    public void Show(int id, string title, string text, int importance)
    {
        EngineLog.Info("[Notification] " + title + ": " + text);
        ToastQueue.Current.Show(title.Length == 0 ? text : title + "\n" + text, Seconds);
    }

    /// <summary>A toast goes away by itself.</summary>
    public void Close(int id)
    {
    }

    public void Dispose()
    {
    }
}

/// <summary>
/// The local-notification service. Notifications are kept in a file of the persistent data directory
/// until they are due; each frame, the due ones go to the presenter (the desktop's notification service
/// over the session bus when there is one, toasts otherwise). At quit the ones not yet due are handed to
/// the desktop so they show while the game is closed (see <see cref="ClosedGameNotifications"/>), and the
/// next start takes back those still waiting; without a session bus they wait in the file and one that
/// fell due meanwhile is shown at the next start. One service per engine runtime.
/// </summary>
public sealed class LocalNotificationService : IFrameSystem, IDisposable
{
    public const string FileName = "notifications/scheduled.json";
    private const string LogPrefix = "[Notification] ";

    private readonly Dictionary<string, NotificationChannel> _channels = new(StringComparer.Ordinal);
    private readonly List<ScheduledNotification> _scheduled = new();
    private readonly List<int> _shown = new();
    private readonly TimeProvider _time;
    private readonly string _dataDirectory;
    private int _nextId = 1;

    /// <summary>The desktop service's ids of notifications shown while the game was closed, for <see cref="CancelAll"/>.</summary>
    private readonly List<uint> _shownOutside = new();
    private const int MaxShownOutside = 64;

    /// <summary>The hand-over to the desktop at the last quit, until this start takes it back.</summary>
    private JsonObject? _closedGame;

    private LocalNotificationService(EngineRuntime runtime, INotificationPresenter presenter, TimeProvider time)
    {
        _time = time;
        Presenter = presenter;
        _dataDirectory = runtime.Paths.PersistentDataDirectory;
        FilePath = Path.Combine(_dataDirectory, FileName);
        using (ClosedGameNotifications.Lock(FilePath))
        {
            Load();
            if (_closedGame is not null) TakeBack();
        }
        runtime.AddSystem(FramePhase.AfterRoutines, this);
        EngineLog.Info(LogPrefix + "shown by " + presenter.Description + "; " + _scheduled.Count + " scheduled");
    }

    /// <summary>The name notifications are shown under on the desktop: the application's title, set by the host at start.</summary>
    public static string AppName { get; set; } = AppDomain.CurrentDomain.FriendlyName;

    /// <summary>The service of the running engine, made on first use with the desktop's presenter.</summary>
    public static LocalNotificationService Current => PlatformServices.Of(r => new LocalNotificationService(r, DesktopPresenter(), TimeProvider.System));

    /// <summary>
    /// Makes the running engine's service with <paramref name="presenter"/> and the device clock
    /// <paramref name="time"/> (the system's when absent), before anything used it.
    /// </summary>
    public static LocalNotificationService Install(INotificationPresenter presenter, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(presenter);
        var runtime = EngineRuntime.Current;
        if (runtime.GetService<LocalNotificationService>() is not null) throw new InvalidOperationException("The notification service is already running");
        var service = new LocalNotificationService(runtime, presenter, time ?? TimeProvider.System);
        runtime.SetService(service);
        return service;
    }

    public INotificationPresenter Presenter { get; }

    /// <summary>The device's local date and time, which fire times are compared with.</summary>
    public DateTimeOffset Now => _time.GetLocalNow();

    public string FilePath { get; }

    public IReadOnlyCollection<NotificationChannel> Channels => _channels.Values;

    /// <summary>The notifications not yet due, in the order they were sent.</summary>
    public IReadOnlyList<ScheduledNotification> Scheduled => _scheduled;

    /// <summary>The ids of the notifications shown since the start and not cancelled.</summary>
    public IReadOnlyList<int> Shown => _shown;

    /// <summary>
    /// Registers (or replaces) a channel; it is kept with the scheduled notifications. The game registers its
    /// channel at every start: a channel kept as it is stored already leaves the file unwritten.
    /// </summary>
    public void RegisterChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        ArgumentException.ThrowIfNullOrEmpty(channel.Id);
        var stored = _channels.TryGetValue(channel.Id, out var known) && known.Name == channel.Name
            && known.Importance == channel.Importance && known.Description == channel.Description;
        _channels[channel.Id] = channel;
        if (!stored) Save();
    }

    /// <summary>Schedules a notification on a registered channel and returns its id.</summary>
    /// <exception cref="ArgumentException">No channel of that id is registered.</exception>
    public int SendNotification(LocalNotification notification, string channelId)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (!_channels.ContainsKey(channelId ?? "")) throw new ArgumentException($"No notification channel '{channelId}' is registered", nameof(channelId));
        var fire = new DateTimeOffset(DateTime.SpecifyKind(notification.FireTime, notification.FireTime.Kind == DateTimeKind.Unspecified ? DateTimeKind.Local : notification.FireTime.Kind));
        var entry = new ScheduledNotification(_nextId++, channelId!, notification.Title ?? "", notification.Text ?? "", fire);
        _scheduled.Add(entry);
        Save();
        return entry.Id;
    }

    /// <summary>
    /// Removes every scheduled notification and takes the shown ones away: those shown since the start
    /// (also those whose answer from the desktop's service is still on its way) and those shown while the
    /// game was closed.
    /// </summary>
    public void CancelAll()
    {
        foreach (var id in _shown) Presenter.Close(id);
        _shown.Clear();
        if (Presenter is DBusNotificationPresenter bus)
            foreach (var serverId in _shownOutside) bus.CloseShownOutside(serverId);
        _shownOutside.Clear();
        _scheduled.Clear();
        Save();
        EngineLog.Info(LogPrefix + "all cancelled");
    }

    public void RunPhase(FramePhase phase)
    {
        if (_scheduled.Count == 0) return;
        var now = _time.GetUtcNow();
        var due = false;
        for (var i = 0; i < _scheduled.Count; i++) due |= _scheduled[i].FireTime <= now;
        if (!due) return;
        // No lambda over 'now': its closure would be made on every call, due or not.
        var showing = new List<ScheduledNotification>();
        var kept = 0;
        for (var i = 0; i < _scheduled.Count; i++)
        {
            if (_scheduled[i].FireTime <= now) showing.Add(_scheduled[i]);
            else _scheduled[kept++] = _scheduled[i];
        }
        _scheduled.RemoveRange(kept, _scheduled.Count - kept);
        Save();
        foreach (var n in showing)
        {
            var importance = _channels.TryGetValue(n.ChannelId, out var c) ? c.Importance : NotificationImportance.Default;
            if (importance == NotificationImportance.None) continue;
            try
            {
                Presenter.Show(n.Id, n.Title, n.Text, importance);
                _shown.Add(n.Id);
            }
            catch (Exception e)
            {
                EngineLog.Error(LogPrefix + "notification " + n.Id + " could not be shown: " + e.Message);
            }
        }
    }

    public void Dispose()
    {
        try
        {
            HandOver();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error(LogPrefix + "the notifications could not be handed over: " + e.Message);
        }
        finally
        {
            Presenter.Dispose();
        }
    }

    /// <summary>
    /// At quit: the notifications not yet due go to the desktop's service manager as timers, or to a
    /// detached delivery process where no manager answers; without a session bus they wait in the file.
    /// </summary>
    private void HandOver()
    {
        if (_scheduled.Count == 0 || ClosedGameNotifications.ExecutableCommand is not { Count: > 0 } executable) return;
        if (Presenter is not DBusNotificationPresenter bus)
        {
            EngineLog.Info(LogPrefix + _scheduled.Count + " kept for the next start (no desktop notification service to hand them to)");
            return;
        }
        var token = Guid.NewGuid().ToString("N");
        var units = new JsonArray();
        _closedGame = new JsonObject { ["token"] = token, ["app_name"] = bus.AppName, ["units"] = units };
        Save();
        string how;
        var started = new List<string>();
        try
        {
            if (!ClosedGameNotifications.Wait(() => ClosedGameNotifications.ManagerAnswers(bus.Connection)))
                throw new InvalidOperationException("no service manager on the session bus");
            foreach (var n in _scheduled)
            {
                var unit = ClosedGameNotifications.UnitName(bus.AppName, token, n.Id);
                var command = ClosedGameNotifications.DeliveryArguments(executable, _dataDirectory, n.Id);
                ClosedGameNotifications.Wait(() => ClosedGameNotifications.StartTimer(bus.Connection, unit, n.FireTime, bus.AppName + " notification", command));
                started.Add(unit);
            }
            foreach (var unit in started) units.Add(unit);
            how = started.Count + " timer(s) of the desktop's service manager";
        }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException or AggregateException or Tmds.DBus.Protocol.DBusExceptionBase)
        {
            foreach (var unit in started) StopTimer(bus, unit);
            var reason = e is AggregateException { InnerException: { } inner } ? inner.Message : e.Message;
            try
            {
                ClosedGameNotifications.StartDetached(ClosedGameNotifications.DeliveryArguments(executable, _dataDirectory, null));
                how = "a delivery process (" + reason + ")";
            }
            catch (Exception start) when (start is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
            {
                _closedGame = null;
                Save();
                EngineLog.Warning(LogPrefix + "the notifications cannot be handed over (" + start.Message + "); they wait for the next start");
                return;
            }
        }
        Save();
        EngineLog.Info(LogPrefix + _scheduled.Count + " handed over for while the game is closed: " + how);
    }

    /// <summary>At the start: stops the timers of the last hand-over and clears its token, so a delivery still waiting shows nothing.</summary>
    private void TakeBack()
    {
        var units = _closedGame?["units"]?.AsArray().Select(u => u!.GetValue<string>()).ToList() ?? [];
        if (Presenter is DBusNotificationPresenter bus)
            foreach (var unit in units) StopTimer(bus, unit);
        _closedGame = null;
        SaveLocked();
        EngineLog.Info(LogPrefix + "taken back from the desktop: " + _scheduled.Count + " still scheduled");
    }

    private static void StopTimer(DBusNotificationPresenter bus, string unit)
    {
        try
        {
            ClosedGameNotifications.Wait(() => ClosedGameNotifications.StopTimer(bus.Connection, unit));
        }
        catch (Exception e) when (e is TimeoutException or AggregateException or InvalidOperationException)
        {
            // Gone already (it ran, or the manager restarted): its run finds the token cleared.
            EngineLog.Info(LogPrefix + "timer " + unit + " not stopped: " + (e is AggregateException { InnerException: { } inner } ? inner.Message : e.Message));
        }
    }

    private static INotificationPresenter DesktopPresenter() =>
        (INotificationPresenter?)DBusNotificationPresenter.TryConnectSession(AppName) ?? new ToastNotificationPresenter();

    private void Load()
    {
        AtomicFile.RemoveLeftoverTemporaries(FilePath);
        if (!File.Exists(FilePath)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(FilePath))?.AsObject() ?? throw new InvalidDataException("not a JSON object");
            _nextId = root["next_id"]?.GetValue<int>() ?? 1;
            foreach (var node in root["channels"]?.AsArray() ?? [])
            {
                var o = node!.AsObject();
                var channel = new NotificationChannel
                {
                    Id = o["id"]!.GetValue<string>(),
                    Name = o["name"]?.GetValue<string>() ?? "",
                    Importance = o["importance"]?.GetValue<int>() ?? NotificationImportance.Default,
                    Description = o["description"]?.GetValue<string>() ?? "",
                };
                _channels[channel.Id] = channel;
            }
            foreach (var node in root["scheduled"]?.AsArray() ?? [])
            {
                var o = node!.AsObject();
                _scheduled.Add(new ScheduledNotification(o["id"]!.GetValue<int>(), o["channel"]!.GetValue<string>(),
                    o["title"]?.GetValue<string>() ?? "", o["text"]?.GetValue<string>() ?? "",
                    DateTimeOffset.Parse(o["fire_time"]!.GetValue<string>(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind)));
            }
            foreach (var n in _scheduled) _nextId = Math.Max(_nextId, n.Id + 1);
            foreach (var node in root["shown_outside"]?.AsArray() ?? []) _shownOutside.Add(node!.GetValue<uint>());
            _closedGame = root["closed_game"]?.DeepClone().AsObject();
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or FormatException or NullReferenceException)
        {
            _channels.Clear();
            _scheduled.Clear();
            _shownOutside.Clear();
            _closedGame = null;
            _nextId = 1;
            var aside = FilePath + ".damaged";
            File.Move(FilePath, aside, overwrite: true);
            EngineLog.Error(LogPrefix + "the notification file is damaged (" + e.Message + "); kept as " + Path.GetFileName(aside) + ", starting with none scheduled");
        }
    }

    private void Save()
    {
        using (ClosedGameNotifications.Lock(FilePath)) SaveLocked();
    }

    private void SaveLocked()
    {
        var channels = new JsonArray();
        foreach (var c in _channels.Values)
            channels.Add(new JsonObject { ["id"] = c.Id, ["name"] = c.Name, ["importance"] = c.Importance, ["description"] = c.Description });
        var scheduled = new JsonArray();
        foreach (var n in _scheduled)
            scheduled.Add(new JsonObject
            {
                ["id"] = n.Id,
                ["channel"] = n.ChannelId,
                ["title"] = n.Title,
                ["text"] = n.Text,
                ["fire_time"] = n.FireTime.ToString("o", CultureInfo.InvariantCulture),
            });
        var root = new JsonObject { ["next_id"] = _nextId, ["channels"] = channels, ["scheduled"] = scheduled };
        if (_shownOutside.Count > MaxShownOutside) _shownOutside.RemoveRange(0, _shownOutside.Count - MaxShownOutside);
        if (_shownOutside.Count > 0) root["shown_outside"] = new JsonArray(_shownOutside.Select(id => (JsonNode)id).ToArray());
        if (_closedGame is not null) root["closed_game"] = _closedGame.DeepClone();
        try
        {
            AtomicFile.WriteAllText(FilePath, root.ToJsonString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error(LogPrefix + "the scheduled notifications cannot be stored: " + e.Message);
        }
    }
}
