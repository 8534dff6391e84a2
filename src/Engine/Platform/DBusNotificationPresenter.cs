using System.Collections.Concurrent;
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
    private readonly ConcurrentDictionary<int, uint> _serverIds = new();

    private DBusNotificationPresenter(DBusConnection connection, string server, string appName)
    {
        _connection = connection;
        _appName = appName;
        Server = server;
    }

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
        appName ??= AppDomain.CurrentDomain.FriendlyName;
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
            return new DBusNotificationPresenter(connection, connecting.Result, appName);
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
        Send(Task.Run(async () =>
        {
            var serverId = await Notify(title, text, urgency).ConfigureAwait(false);
            _serverIds[id] = serverId;
        }), "notify");
    }

    public void Close(int id)
    {
        if (!_serverIds.TryRemove(id, out var serverId)) return;
        Send(Task.Run(() => CloseNotification(serverId)), "close");
    }

    public void Dispose() => _connection.Dispose();

    /// <summary>Whether the service has answered the notification with its own id.</summary>
    internal bool HasServerId(int id) => _serverIds.ContainsKey(id);

    /// <summary>Lets a call finish in the background and writes its failure to the log.</summary>
    private static void Send(Task call, string what) =>
        call.ContinueWith(t => EngineLog.Error("[Notification] " + what + " on the session bus failed: " + t.Exception!.GetBaseException().Message),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);

    private static async Task<string> ServerInformation(DBusConnection connection)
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

    private Task<uint> Notify(string title, string text, byte urgency)
    {
        MessageBuffer message;
        using (var writer = _connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(ServiceName, ObjectPath, InterfaceName, "Notify", "susssasa{sv}i", MessageFlags.None);
            writer.WriteString(_appName);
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
        return _connection.CallMethodAsync(message, static (m, _) => m.GetBodyReader().ReadUInt32(), null);
    }

    private Task CloseNotification(uint serverId)
    {
        MessageBuffer message;
        using (var writer = _connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(ServiceName, ObjectPath, InterfaceName, "CloseNotification", "u", MessageFlags.None);
            writer.WriteUInt32(serverId);
            message = writer.CreateMessage();
        }
        return _connection.CallMethodAsync(message);
    }
}
