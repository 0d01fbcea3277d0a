using System.Formats.Nrbf;
using System.Text;

namespace Duettia;

/// <summary>
/// The collection file's bytes: one MS-NRBF stream holding a <see cref="SaveData"/> as its root,
/// laid out record for record as the platform's binary serialiser lays out the same objects, so
/// files move freely between this app and anything that reads or writes that format.
/// </summary>
/// <remarks>
/// <para>Records: the header (root 1); the library (id 2); the <c>SaveData</c> (1); its list
/// (3, a system class with <c>_items</c>, <c>_size</c>, <c>_version</c>); the list's backing array (4,
/// its length the list's capacity, the slots past the entries written as null runs); then one
/// <c>SaveCaseItem</c> per entry (5, 6, … in list order), each followed by its name string with
/// the next id and its rank written inline as an enumeration value whose id is the next id, negated.
/// The first entry and the first rank carry their member names and types, the rest point back at
/// them. An entry met twice is written once and referenced after. A name met again (the same item
/// won twice) is a reference to its first string record, and its id is still taken, so the ids
/// after it are those the platform's serialiser gives.</para>
/// <para>Reading uses the safe NRBF decoder: no type is ever created from the file. A declared array
/// longer than <see cref="MaxEntries"/>, a size outside the array, or a root that is not a
/// <c>SaveData</c> makes the file unreadable.</para>
/// </remarks>
internal static class SaveFileFormat
{
    public const string LibraryName = "Duettia, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    private const string ListTypeName = "System.Collections.Generic.List`1[[SaveCaseItem, " + LibraryName + "]]";
    private const string RankTypeName = "DataManager+Rank";
    private const int LibraryId = 2, RootId = 1, ListId = 3, ArrayId = 4, FirstEntryId = 5;

    /// <summary>
    /// The most entries (and list capacity) a file may declare: far more than play reaches (each entry
    /// costs a roll), few enough that a file at the bound reads in a moment.
    /// </summary>
    public const int MaxEntries = 1 << 14;

    /// <summary>The longest file that is read at all; anything longer is not a collection this app wrote.</summary>
    public const long MaxFileBytes = 8L << 20;

    private enum Record : byte
    {
        Header = 0, ClassWithId = 1, SystemClassWithMembersAndTypes = 4, ClassWithMembersAndTypes = 5,
        BinaryObjectString = 6, BinaryArray = 7, MemberReference = 9, ObjectNull = 10, MessageEnd = 11,
        BinaryLibrary = 12, ObjectNullMultiple256 = 13, ObjectNullMultiple = 14,
    }

    private enum BinaryType : byte { Primitive = 0, String = 1, SystemClass = 3, Class = 4 }
    private const byte Int32Type = 8;

    public static byte[] Write(SaveData data)
    {
        using var stream = new MemoryStream();
        Write(stream, data);
        return stream.ToArray();
    }

    public static void Write(Stream stream, SaveData data)
    {
        var items = data.saveCaseItems;
        using var w = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true);

        w.Write((byte)Record.Header);
        w.Write(RootId); w.Write(-1); w.Write(1); w.Write(0);

        w.Write((byte)Record.BinaryLibrary);
        w.Write(LibraryId); w.Write(LibraryName);

        w.Write((byte)Record.ClassWithMembersAndTypes);
        w.Write(RootId); w.Write("SaveData"); w.Write(1); w.Write("saveCaseItems");
        w.Write((byte)BinaryType.SystemClass); w.Write(ListTypeName);
        w.Write(LibraryId);
        w.Write((byte)Record.MemberReference); w.Write(ListId);

        w.Write((byte)Record.SystemClassWithMembersAndTypes);
        w.Write(ListId); w.Write(ListTypeName); w.Write(3);
        w.Write("_items"); w.Write("_size"); w.Write("_version");
        w.Write((byte)BinaryType.Class); w.Write((byte)BinaryType.Primitive); w.Write((byte)BinaryType.Primitive);
        w.Write("SaveCaseItem[]"); w.Write(LibraryId); w.Write(Int32Type); w.Write(Int32Type);
        w.Write((byte)Record.MemberReference); w.Write(ArrayId);
        w.Write(items.Count);
        w.Write(data.Version);

        // The array: one reference per entry (an entry met again keeps its first id), null runs for empty slots.
        var capacity = Math.Max(items.Capacity, items.Count);
        w.Write((byte)Record.BinaryArray);
        w.Write(ArrayId); w.Write((byte)0); w.Write(1); w.Write(capacity);
        w.Write((byte)BinaryType.Class); w.Write("SaveCaseItem"); w.Write(LibraryId);
        var ids = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
        var nameIds = new Dictionary<string, int>(StringComparer.Ordinal);
        var order = new List<SaveCaseItem>(items.Count);
        var nextId = FirstEntryId;
        var nulls = 0;
        for (var i = 0; i < capacity; i++)
        {
            var item = i < items.Count ? items[i] : null;
            if (item == null) { nulls++; continue; }
            WriteNulls(w, ref nulls);
            if (!ids.TryGetValue(item, out var id))
            {
                id = nextId++;
                ids.Add(item, id);
                order.Add(item);
            }
            w.Write((byte)Record.MemberReference); w.Write(id);
        }
        WriteNulls(w, ref nulls);

        int? rankMetadata = null;
        for (var i = 0; i < order.Count; i++)
        {
            var item = order[i];
            if (i == 0)
            {
                w.Write((byte)Record.ClassWithMembersAndTypes);
                w.Write(ids[item]); w.Write("SaveCaseItem"); w.Write(2); w.Write("name"); w.Write("rank");
                w.Write((byte)BinaryType.String); w.Write((byte)BinaryType.Class);
                w.Write(RankTypeName); w.Write(LibraryId);
                w.Write(LibraryId);
            }
            else
            {
                w.Write((byte)Record.ClassWithId);
                w.Write(ids[item]); w.Write(FirstEntryId);
            }

            if (item.name == null) w.Write((byte)Record.ObjectNull);
            else if (nameIds.TryGetValue(item.name, out var stringId))
            {
                // The serialiser numbers the string again before it finds it was written: that id stays unused.
                nextId++;
                w.Write((byte)Record.MemberReference); w.Write(stringId);
            }
            else
            {
                stringId = nextId++;
                nameIds.Add(item.name, stringId);
                w.Write((byte)Record.BinaryObjectString); w.Write(stringId); w.Write(item.name);
            }

            var rankId = -nextId++;
            if (rankMetadata == null)
            {
                rankMetadata = rankId;
                w.Write((byte)Record.ClassWithMembersAndTypes);
                w.Write(rankId); w.Write(RankTypeName); w.Write(1); w.Write("value__");
                w.Write((byte)BinaryType.Primitive); w.Write(Int32Type); w.Write(LibraryId);
            }
            else
            {
                w.Write((byte)Record.ClassWithId);
                w.Write(rankId); w.Write(rankMetadata.Value);
            }
            w.Write((int)item.rank);
        }

        w.Write((byte)Record.MessageEnd);
    }

    private static void WriteNulls(BinaryWriter w, ref int count)
    {
        if (count == 1) w.Write((byte)Record.ObjectNull);
        else if (count is > 1 and < 256) { w.Write((byte)Record.ObjectNullMultiple256); w.Write((byte)count); }
        else if (count >= 256) { w.Write((byte)Record.ObjectNullMultiple); w.Write(count); }
        count = 0;
    }

    /// <summary>Reads a collection; throws <see cref="InvalidDataException"/> (or the decoder's own exception) when the stream is not one.</summary>
    public static SaveData Read(Stream stream)
    {
        var root = NrbfDecoder.Decode(stream, leaveOpen: true);
        if (root is not ClassRecord saveRecord || saveRecord.TypeName.FullName != "SaveData")
            throw new InvalidDataException($"The root object is {root.TypeName.FullName}, not SaveData.");
        var list = saveRecord.GetClassRecord("saveCaseItems")
            ?? throw new InvalidDataException("The collection has no list of entries.");
        if (!list.TypeName.FullName.StartsWith("System.Collections.Generic.List`1", StringComparison.Ordinal))
            throw new InvalidDataException($"The entries are a {list.TypeName.FullName}, not a list.");
        var size = list.GetInt32("_size");
        var version = list.GetInt32("_version");
        var array = list.GetArrayRecord("_items")
            ?? throw new InvalidDataException("The list has no backing array.");
        if (array.Rank != 1 || array is not SZArrayRecord<SerializationRecord> slots)
            throw new InvalidDataException("The list's backing array is not a single-dimensional array of objects.");
        var length = slots.Length;
        if (length > MaxEntries) throw new InvalidDataException($"The list declares {length} slots, more than the {MaxEntries} a collection may hold.");
        if (size < 0 || size > length) throw new InvalidDataException($"The list declares {size} entries in {length} slots.");

        var records = slots.GetArray();
        var data = new SaveData { saveCaseItems = new List<SaveCaseItem>(length) };
        for (var i = 0; i < size; i++)
        {
            if (records[i] is not ClassRecord entry) continue;
            if (entry.TypeName.FullName != "SaveCaseItem")
                throw new InvalidDataException($"Entry {i} is a {entry.TypeName.FullName}, not a SaveCaseItem.");
            var name = entry.GetString("name");
            var rank = entry.GetClassRecord("rank") ?? throw new InvalidDataException($"Entry {i} has no rank.");
            data.saveCaseItems.Add(new SaveCaseItem(name!, (DataManager.Rank)rank.GetInt32("value__")));
        }
        data.versionOffset = version - data.saveCaseItems.Count;
        return data;
    }
}
