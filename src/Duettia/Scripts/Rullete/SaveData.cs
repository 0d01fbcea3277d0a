namespace Duettia;

/// <summary>One entry of the collection: the won item's Russian name (its catalogue key) and the rank it was won with.</summary>
[Serializable]
public sealed class SaveCaseItem
{
    public string name;
    public DataManager.Rank rank;

    public SaveCaseItem(string name, DataManager.Rank rank)
    {
        this.name = name;
        this.rank = rank;
    }
}

/// <summary>
/// The collection: the items won on the roulette, in the order they were won. One collection is in
/// use at a time (<see cref="Instance"/>); it is kept on disk in <c>saves/items.save</c> and never
/// shrinks: entries are only appended.
/// </summary>
[Serializable]
public sealed class SaveData
{
    public List<SaveCaseItem> saveCaseItems = new();

    /// <summary>
    /// The list's change counter as the file last stored it, less the entries it held then; every
    /// addition since counts one more (the file keeps the counter of the list it was written from).
    /// </summary>
    [NonSerialized] internal int versionOffset;

    /// <summary>The running scene's collection in use; reading it when none is installed starts an empty one.</summary>
    public static SaveData? Instance
    {
        get => AppServices.State.Collection ??= new SaveData();
        set => AppServices.State.Collection = value;
    }

    /// <summary>The list's change counter: one per addition.</summary>
    internal int Version => saveCaseItems.Count + versionOffset;
}
