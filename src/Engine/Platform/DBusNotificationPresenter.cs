using Tmds.DBus.Protocol;

namespace Engine.Platform;

/// <summary>
/// Shows notifications through the desktop's notification service on the session message bus (the
/// freedesktop notifications interface). Calls go out without waiting; the bus transfer runs off the main
/// thread, and a failed call is written to the engine log.
/// </summary>
public sealed class DBusNotificationPresenter : INotificationPresenter
{
    public const string ServiceName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string InterfaceName = "org.freedesktop.Notifications";

    private static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(2);

    private readonly DBusConnection _connection;
    private readonly string _appName;

    /// <summary>Our ids to the service's ids; filled when the service answers.</summary>
    private readonly Dictionary<int, uint> _serverIds = new();

    /// <summary>Notifications sent whose answer has not come back yet.</summary>
    private readonly HashSet<int> _unanswered = new();

    /// <summary>Notifications closed before the service answered: closed as soon as it does.</summary>
    private readonly HashSet<int> _closeOnAnswer = new();

    private readonly object _gate = new();

    private DBusNotificationPresenter(DBusConnection connection, string address, string server, string appName)
    {
        _connection = connection;
        _appName = appName;
        Address = address;
        Server = server;
    }

    /// <summary>The address of the bus the presenter is connected to.</summary>
    public string Address { get; }

    /// <summary>The name the notifications are sent under (the application's title).</summary>
    public string AppName => _appName;

    /// <summary>The connection to the session bus, for the other calls the notification layer makes there.</summary>
    internal DBusConnection Connection => _connection;

    /// <summary>The name and vendor the notification service gave.</summary>
    public string Server { get; }

    public string Description => "the desktop notification service (" + Server + ")";

    /// <summary>
    /// Connects to the session bus of this login session; null (with the reason in the log) when there
    /// is no session bus or no notification service on it.
    /// </summary>
    public static DBusNotificationPresenter? TryConnectSession(string? appName = null)
    {
        var address = Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");
        if (string.IsNullOrEmpty(address))
        {
            EngineLog.Info("[Notification] no session bus (DBUS_SESSION_BUS_ADDRESS is not set)");
            return null;
        }
        return TryConnect(address, appName);
    }

    /// <summary>Connects to the bus at <paramref name="address"/>; null (with the reason in the log) when that fails.</summary>
    public static DBusNotificationPresenter? TryConnect(string address, string? appName = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(address);
        appName ??= LocalNotificationService.AppName;
        DBusConnection? connection = null;
        try
        {
            connection = new DBusConnection(address);
            // Off the main thread: the main thread's context only runs continuations between frames.
            var connecting = Task.Run(async () =>
            {
                await connection.ConnectAsync().ConfigureAwait(false);
                return await ServerInformation(connection).ConfigureAwait(false);
            });
            if (!connecting.Wait(ConnectTimeout)) throw new TimeoutException("the bus did not answer within " + ConnectTimeout.TotalSeconds + " s");
            return new DBusNotificationPresenter(connection, address, connecting.Result, appName);
        }
        catch (Exception e)
        {
            connection?.Dispose();
            var reason = e is AggregateException { InnerException: { } inner } ? inner.Message : e.Message;
            EngineLog.Info("[Notification] no desktop notification service on the session bus: " + reason);
            return null;
        }
    }

    public void Show(int id, string title, string text, int importance)
    {
        var urgency = importance <= NotificationImportance.Low ? (byte)0 : (byte)1;
        lock (_gate) _unanswered.Add(id);
        Send(Task.Run(async () =>
        {
            uint serverId;
            try
            {
                serverId = await Notify(_connection, _appName, title, text, urgency).ConfigureAwait(false);
            }
            catch
            {
                lock (_gate)
                {
                    _unanswered.Remove(id);
                    _closeOnAnswer.Remove(id);
                }
                throw;
            }
            bool closeNow;
            lock (_gate)
            {
                _unanswered.Remove(id);
                closeNow = _closeOnAnswer.Remove(id);
                if (!closeNow) _serverIds[id] = serverId;
            }
            // Closed while the answer was on its way: it goes as soon as the service has named it.
            if (closeNow) await CloseNotification(_connection, serverId).ConfigureAwait(false);
        }), "notify");
    }

    public void Close(int id)
    {
        uint serverId;
        lock (_gate)
        {
            if (!_serverIds.Remove(id, out serverId))
            {
                if (_unanswered.Contains(id)) _closeOnAnswer.Add(id);
                return;
            }
        }
        Send(Task.Run(() => CloseNotification(_connection, serverId)), "close");
    }

    /// <summary>Takes away a notification the service showed under <paramref name="serverId"/> while the game was closed.</summary>
    public void CloseShownOutside(uint serverId) => Send(Task.Run(() => CloseNotification(_connection, serverId)), "close");

    /// <summary>Calls still on their way; the connection closes once they are done (or after a moment).</summary>
    private readonly List<Task> _calls = new();
    private static readonly TimeSpan DrainTimeout = TimeSpan.FromSeconds(2);

    public void Dispose()
    {
        // A close sent just before the quit still reaches the service.
        Task[] calls;
        lock (_gate) calls = _calls.ToArray();
        try
        {
            Task.WaitAll(calls, DrainTimeout);
        }
        catch (AggregateException)
        {
            // Each failure is already in the log.
        }
        _connection.Dispose();
    }

    /// <summary>Whether the service has answered the notification with its own id.</summary>
    internal bool HasServerId(int id)
    {
        lock (_gate) return _serverIds.ContainsKey(id);
    }

    /// <summary>Whether a notification's answer is still on its way or a close waits for it.</summary>
    internal bool HasCallsInFlight
    {
        get
        {
            lock (_gate) return _unanswered.Count > 0 || _closeOnAnswer.Count > 0;
        }
    }

    /// <summary>Lets a call finish in the background and writes its failure to the log.</summary>
    private void Send(Task call, string what)
    {
        lock (_gate)
        {
            _calls.RemoveAll(t => t.IsCompleted);
            _calls.Add(call);
        }
        call.ContinueWith(t => EngineLog.Error("[Notification] " + what + " on the session bus failed: " + t.Exception!.GetBaseException().Message),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    internal static async Task<string> ServerInformation(DBusConnection connection)
    {
        MessageBuffer message;
        using (var writer = connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(ServiceName, ObjectPath, InterfaceName, "GetServerInformation", null, MessageFlags.None);
            message = writer.CreateMessage();
        }
        return await connection.CallMethodAsync(message, static (m, _) =>
        {
            var reader = m.GetBodyReader();
            var name = reader.ReadString();
            var vendor = reader.ReadString();
            return name + " by " + vendor;
        }, null).ConfigureAwait(false);
    }

    /// <summary>Shows a notification under <paramref name="appName"/>; yields the service's id for it.</summary>
    internal static Task<uint> Notify(DBusConnection connection, string appName, string title, string text, byte urgency)
    {
        MessageBuffer message;
        using (var writer = connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(ServiceName, ObjectPath, InterfaceName, "Notify", "susssasa{sv}i", MessageFlags.None);
            writer.WriteString(appName);
            writer.WriteUInt32(0);
            writer.WriteString("");
            writer.WriteString(title);
            writer.WriteString(text);
            writer.WriteArray(Array.Empty<string>());
            var hints = writer.WriteDictionaryStart();
            writer.WriteDictionaryEntryStart();
            writer.WriteString("urgency");
            writer.WriteVariantByte(urgency);
            writer.WriteDictionaryEnd(hints);
            writer.WriteInt32(-1);
            message = writer.CreateMessage();
        }
        return connection.CallMethodAsync(message, static (m, _) => m.GetBodyReader().ReadUInt32(), null);
    }

    internal static Task CloseNotification(DBusConnection connection, uint serverId)
    {
        MessageBuffer message;
        using (var writer = connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(ServiceName, ObjectPath, InterfaceName, "CloseNotification", "u", MessageFlags.None);
            writer.WriteUInt32(serverId);
            message = writer.CreateMessage();
        }
        return connection.CallMethodAsync(message);
    }
}
