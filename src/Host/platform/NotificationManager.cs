using System.Globalization;
using Engine;
using Engine.Platform;

/// <summary>
/// Schedules local notifications (a title and a body shown after a delay, also while the game is not
/// running) on the one channel it registers when it first becomes active. It survives scene loads.
/// </summary>
public sealed class NotificationManager : Component
{
    public const string ChannelId = "channel_id";

    /// <summary>The channel registered when the component first becomes active.</summary>
    public NotificationChannel? androidNotificationChannel;

    protected override void OnCreated() => KeepAcrossSceneLoads(this);

    protected override void OnEnabled()
    {
        if (androidNotificationChannel is not null) return;
        androidNotificationChannel = new NotificationChannel
        {
            Id = ChannelId,
            Name = "Default Channel",
            Importance = NotificationImportance.High,
            Description = "Generic Notifications",
        };
        LocalNotificationService.Current.RegisterChannel(androidNotificationChannel);
    }

    /// <summary>Schedules a notification <paramref name="delay"/> seconds from now (0 or less: due at once).</summary>
    public void Send(string title, string body, int delay)
    {
        EngineLog.Info("Pushing...\nTitle: " + title + "\nBody: " + body + "\nDelay: " + delay.ToString(CultureInfo.InvariantCulture));
        var service = LocalNotificationService.Current;
        var notification = new LocalNotification
        {
            Title = title,
            Text = body,
            FireTime = service.Now.LocalDateTime.AddSeconds(delay),
        };
        service.SendNotification(notification, ChannelId);
        EngineLog.Info("Will send at " + notification.FireTime.ToString(CultureInfo.CurrentCulture));
    }

    /// <summary>Cancels every notification of the game: the scheduled ones and those on screen.</summary>
    public void CancelAll() => LocalNotificationService.Current.CancelAll();
}
