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
        /// <summary>Whether the store held a moment of the last bonus when loaded (else <see cref="LastDate"/> is the moment of loading).</summary>
        internal bool LastDateStored;
        internal string? RollInProgress, AwayPrize;
        /// <summary>The writes of the change <see cref="Together"/> is running, or null.</summary>
        internal List<KeyValuePair<string, object?>>? Pending;

        internal Values Copy() => (Values)MemberwiseClone();

        /// <summary>Puts every cached value back as <paramref name="o"/> holds it (all but <see cref="Pending"/>).</summary>
        internal void CopyFrom(Values o)
        {
            foreach (var field in typeof(Values).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic))
                if (field.Name != nameof(Pending)) field.SetValue(this, field.GetValue(o));
        }
    }

    /// <summary>
    /// Resolved at each access, so the properties follow whichever state is current; a new set
    /// needs its own Init.
    /// </summary>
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
        v.LastDateStored = p.HasKey("lastDate");
        v.LastDate = p.GetString("lastDate", AppServices.Devices.Clock.GetLocalNow().DateTime.ToString(CultureInfo.CurrentCulture));
        v.CurrentDay = p.GetInt("currentDay", 0);
        v.GoroscopeButton = p.GetInt("goroscopeButton", 0) != 0;
        v.MinigameButton = p.GetInt("minigameButton", 0) != 0;
        v.GameButton = p.GetInt("gameButton", 0) != 0;
        v.IsSoundOn = p.GetInt("IsSoundOn", 1) != 0;
        v.IsVibrationOn = p.GetInt("IsVibrationOn", 1) != 0;
        v.IsRemindersOn = p.GetInt("IsRemindersOn", 1) != 0;
        v.RollInProgress = p.HasKey(RollKey) ? p.GetString(RollKey, "") : null;
        v.AwayPrize = p.HasKey(AwayKey) ? p.GetString(AwayKey, "") : null;
    }

    private const string RollKey = "rollInProgress", AwayKey = "awayPrize";

    /// <summary>
    /// Runs <paramref name="change"/> and stores every value it sets as one change: the store keeps
    /// all of them or none (an earning and the flag, day or record that goes with it). When the
    /// change throws, nothing is stored and the cached values are put back. A change inside a change
    /// joins the outer one.
    /// </summary>
    public static void Together(Action change)
    {
        ArgumentNullException.ThrowIfNull(change);
        var v = V;
        if (v.Pending != null)
        {
            change();
            return;
        }
        var before = v.Copy();
        v.Pending = new List<KeyValuePair<string, object?>>();
        List<KeyValuePair<string, object?>> writes;
        try
        {
            change();
        }
        catch
        {
            v.CopyFrom(before);
            v.Pending = null;
            throw;
        }
        writes = v.Pending;
        v.Pending = null;
        if (writes.Count > 0) Prefs.SetAll(writes);
    }

    private static void Write(string key, object? value)
    {
        var pending = V.Pending;
        if (pending != null)
        {
            pending.Add(new(key, value));
            return;
        }
        switch (value)
        {
            case int i: Prefs.SetInt(key, i); break;
            case string s: Prefs.SetString(key, s); break;
            default: Prefs.DeleteKey(key); break;
        }
    }

    /// <summary>
    /// A roulette roll that was paid for and whose item is not yet safely in the collection file:
    /// its price, and once the strip has stopped, the item's name and rank (<see cref="RollLedger"/>).
    /// Null when no roll is open.
    /// </summary>
    internal static string? RollInProgress { get => V.RollInProgress; set { Write(RollKey, value); V.RollInProgress = value; } }

    /// <summary>An item won by a roll that finished out of sight (name and rank), told at the next opening of the roulette or the collection.</summary>
    internal static string? AwayPrize { get => V.AwayPrize; set { Write(AwayKey, value); V.AwayPrize = value; } }

    /// <summary>Whether a moment of the last bonus was stored when the settings were loaded.</summary>
    internal static bool LastDateStored => V.LastDateStored;

    private static void SetBool(string key, bool value, ref bool cache)
    {
        Write(key, value ? 1 : 0);
        cache = value;
    }

    private static void SetInt(string key, int value, ref int cache)
    {
        Write(key, value);
        cache = value;
    }

    private static void SetText(string key, string? value, ref string? cache)
    {
        Write(key, value ?? "");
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
    public static string? LastDate { get => V.LastDate; set { SetText("lastDate", value, ref V.LastDate); V.LastDateStored = true; } }
    public static int CurrentDay { get => V.CurrentDay; set => SetInt("currentDay", value, ref V.CurrentDay); }
    public static string? LastPlannedNotification { get => V.LastPlannedNotification; set => SetText("lastPlannedNotification", value, ref V.LastPlannedNotification); }
    public static string? Language { get => V.Language; set => SetText("language", value, ref V.Language); }
    public static bool YoutubeButtonClicked { get => V.YoutubeButtonClicked; set => SetBool("youtubeButtonClicked", value, ref V.YoutubeButtonClicked); }
    public static bool TelegramButtonClicked { get => V.TelegramButtonClicked; set => SetBool("telegramButtonClicked", value, ref V.TelegramButtonClicked); }
    public static bool VKButtonClicked { get => V.VkButtonClicked; set => SetBool("vkButtonClicked", value, ref V.VkButtonClicked); }
    public static bool RateUsButtonClicked { get => V.RateUsButtonClicked; set => SetBool("rateUsButtonClicked", value, ref V.RateUsButtonClicked); }
    public static bool ShouldShowPrizePanel { get => V.ShouldShowPrizePanel; set => SetBool("shouldShowPrizePanel", value, ref V.ShouldShowPrizePanel); }
}
