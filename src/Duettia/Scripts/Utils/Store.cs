using System.Globalization;
using Duettia.Engine.Platform;

namespace Duettia;

/// <summary>
/// The app's small values that outlive a run, each a property backed by one key of the persistent
/// key-value store and by a cached copy. <see cref="Init"/> loads every key once at start-up; reads
/// come from the cache; every write goes to the key and then to the cache, even when unchanged.
/// Defaults are never written back.
/// </summary>
public static class Store
{
    /// <summary>The cached copies, one set per scene.</summary>
    internal sealed class Values
    {
        internal bool IsVibrationOn, IsSoundOn, IsRemindersOn, GoroscopeButton, MinigameButton, GameButton;
        internal bool YoutubeButtonClicked, TelegramButtonClicked, VkButtonClicked, RateUsButtonClicked, ShouldShowPrizePanel;
        internal int Money, Score, CurrentDay;
        internal string? LastDate, LastPlannedNotification, Language;
    }

    private static Values V => AppServices.State.Store;

    private static IKeyValueStore Prefs => AppServices.Devices.Store;

    /// <summary>Loads every key (the sixteen of the app and the reminders switch), each with its default when missing. Writes nothing.</summary>
    public static void Init()
    {
        var p = Prefs;
        var v = V;
        v.LastPlannedNotification = p.GetString("lastPlannedNotification", "null");
        v.Score = p.GetInt("Score", 0);
        v.Money = p.GetInt("Money", 100);
        v.YoutubeButtonClicked = p.GetInt("youtubeButtonClicked", 0) != 0;
        v.TelegramButtonClicked = p.GetInt("telegramButtonClicked", 0) != 0;
        v.VkButtonClicked = p.GetInt("vkButtonClicked", 0) != 0;
        v.RateUsButtonClicked = p.GetInt("rateUsButtonClicked", 0) != 0;
        v.ShouldShowPrizePanel = p.GetInt("shouldShowPrizePanel", 1) != 0;
        var languageDefault = LocalScript.GetCurrentLocal().ToString();
        v.Language = p.GetString("language", languageDefault);
        v.LastDate = p.GetString("lastDate", AppServices.Devices.Clock.GetLocalNow().DateTime.ToString(CultureInfo.CurrentCulture));
        v.CurrentDay = p.GetInt("currentDay", 0);
        v.GoroscopeButton = p.GetInt("goroscopeButton", 0) != 0;
        v.MinigameButton = p.GetInt("minigameButton", 0) != 0;
        v.GameButton = p.GetInt("gameButton", 0) != 0;
        v.IsSoundOn = p.GetInt("IsSoundOn", 1) != 0;
        v.IsVibrationOn = p.GetInt("IsVibrationOn", 1) != 0;
        v.IsRemindersOn = p.GetInt("IsRemindersOn", 1) != 0;
    }

    private static void SetBool(string key, bool value, ref bool cache)
    {
        Prefs.SetInt(key, value ? 1 : 0);
        cache = value;
    }

    private static void SetInt(string key, int value, ref int cache)
    {
        Prefs.SetInt(key, value);
        cache = value;
    }

    private static void SetText(string key, string? value, ref string? cache)
    {
        Prefs.SetString(key, value ?? "");
        cache = value;
    }

    public static bool IsVibrationOn { get => V.IsVibrationOn; set => SetBool("IsVibrationOn", value, ref V.IsVibrationOn); }
    public static bool IsSoundOn { get => V.IsSoundOn; set => SetBool("IsSoundOn", value, ref V.IsSoundOn); }
    /// <summary>Whether reminders are planned at all (the settings' switch beside sound and vibration); on by default.</summary>
    public static bool IsRemindersOn { get => V.IsRemindersOn; set => SetBool("IsRemindersOn", value, ref V.IsRemindersOn); }
    public static int Money { get => V.Money; set => SetInt("Money", value, ref V.Money); }
    public static int Score { get => V.Score; set => SetInt("Score", value, ref V.Score); }
    public static bool GoroscopeButton { get => V.GoroscopeButton; set => SetBool("goroscopeButton", value, ref V.GoroscopeButton); }
    public static bool MinigateButton { get => V.MinigameButton; set => SetBool("minigameButton", value, ref V.MinigameButton); }
    public static bool GameButton { get => V.GameButton; set => SetBool("gameButton", value, ref V.GameButton); }
    public static string? LastDate { get => V.LastDate; set => SetText("lastDate", value, ref V.LastDate); }
    public static int CurrentDay { get => V.CurrentDay; set => SetInt("currentDay", value, ref V.CurrentDay); }
    public static string? LastPlannedNotification { get => V.LastPlannedNotification; set => SetText("lastPlannedNotification", value, ref V.LastPlannedNotification); }
    public static string? Language { get => V.Language; set => SetText("language", value, ref V.Language); }
    public static bool YoutubeButtonClicked { get => V.YoutubeButtonClicked; set => SetBool("youtubeButtonClicked", value, ref V.YoutubeButtonClicked); }
    public static bool TelegramButtonClicked { get => V.TelegramButtonClicked; set => SetBool("telegramButtonClicked", value, ref V.TelegramButtonClicked); }
    public static bool VKButtonClicked { get => V.VkButtonClicked; set => SetBool("vkButtonClicked", value, ref V.VkButtonClicked); }
    public static bool RateUsButtonClicked { get => V.RateUsButtonClicked; set => SetBool("rateUsButtonClicked", value, ref V.RateUsButtonClicked); }
    public static bool ShouldShowPrizePanel { get => V.ShouldShowPrizePanel; set => SetBool("shouldShowPrizePanel", value, ref V.ShouldShowPrizePanel); }
}
