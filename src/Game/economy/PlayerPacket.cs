using Engine;

namespace Game;

/// <summary>
/// A store of items keyed by item id with a fractional count per item: the goods storeroom (entries held by the
/// company that first stored them, whose used capacity the store keeps) and the collection (entries held by no
/// company). The store enforces no capacity: callers check the free room before they add goods.
/// </summary>
public sealed class PlayerPacket
{
    /// <summary>The entries by item id. They are the saved records themselves and are never removed.</summary>
    public readonly Dictionary<string, Warehouse> packet = new(StringComparer.Ordinal);

    /// <summary>The table "Auction": the charm of collection items ("addcharm").</summary>
    public readonly XmlData config;

    private readonly List<Warehouse> _order = new();
    private readonly PlayerInfo? _play;

    /// <summary>An empty store of the player <paramref name="play"/> (the current player when none is given).</summary>
    public PlayerPacket(PlayerInfo? play = null)
    {
        _play = play;
        config = new XmlData(ConfigName.Auction);
    }

    /// <summary>
    /// A store rebuilt from its saved records, in their order; each keeps its count, holding company and kind. A
    /// record without an item id is dropped and a repeated id adds its count to the first record of that id, both
    /// with a log line, so a damaged save loses no goods.
    /// </summary>
    public PlayerPacket(List<Warehouse>? data, PlayerInfo? play = null) : this(play)
    {
        if (data == null) return;
        foreach (var record in data)
        {
            if (record?.Itemid == null)
            {
                Log.Warning("storeroom: a saved entry without an item id was dropped");
                continue;
            }
            if (packet.TryGetValue(record.Itemid, out var first))
            {
                Log.Warning($"storeroom: item {record.Itemid} was saved twice; the counts were added up");
                first.Num += record.Num;
                continue;
            }
            packet[record.Itemid] = record;
            _order.Add(record);
        }
    }

    private PlayerInfo? Play => _play ?? PlayerInfo.Instance;

    /// <summary>The count of an item; 0 when there is no entry.</summary>
    public float getNum(string id) => packet.TryGetValue(id, out var w) ? w.Num : 0f;

    /// <summary>
    /// Adds <paramref name="addNum"/> of an item, creating its entry (held by <paramref name="comTypeId"/>) on first
    /// use. The capacity bookkeeping goes to the company that holds the entry; an entry without a company tells the
    /// charm hook. A count that is not a finite number is refused with a log line (false): it would spoil the entry.
    /// </summary>
    public bool AddItem(string id, float addNum, string? comTypeId)
    {
        if (!float.IsFinite(addNum))
        {
            Log.Error($"storeroom: refused to add {addNum} of item {id}");
            return false;
        }
        if (packet.TryGetValue(id, out var entry))
        {
            entry.Num += addNum;
        }
        else
        {
            entry = new Warehouse { Itemid = id, Num = addNum, Packetid = id, Type = ItemType.Material, comTypeId = comTypeId };
            packet[id] = entry;
            _order.Add(entry);
        }
        if (string.IsNullOrEmpty(entry.comTypeId))
            Play?.JudgeCharm?.Invoke();
        else if (Play?.myPLine?.GetComById(entry.comTypeId) is { } company)
            company.companyData.CurCapacity += addNum;
        return true;
    }

    /// <summary>
    /// Takes <paramref name="useNum"/> of an item. Refused (false, nothing changes) for a negative or non-finite
    /// amount, an item without an entry, or more than is held; taking the whole count leaves 0.
    /// </summary>
    public bool UseItem(string id, float useNum)
    {
        if (!(useNum >= 0) || !float.IsFinite(useNum)) return false;
        if (!packet.TryGetValue(id, out var entry) || useNum > entry.Num) return false;
        entry.Num -= useNum;
        if (!string.IsNullOrEmpty(entry.comTypeId) && Play?.myPLine?.GetComById(entry.comTypeId) is { } company)
            company.companyData.CurCapacity -= useNum;
        return true;
    }

    /// <summary>The sum over the entries of count × "addcharm" of the item in "Auction" (items not in it count 0).</summary>
    public float GetALLCharm()
    {
        float sum = 0;
        foreach (var entry in _order)
        {
            if (entry.Itemid == null || !config.ContainsKey(entry.Itemid)) continue;
            sum += entry.Num * MyConvert.StringToInt(config[entry.Itemid].GetValueOrDefault(ConfigField.Auction.addcharm));
        }
        return sum;
    }

    /// <summary>The entries in the order they were first stored (the live records).</summary>
    public IReadOnlyList<Warehouse> Entries => _order;

    /// <summary>The records to save: every entry in insertion order (the live records, in a new list).</summary>
    public List<Warehouse> SaveData() => new(_order);
}
