using Duettia.Engine.Platform;

namespace Duettia;

/// <summary>
/// The compatibility percentage of two names (60–100), shared by the name test and the name
/// suggestions: 10 per pair of equal characters plus 60 plus a random part in [0, 20), at most 100.
/// It is remembered in the key-value store under the first name followed by the second, so the
/// same pair gets the same percentage again, in either order and after a restart.
/// </summary>
public static class PairPercentage
{
    /// <summary>
    /// The stored percentage of the pair (either order) when there is a usable one; otherwise a new
    /// one, stored under <paramref name="male"/> followed by <paramref name="female"/> unless an
    /// entry for the pair already exists (an entry that reads as nothing usable is left as it is).
    /// </summary>
    public static int Get(string male, string female)
    {
        var shared = 0;
        foreach (var m in male)
            foreach (var f in female)
                if (m == f) shared++;
        var store = AppServices.Devices.Store;
        var key = male + female;
        var swapped = female + male;
        if (store.HasKey(key) || store.HasKey(swapped))
        {
            var stored = Stored(store, key);
            if (stored != 0) return stored;
            stored = Stored(store, swapped);
            if (stored != 0) return stored;
            return New(shared);
        }
        var percentage = New(shared);
        store.SetInt(key, percentage);
        store.Save();
        return percentage;
    }

    /// <summary>The integer under <paramref name="key"/>, or 0 when it is missing, not an integer or not a percentage this rule gives.</summary>
    private static int Stored(IKeyValueStore store, string key)
    {
        var value = store.GetInt(key, 0);
        if (value is 0 or (>= 60 and <= 100)) return value;
        AppServices.Log.Information($"A stored pair percentage of {value} is outside 60–100 and is not used; a fresh one is shown.");
        return 0;
    }

    private static int New(int shared)
    {
        var r = AppServices.Devices.Random.Range(0, 20);
        // Ten shared pairs already reach the cap; limiting the count first keeps huge names from overflowing.
        return Math.Min(100, 10 * Math.Min(shared, 10) + 60 + r);
    }
}
