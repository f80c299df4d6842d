using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>The face of one chest card on the win screen: its icon, name and amount.</summary>
public sealed class MetaChestCard : Component
{
    public UiImage? cardIcon;
    public UiText? cardNameText;
    public UiText? cardValueText;

    public ChestCardBaseSO? Card { get; private set; }
    public int Amount { get; private set; }

    /// <summary>Shows <paramref name="entry"/>; the grant itself is the chest's, made before the cards are shown.</summary>
    public void InitCard(ChestBigData entry)
    {
        Card = entry.card;
        Amount = entry.Amount;
        if (cardIcon != null)
        {
            if (entry.card?.DisplayIcon is { Length: > 0 } icon) cardIcon.sprite = icon;
            // The icons carry their own colours: a tint would darken them to silhouettes.
            cardIcon.color = Color.White;
        }
        if (cardNameText != null) cardNameText.Text = entry.card?.DisplayName ?? "";
        if (cardValueText != null) cardValueText.Text = "x" + Amount.ToString(CultureInfo.InvariantCulture);
    }
}
