using OrbitSiege.Engine;

namespace OrbitSiege.Game;

/// <summary>The widget of one offered card: background by rarity, icon and text; a tap takes the card.</summary>
public sealed class CardUI : Component
{
    CardDataSO? currentRepresentCard;
    int choseIndex;

    /// <summary>The card shown.</summary>
    public CardDataSO? Card => currentRepresentCard;
    /// <summary>The card's index in the offer.</summary>
    public int Index => choseIndex;

    /// <summary>Shows <paramref name="cardDataSo"/> as card <paramref name="index"/> of the offer.</summary>
    public void InitCardInfo(CardDataSO cardDataSo, int index)
    {
        currentRepresentCard = cardDataSo;
        choseIndex = index;
    }

    /// <summary>The tap: takes this card, then clears the panel's widgets.</summary>
    public void OnSelected()
    {
        if (CardManager.IsInitialized) CardManager.Instance!.ReceivingCard(choseIndex);
        if (UIManager.IsInitialized) UIManager.Instance!.CleanCardDraw();
    }
}
