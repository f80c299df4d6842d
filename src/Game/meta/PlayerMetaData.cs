using Engine;
using Engine.Content;

/// <summary>
/// The wallet (coins, keys) and the card collection with its equip slots (slot 1, the middle one, takes
/// the aircraft card). Totals never wrap: a payment larger than the total is refused and a grant stops at
/// the maximum. Stored in the key-value store under the asset name as run-time state only: the totals
/// and the owned and equipped cards as asset paths; <see cref="WriteData"/> commits the wallet and every
/// card in one batch, so a crash leaves all of it or none.
/// </summary>
public sealed class PlayerMetaData : DataAsset, IStoredObject, IContentChecked
{
    public uint coins;
    public uint keys;
    public uint equipAmount = 3;
    /// <summary>Every card that can be owned; the store refers to cards by these asset paths.</summary>
    public List<MetaCardBaseSO> allCards = new();
    public List<MetaCardBaseSO> metaCardList = new();
    public List<MetaCardBaseSO?> equippedCardsList = new();

    public event Action<MetaCardBaseSO>? OnMetaCardUnlocked;

    public uint Coins => coins;
    public uint Keys => keys;
    public List<MetaCardBaseSO> MetaCardList => metaCardList;
    public List<MetaCardBaseSO?> EquippedCardsList => equippedCardsList;

    public const int AircraftSlot = 1;

    public void CheckContent(ContentCheck check)
    {
        if (equipAmount != 3) check.Fail("equipAmount", "expected 3 (two unit slots around the aircraft slot)");
    }

    public override void OnLoaded()
    {
        foreach (var card in metaCardList)
            if (!allCards.Contains(card)) allCards.Add(card);
        EnsureSlots();
    }

    /// <summary>A slot list of the wrong length becomes <see cref="equipAmount"/> empty slots.</summary>
    void EnsureSlots()
    {
        if (equippedCardsList.Count != equipAmount)
            equippedCardsList = Enumerable.Repeat<MetaCardBaseSO?>(null, (int)equipAmount).ToList();
    }

    IObjectStore? Store => Library?.Services?.GetService(typeof(IObjectStore)) as IObjectStore;

    /// <summary>Whether <paramref name="delta"/> coins can be added (or taken, when negative) without leaving 0 to <see cref="uint.MaxValue"/>.</summary>
    public bool CanChangeCoins(long delta) => Fits(coins, delta);

    public bool CanChangeKeys(long delta) => Fits(keys, delta);

    static bool Fits(uint total, long delta) => total + delta >= 0;

    /// <summary>
    /// Adds <paramref name="delta"/> coins; a grant stops at the maximum, a payment larger than the total is
    /// refused (false, nothing changes). Raises the total's event when it changed. Does not save.
    /// </summary>
    public bool ChangeCointCount(long delta)
    {
        if (!Apply(ref coins, delta)) return false;
        if (delta != 0) EventManager.MetaUICoinAmountChangedEvent(Shown(coins));
        return true;
    }

    public bool ChangeKeyCount(long delta)
    {
        if (!Apply(ref keys, delta)) return false;
        if (delta != 0) EventManager.MetaUIKeyAmountChangedEvent(Shown(keys));
        return true;
    }

    static bool Apply(ref uint total, long delta)
    {
        if (!Fits(total, delta)) return false;
        total = (uint)Math.Min(uint.MaxValue, total + delta);
        return true;
    }

    static int Shown(uint total) => (int)Math.Min(int.MaxValue, total);

    /// <summary>Adds a newly owned card; ignored when empty or already owned. Does not save.</summary>
    public void AddMetaCard(MetaCardBaseSO? metaCard)
    {
        if (metaCard == null || metaCardList.Contains(metaCard)) return;
        metaCardList.Add(metaCard);
        if (!allCards.Contains(metaCard)) allCards.Add(metaCard);
        OnMetaCardUnlocked?.Invoke(metaCard);
    }

    /// <summary>
    /// Puts an owned card into a slot (removing it from any other slot) and saves. A card that does not fit
    /// the slot (aircraft only in the middle, units only beside it), an unknown card or slot is refused.
    /// </summary>
    public bool EquipMetaCard(MetaCardBaseSO? metaCard, int index)
    {
        if (metaCard == null || !Fits(metaCard, index) || !metaCardList.Contains(metaCard)) return false;
        for (var i = 0; i < equippedCardsList.Count; i++)
            if (i != index && equippedCardsList[i] == metaCard) equippedCardsList[i] = null;
        equippedCardsList[index] = metaCard;
        WriteData();
        return true;
    }

    /// <summary>Empties a slot and saves.</summary>
    public void UnequipSlot(int index)
    {
        if (index < 0 || index >= equippedCardsList.Count || equippedCardsList[index] == null) return;
        equippedCardsList[index] = null;
        WriteData();
    }

    public bool Fits(MetaCardBaseSO card, int index)
    {
        if (index < 0 || index >= equippedCardsList.Count) return false;
        return card.cardType switch
        {
            EMetaCardType.EMCT_Aircraft => index == AircraftSlot,
            EMetaCardType.EMCT_Unit => index != AircraftSlot,
            _ => false,
        };
    }

    public int SlotOf(MetaCardBaseSO card) => equippedCardsList.IndexOf(card);

    /// <summary>Saves the wallet and every card in one store batch; a failed write keeps the old state whole.</summary>
    public void WriteData()
    {
        var store = Store;
        if (store == null) return;
        using var batch = store.BeginBatch();
        WriteInto(store);
        batch.Commit();
    }

    /// <summary>Writes the wallet and its cards into the caller's open batch.</summary>
    public void WriteInto(IObjectStore store)
    {
        foreach (var card in allCards) store.Save(card.Name, card);
        store.Save(Name, this);
    }

    /// <summary>Reads the wallet and every card back; then the totals' events.</summary>
    public void LoadData()
    {
        var store = Store;
        if (store != null)
        {
            store.Load(Name, this);
            foreach (var card in allCards) card.LoadCard();
        }
        EventManager.MetaUICoinAmountChangedEvent(Shown(coins));
        EventManager.MetaUIKeyAmountChangedEvent(Shown(keys));
    }

    public void WriteFields(StoreWriter w)
    {
        w.Write("coins", coins);
        w.Write("keys", keys);
        w.Write("cards", metaCardList.Select(c => c.AssetPath).ToList());
        w.Write("equipped", equippedCardsList.Select(c => c?.AssetPath ?? "").ToList());
    }

    public void ReadFields(StoreReader r)
    {
        coins = r.ReadUInt("coins", coins);
        keys = r.ReadUInt("keys", keys);
        if (r.Has("cards"))
        {
            var owned = new List<MetaCardBaseSO>();
            foreach (var id in r.ReadStringList("cards", metaCardList.Select(c => c.AssetPath).ToList(), 256))
            {
                var card = Find(id, "cards");
                if (card != null && !owned.Contains(card)) owned.Add(card);
            }
            metaCardList = owned;
        }
        if (r.Has("equipped"))
        {
            var ids = r.ReadStringList("equipped", new List<string>(), 256);
            EnsureSlots();
            for (var i = 0; i < equippedCardsList.Count; i++) equippedCardsList[i] = null;
            if (ids.Count != equipAmount) Log.Warning($"{Name}: {ids.Count} stored equip slots, expected {equipAmount}; the slots that fit are kept.");
            for (var i = 0; i < ids.Count && i < equipAmount; i++)
            {
                if (ids[i].Length == 0) continue;
                var card = Find(ids[i], "equipped");
                if (card == null) continue;
                if (!metaCardList.Contains(card) || !Fits(card, i) || equippedCardsList.Contains(card))
                {
                    Log.Warning($"{Name}: stored equip slot {i} holds '{ids[i]}', which does not fit there; the slot is left empty.");
                    continue;
                }
                equippedCardsList[i] = card;
            }
        }
        EnsureSlots();
    }

    MetaCardBaseSO? Find(string id, string field)
    {
        foreach (var card in allCards)
            if (card.AssetPath == id) return card;
        Log.Warning($"{Name}: field '{field}' names an unknown card '{id}'; it is dropped.");
        return null;
    }
}
