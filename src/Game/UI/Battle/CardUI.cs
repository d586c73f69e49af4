using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.I18n;

namespace OrbitSiege.Game.UI.Battle;

/// <summary>The widget of one offered card: background by rarity, icon and text; a tap takes the card.</summary>
public sealed class CardUI : Component
{
    /// <summary>Backgrounds for rarity White, Blue, Purple, Orange (designer-set colours).</summary>
    public Vector4 greyBG = new(0.58f, 0.6f, 0.64f, 1f), blueBG = new(0.2f, 0.52f, 0.98f, 1f),
        purpleBG = new(0.62f, 0.3f, 0.92f, 1f), orangeBG = new(1f, 0.58f, 0.12f, 1f);
    Image? cardBG;
    /// <summary>Shows the card's icon (designer-set).</summary>
    public Image? cardIcon;
    /// <summary>The icon's glyph, drawn when the icon has no picture of its own (designer-set).</summary>
    public Text? cardGlyph;
    /// <summary>Shows the card's family name (designer-set).</summary>
    public Text? cardName;
    /// <summary>Shows the card's detail text (designer-set).</summary>
    public Text? cardDetail;
    float? nameSize, detailSize;
    CardDataSO? currentRepresentCard;
    int choseIndex;
    Button? button;

    /// <summary>The card shown.</summary>
    public CardDataSO? Card => currentRepresentCard;
    /// <summary>The card's index in the offer.</summary>
    public int Index => choseIndex;
    /// <summary>The background colour now shown.</summary>
    public Vector4 Background => cardBG?.Color ?? Vector4.Zero;

    protected override void Awake()
    {
        cardBG = GetComponent<Image>();
        button = GetComponent<Button>();
        if (button != null) button.OnClick += OnSelected;
    }

    protected override void OnDestroy()
    {
        if (button != null) button.OnClick -= OnSelected;
    }

    /// <summary>The background colour of a rarity.</summary>
    public Vector4 BackgroundOf(Rarity rarity) => rarity switch
    {
        Rarity.Blue => blueBG,
        Rarity.Purple => purpleBG,
        Rarity.Orange => orangeBG,
        _ => greyBG,
    };

    /// <summary>Shows <paramref name="cardDataSo"/> as card <paramref name="index"/> of the offer.</summary>
    public void InitCardInfo(CardDataSO cardDataSo, int index)
    {
        currentRepresentCard = cardDataSo;
        choseIndex = index;
        var bg = BackgroundOf(cardDataSo.Rarity);
        if (cardBG != null) cardBG.Color = bg;
        if (cardIcon != null)
        {
            cardIcon.Sprite = string.IsNullOrEmpty(cardDataSo.CardIcon) || cardGlyph != null ? null : cardDataSo.CardIcon;
            cardIcon.Color = bg;
        }
        // the family's first character stands for the icon; the font holds every text of the deck
        var locale = Locale.Of(World);
        string name = CardName(locale, cardDataSo);
        if (cardGlyph != null) cardGlyph.Value = name.Length > 0 ? name[..1] : "?";
        if (cardName != null)
        {
            nameSize ??= cardName.FontSize;
            cardName.Value = name;
            // long English names and details take a smaller size so they stay inside the card
            cardName.FontSize = name.Length > 14 ? nameSize.Value * 0.84f : nameSize.Value;
        }
        if (cardDetail != null)
        {
            detailSize ??= cardDetail.FontSize;
            string detail = locale.Data("data.card." + cardDataSo.ID + ".detail", cardDataSo.Detail);
            cardDetail.Value = detail;
            cardDetail.FontSize = detail.Length > 70 ? detailSize.Value * 0.72f : detail.Length > 45 ? detailSize.Value * 0.84f : detailSize.Value;
        }
    }

    /// <summary>A card's family name in the world's language (the data's own, or the English table's entry for its id).</summary>
    public static string CardName(Locale locale, CardDataSO card) => locale.Data("data.card." + card.ID + ".name", card.Description);


    /// <summary>The tap: takes this card, then clears the panel's widgets.</summary>
    public void OnSelected()
    {
        CardManager.Instance?.ReceivingCard(choseIndex);
        UIManager.Instance?.CleanCardDraw();
    }
}
