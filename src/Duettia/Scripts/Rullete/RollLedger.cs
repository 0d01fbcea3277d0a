using System.Globalization;
using Duettia.Engine;

namespace Duettia;

/// <summary>
/// A roulette roll as an earning that is never half stored. The charge and a record of the open roll
/// go into the settings in one change; once the roll's item is known the record names it, the item is
/// written to the collection file, and only then is the record cleared. So after a kill at any point
/// the settings and the file tell which step was last: a start that finds a record completes the roll
/// (the named item, or a random one for a roll that had not stopped) or, when its item cannot be
/// saved, gives the coins back, and the item is told at the next opening of the roulette or the
/// collection.
/// </summary>
/// <remarks>
/// The record is text: the price, and once the item is known, a tab, the collection's length before
/// the item, a tab, the rank's number, a tab and the item's name. A save that fails takes the item
/// out of the collection in memory again and gives the price back in one change with clearing the
/// record.
/// </remarks>
internal static class RollLedger
{
    /// <summary>Takes the price and records the open roll, as one change.</summary>
    public static void Charge(int price) => Store.Together(() =>
    {
        Store.Money = Coins.Add(Store.Money, -(long)price);
        Store.RollInProgress = price.ToString(CultureInfo.InvariantCulture);
    });

    /// <summary>The open roll's price (0 when none is open or the record cannot be read).</summary>
    public static int OpenPrice => Parse(Store.RollInProgress) is { } r ? r.Price : 0;

    /// <summary>The roll ended on an item the collection already holds: nothing to save, the roll is done.</summary>
    public static void Settle()
    {
        if (Store.RollInProgress != null) Store.RollInProgress = null;
    }

    /// <summary>
    /// Adds <paramref name="item"/> to the collection and saves it, then closes the roll; with
    /// <paramref name="tellLater"/> the item is also kept to be told at the next opening. When the file
    /// cannot be written, the item is taken out again, the price comes back and false is returned.
    /// </summary>
    public static bool Pay(SaveCaseItem item, bool tellLater)
    {
        var price = OpenPrice;
        var collection = SaveData.Instance!;
        var items = collection.saveCaseItems;
        Store.RollInProgress = Format(price, items.Count, item);
        items.Add(item);
        if (SerializationManager.Save("items", collection))
        {
            Store.Together(() =>
            {
                Store.RollInProgress = null;
                if (tellLater) Store.AwayPrize = FormatAway(item);
            });
            return true;
        }
        items.RemoveAt(items.Count - 1);
        Refund(price);
        return false;
    }

    /// <summary>Gives the open roll's price back and closes it, as one change.</summary>
    public static void Refund(int price) => Store.Together(() =>
    {
        Store.Money = Coins.Add(Store.Money, price);
        Store.RollInProgress = null;
    });

    /// <summary>
    /// At start: a roll the last run left open is completed or refunded. Returns the line to tell
    /// the user at once (a refund), or null when there was nothing to tell now.
    /// </summary>
    public static string? Resume(DataManager catalogue, Log log)
    {
        var text = Store.RollInProgress;
        if (text == null) return null;
        if (Parse(text) is not { } open)
        {
            log.Error($"The record of an unfinished roll (\"{text}\") cannot be read; it is cleared.");
            Store.RollInProgress = null;
            return null;
        }
        var items = SaveData.Instance!.saveCaseItems;
        if (open.Item is { } known && open.CountBefore < items.Count
            && string.Equals(items[open.CountBefore].name, known.name, StringComparison.Ordinal))
        {
            // The file already holds the item: only the record was left.
            Store.Together(() =>
            {
                Store.RollInProgress = null;
                Store.AwayPrize = FormatAway(known);
            });
            log.Information($"The unfinished roll's item \"{known.name}\" was already saved; the roll is complete.");
            return null;
        }
        var item = open.Item;
        if (item == null)
        {
            var cases = catalogue.GetCases();
            if (cases.Length == 0)
            {
                Refund(open.Price);
                log.Information($"An unfinished roll found at start was refunded ({open.Price} coins): the catalogue is empty.");
                return null;
            }
            item = new SaveCaseItem(cases[catalogue.Devices.Random.Range(0, cases.Length)].name_ru, catalogue.GetRandomRank());
        }
        if (Pay(item, tellLater: true))
        {
            log.Information($"An unfinished roll found at start was completed: \"{item.name}\" joined the collection.");
            return null;
        }
        log.Error($"An unfinished roll found at start could not be saved; its {open.Price} coins were given back.");
        return SaveFailedText(open.Price);
    }

    /// <summary>"Your prize could not be saved: …" with the reason of the last failed save and the coins given back.</summary>
    public static string SaveFailedText(int price) =>
        string.Format(CultureInfo.InvariantCulture, LocalScript.Text("prize_save_failed") ?? "{0} {1}", SerializationManager.LastFailureText(), price);

    /// <summary>An item won out of sight (a roll interrupted by a close or a kill) is told now, once, as a notice.</summary>
    public static void TellAwayPrize()
    {
        if (TakeAwayLine(DataManager.Instance) is { } line) GameManager.Instance?.notice?.Show(line);
    }

    /// <summary>The item told at the next opening (and forgets it), as "While you were away: …"; null when there is none.</summary>
    public static string? TakeAwayLine(DataManager? catalogue)
    {
        var text = Store.AwayPrize;
        if (text == null) return null;
        Store.AwayPrize = null;
        var tab = text.IndexOf('\t', StringComparison.Ordinal);
        if (tab < 0 || !int.TryParse(text.AsSpan(0, tab), NumberStyles.Integer, CultureInfo.InvariantCulture, out var rank)) return null;
        var name = text[(tab + 1)..];
        var item = catalogue?.GetCaseItemByName(name) ?? default;
        var shown = item.name_ru == null ? name : LocalScript.GetCurrentLocal() == CurrentLocal.RU ? item.name_ru : item.name_en;
        return string.Format(CultureInfo.InvariantCulture, LocalScript.Text("roulette_away") ?? "{0} ({1})", shown, RankLook.Name((DataManager.Rank)rank));
    }

    private static string FormatAway(SaveCaseItem item) =>
        ((int)item.rank).ToString(CultureInfo.InvariantCulture) + "\t" + item.name;

    private static string Format(int price, int countBefore, SaveCaseItem item) => string.Join('\t',
        price.ToString(CultureInfo.InvariantCulture), countBefore.ToString(CultureInfo.InvariantCulture),
        ((int)item.rank).ToString(CultureInfo.InvariantCulture), item.name);

    private readonly record struct OpenRoll(int Price, int CountBefore, SaveCaseItem? Item);

    private static OpenRoll? Parse(string? text)
    {
        if (text == null) return null;
        var parts = text.Split('\t', 4);
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var price)) return null;
        if (parts.Length == 1) return new OpenRoll(price, 0, null);
        if (parts.Length != 4
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var count)
            || !int.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var rank)) return null;
        return new OpenRoll(price, count, new SaveCaseItem(parts[3], (DataManager.Rank)rank));
    }
}
