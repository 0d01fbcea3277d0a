using System.Globalization;
using Duettia.Engine;
using Duettia.Engine.Platform;

namespace Duettia;

/// <summary>One reminder's title and text.</summary>
public readonly record struct NotificationData(string title, string text);

/// <summary>
/// Keeps a plan of four reminders in the local notification service: one, two, three and fourteen
/// days after the app was last started, in the language the app uses at that start.
/// </summary>
/// <remarks>
/// On its first frame, once per run: the notifications on display are cleared, the channel
/// "channel_id" ("Duettia") is registered, the earlier plan is cancelled when one was ever made
/// (<see cref="Store.LastPlannedNotification"/> is not "null"), the four reminders are scheduled
/// from now, and the moment of planning is stored. Each start so pushes the whole plan forward;
/// a change of language inside the app takes effect at the next start. Without a notification
/// service the manager writes one log line and plans nothing. The planning is one batch of the
/// service, so a service that keeps its plan in a file writes it once per start.
/// With the reminders switched off in the settings (<see cref="Store.IsRemindersOn"/>), nothing is
/// planned and the earlier plan, with any timer set outside the app, is cancelled; switching them
/// on plans them at once.
/// </remarks>
public sealed class AndroidNotificationManager : Component
{
    public const string ChannelId = "channel_id";
    public const string ChannelName = "Duettia";
    public const string ChannelDescription = "Duettia";
    /// <summary>The notification service's default importance.</summary>
    public const int DefaultImportance = 3;
    public const string SmallIcon = "icon_0";
    public const string LargeIcon = "icon_1";

    /// <summary>Days after the start at which reminders 0 to 3 fire.</summary>
    public static readonly IReadOnlyList<int> Delays = [1, 2, 3, 14];

    private List<NotificationData> notificationsRu = new();
    private List<NotificationData> notificationsEn = new();

    protected override void OnCreated()
    {
        notificationsRu =
        [
            new("Ваша половинка ждет!", "Забери ежедневный бонус!"),
            new("Ваша половинка ждет!", "Не забудь про ежедневный бонус!"),
            new("Ваша половинка ждет!", "Забери ежедневный бонус!"),
            new("Уже нашел свою любовь?!", "Спеши узнать имя своей половинки!"),
        ];
        notificationsEn =
        [
            new("Your partner is waiting!", "Grab a daily bonus!"),
            new("Your partner is waiting!", "Don't forget your daily bonus!"),
            new("Your partner is waiting!", "Grab a daily bonus!"),
            new("You found your love?", "Hurry up to find your partner!"),
        ];
    }

    protected override void OnFirstFrame() => Plan();

    /// <summary>Replaces the plan with four reminders from now, or, with the reminders switched off, cancels it.</summary>
    public void Plan()
    {
        var service = Devices.Notifications;
        if (service == null)
        {
            Scene.Log.Information("There is no notification service; no reminders are planned.");
            return;
        }
        try
        {
            using var batch = service.Batch();
            service.CancelAllDisplayed();
            service.RegisterChannel(ChannelId, ChannelName, ChannelDescription, DefaultImportance);
            if (!Store.IsRemindersOn)
            {
                service.CancelAllScheduled();
                Scene.Log.Information("Reminders are switched off; none is planned.");
                return;
            }
            if (Store.LastPlannedNotification != "null") service.CancelAllScheduled();
            var list = LocalScript.GetCurrentLocal() == CurrentLocal.RU ? notificationsRu : notificationsEn;
            var now = Devices.Clock.GetLocalNow().DateTime;
            for (var i = 0; i < list.Count && i < Delays.Count; i++)
                service.Schedule(new Notification(list[i].title, list[i].text, now.AddDays(Delays[i]), SmallIcon, LargeIcon), ChannelId);
            Store.LastPlannedNotification = now.ToString(CultureInfo.CurrentCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Scene.Log.Error($"The reminders could not be planned: {e.Message}");
        }
    }
}
