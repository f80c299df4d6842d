using Engine;

/// <summary>
/// The upgrade pop-up's rule: a card levels up only with a full progress bar and the coins for it; the
/// coins are taken and the card raised in one step, saved in one batch.
/// </summary>
public static class CardUpgrade
{
    public static bool CanUpgrade(PlayerMetaData wallet, MetaCardBaseSO card) =>
        card.CanUpgrade() && wallet.coins >= (uint)Math.Max(0, card.cardUpgradeCost) && wallet.metaCardList.Contains(card);

    public static bool TryUpgrade(PlayerMetaData wallet, MetaCardBaseSO card)
    {
        if (!CanUpgrade(wallet, card)) return false;
        var before = MetaSnapshot.Take(wallet);
        var store = wallet.Library?.Services?.GetService(typeof(IObjectStore)) as IObjectStore;
        using var batch = store?.BeginBatch();
        try
        {
            wallet.ChangeCointCount(-card.cardUpgradeCost);
            card.UpgradeCard();
            if (store != null) wallet.WriteInto(store);
            batch?.Commit();
            return true;
        }
        catch (IOException e)
        {
            batch?.Dispose();
            before.Restore();
            Log.Warning($"Upgrading '{card.cardName}' failed ({e.Message}); the coins were kept.");
            return false;
        }
    }
}
