using System.Globalization;
using Duettia.Engine;
using Duettia.Engine.Platform;

namespace Duettia;

/// <summary>The app's two languages; the names are what the settings keep.</summary>
public enum CurrentLocal { RU = 0, EN = 1 }

/// <summary>One row of the interface-text table.</summary>
public sealed record LocalData(string id, string ru, string en);

/// <summary>
/// The language service: the current language (always derived from the stored choice, or from
/// the device when nothing is cached yet), the switch with its event, and the interface texts of
/// the resource "local".
/// </summary>
public static class LocalScript
{
    /// <summary>Raised on every switch, also to the language already in force; listeners run in the order they subscribed.</summary>
    public static event Action<CurrentLocal>? OnLocalChanged
    {
        add => AppServices.State.LocalChanged += value;
        remove => AppServices.State.LocalChanged -= value;
    }

    /// <summary>The system languages that select Russian.</summary>
    public static readonly IReadOnlyList<SystemLanguage> ruLanguageLocal = [SystemLanguage.Russian, SystemLanguage.Ukrainian, SystemLanguage.Belarusian];

    /// <summary>The interface texts the running scene loaded.</summary>
    public static List<LocalData> localDatas => AppServices.State.LocalTable;

    public static CurrentLocal GetCurrentLocal()
    {
        var stored = Store.Language;
        if (stored != null) return stored == "RU" ? CurrentLocal.RU : CurrentLocal.EN;
        return ruLanguageLocal.Contains(AppServices.Devices.SystemInfo.Language) ? CurrentLocal.RU : CurrentLocal.EN;
    }

    /// <summary>Stores the language and tells every listener.</summary>
    public static void ChangeLocal(CurrentLocal local)
    {
        Store.Language = local.ToString();
        AppServices.State.LocalChanged?.Invoke(local);
    }

    /// <summary>Appends the rows of the resource "local" to <see cref="localDatas"/>.</summary>
    public static void LoadData()
    {
        var table = localDatas;
        foreach (var row in CSVReader.Read("local"))
        {
            if (!row.TryGetValue("id", out var id) || !row.TryGetValue("ru", out var ru) || !row.TryGetValue("en", out var en))
            {
                var name = row.TryGetValue("id", out var known) ? AsText(known) : string.Join(",", row.Values.Select(AsText));
                AppServices.Log.Error($"Interface text '{name}' lacks a column (id, ru, en) and is skipped.");
                continue;
            }
            table.Add(new LocalData(AsText(id), AsText(ru), AsText(en)));
        }
    }

    /// <summary>The text of an entry in the current language, or null when the key is unknown.</summary>
    public static string? Text(string key)
    {
        foreach (var d in localDatas)
            if (d.id == key) return GetCurrentLocal() == CurrentLocal.EN ? d.en : d.ru;
        return null;
    }

    internal static string AsText(object value) => Convert.ToString(value, CultureInfo.CurrentCulture) ?? "";
}

/// <summary>
/// A label that shows one entry of the interface-text table in the current language. It refreshes
/// when shown, on its first frame and on every language switch; an unknown key clears it.
/// </summary>
public sealed class LocalText : Component
{
    public string localKey = "";
    private Label? text;

    protected override void OnCreated()
    {
        text = Node.Get<Label>();
        LocalScript.OnLocalChanged += OnChanged;
    }

    protected override void OnShown() => Refresh();
    protected override void OnFirstFrame() => Refresh();
    protected override void OnDestroyed() => LocalScript.OnLocalChanged -= OnChanged;

    private void OnChanged(CurrentLocal _) => Refresh();

    public void Refresh()
    {
        if (text == null) return;
        var value = LocalScript.Text(localKey);
        if (value == null && LocalScript.localDatas.Count > 0)
            Scene.Log.Once("local-missing:" + localKey, LogLevel.Debug, $"Interface text '{localKey}' is not in the table.");
        text.Text = value ?? "";
    }
}
