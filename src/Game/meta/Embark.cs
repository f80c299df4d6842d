using Engine;

/// <summary>
/// Embarking: the equipped aircraft card goes into the level's aircraft record and the unit cards beside
/// it into the equipped units, in slot order. An empty slot is skipped (an empty aircraft slot leaves the
/// record as it was); the events name it "None".
/// </summary>
public static class Embark
{
    public static void CopyEquipped(PlayerMetaData wallet, AircraftProgress? record, EquippedUnitsSO? units)
    {
        var slots = wallet.equippedCardsList;
        if (record != null && slots.Count > PlayerMetaData.AircraftSlot && slots[PlayerMetaData.AircraftSlot] is MetaCard_AircraftSO a)
        {
            record.aircraftType = a.aircraftType;
            record.aircraftTypeLevel = a.AircraftTypeLevel;
            record.weaponCount = a.weaponCount;
            record.missileCount = a.missileCount;
            record.uavTypes = new List<EUAVType>(a.uavTypes);
            record.health = a.unitHP;
            record.damage = a.unitDamage;
        }
        if (units != null)
        {
            units.equippedUnitCards.Clear();
            for (var i = 0; i < slots.Count; i++)
                if (i != PlayerMetaData.AircraftSlot && slots[i] is MetaCard_UnitSO u) units.equippedUnitCards.Add(u);
        }
    }

    /// <summary>The three equip events: the aircraft (slot 1), the land unit (slot 0) and the mech unit (slot 2), each with the level.</summary>
    public static void SendEquipEvents(PlayerMetaData wallet)
    {
        var level = AnalyticsEvents.CurrentLevelText();
        AnalyticsEvents.Send("Equiped Aircraft", "currentLevel-AircraftType", level + "-" + SlotName(wallet, PlayerMetaData.AircraftSlot));
        AnalyticsEvents.Send("Equiped Land Unit", "currentLevel-LandUnitType", level + "-" + SlotName(wallet, 0));
        AnalyticsEvents.Send("Equiped Mech Unit", "currentLevel-MechUnitType", level + "-" + SlotName(wallet, 2));
    }

    /// <summary>The card name in a slot for the embark events, "None" when empty.</summary>
    public static string SlotName(PlayerMetaData wallet, int slot) =>
        slot < wallet.equippedCardsList.Count && wallet.equippedCardsList[slot] is { } c ? c.cardName : "None";
}
