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
    private static bool _isVibrationOn;
    private static bool _isSoundOn;
    private static int _money;
    private static int _score;
    private static bool _goroscopeButton;
    private static bool _minigameButton;
    private static bool _gameButton;
    private static string? _lastDate;
    private static int _currentDay;
    private static string? _lastPlannedNotification;
    private static string? _language;
    private static bool _youtubeButtonClicked;
    private static bool _telegramButtonClicked;
    private static bool _vkButtonClicked;
    private static bool _rateUsButtonClicked;
    private static bool _shouldShowPrizePanel;

    private static IKeyValueStore Prefs => AppServices.Devices.Store;

    /// <summary>Loads all sixteen keys, each with its default when missing. Writes nothing.</summary>
    public static void Init()
    {
        var p = Prefs;
        _lastPlannedNotification = p.GetString("lastPlannedNotification", "null");
        _score = p.GetInt("Score", 0);
        _money = p.GetInt("Money", 100);
        _youtubeButtonClicked = p.GetInt("youtubeButtonClicked", 0) != 0;
        _telegramButtonClicked = p.GetInt("telegramButtonClicked", 0) != 0;
        _vkButtonClicked = p.GetInt("vkButtonClicked", 0) != 0;
        _rateUsButtonClicked = p.GetInt("rateUsButtonClicked", 0) != 0;
        _shouldShowPrizePanel = p.GetInt("shouldShowPrizePanel", 1) != 0;
        var languageDefault = LocalScript.GetCurrentLocal().ToString();
        _language = p.GetString("language", languageDefault);
        _lastDate = p.GetString("lastDate", AppServices.Devices.Clock.GetLocalNow().DateTime.ToString(CultureInfo.CurrentCulture));
        _currentDay = p.GetInt("currentDay", 0);
        _goroscopeButton = p.GetInt("goroscopeButton", 0) != 0;
        _minigameButton = p.GetInt("minigameButton", 0) != 0;
        _gameButton = p.GetInt("gameButton", 0) != 0;
        _isSoundOn = p.GetInt("IsSoundOn", 1) != 0;
        _isVibrationOn = p.GetInt("IsVibrationOn", 1) != 0;
    }

    /// <summary>Back to the not-loaded state (false, 0, absent), for a new scene.</summary>
    internal static void Reset()
    {
        _isVibrationOn = _isSoundOn = _goroscopeButton = _minigameButton = _gameButton = false;
        _youtubeButtonClicked = _telegramButtonClicked = _vkButtonClicked = _rateUsButtonClicked = _shouldShowPrizePanel = false;
        _money = _score = _currentDay = 0;
        _lastDate = _lastPlannedNotification = _language = null;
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

    public static bool IsVibrationOn { get => _isVibrationOn; set => SetBool("IsVibrationOn", value, ref _isVibrationOn); }
    public static bool IsSoundOn { get => _isSoundOn; set => SetBool("IsSoundOn", value, ref _isSoundOn); }
    public static int Money { get => _money; set => SetInt("Money", value, ref _money); }
    public static int Score { get => _score; set => SetInt("Score", value, ref _score); }
    public static bool GoroscopeButton { get => _goroscopeButton; set => SetBool("goroscopeButton", value, ref _goroscopeButton); }
    public static bool MinigateButton { get => _minigameButton; set => SetBool("minigameButton", value, ref _minigameButton); }
    public static bool GameButton { get => _gameButton; set => SetBool("gameButton", value, ref _gameButton); }
    public static string? LastDate { get => _lastDate; set => SetText("lastDate", value, ref _lastDate); }
    public static int CurrentDay { get => _currentDay; set => SetInt("currentDay", value, ref _currentDay); }
    public static string? LastPlannedNotification { get => _lastPlannedNotification; set => SetText("lastPlannedNotification", value, ref _lastPlannedNotification); }
    public static string? Language { get => _language; set => SetText("language", value, ref _language); }
    public static bool YoutubeButtonClicked { get => _youtubeButtonClicked; set => SetBool("youtubeButtonClicked", value, ref _youtubeButtonClicked); }
    public static bool TelegramButtonClicked { get => _telegramButtonClicked; set => SetBool("telegramButtonClicked", value, ref _telegramButtonClicked); }
    public static bool VKButtonClicked { get => _vkButtonClicked; set => SetBool("vkButtonClicked", value, ref _vkButtonClicked); }
    public static bool RateUsButtonClicked { get => _rateUsButtonClicked; set => SetBool("rateUsButtonClicked", value, ref _rateUsButtonClicked); }
    public static bool ShouldShowPrizePanel { get => _shouldShowPrizePanel; set => SetBool("shouldShowPrizePanel", value, ref _shouldShowPrizePanel); }
}
