/*
 * Shows one slice of the wheel and holds the upper bound of its range in the running sum of
 * weights. Init is called with the slice's data and the bound reached by the slices before it,
 * sets the new bound, and passes a picture and a text to SetVisual.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>One slice on the fortune wheel: its prize's picture and amount, and its cumulative chance bound.</summary>
public class FortuneWheelSliceElement : Component
{
    [SerializeField] private Image? _rewardIcon;
    [SerializeField] private Text? _rewardText;
    [SerializeField] private Sprite? _moneySprite;
    [SerializeField] private Sprite? _ticketSprite;
    [SerializeField] private Sprite? _discountSprite;
    [SerializeField] private Sprite? _gemSprite;
    [SerializeField] private Sprite? _surpriseSprite;

    public FortuneWheelSliceData? SliceData { get; private set; }

    /// <summary>The upper bound of the slice in the wheel's running sum of weights.</summary>
    public float ChanceToGet { get; private set; }

    public string RewardText => _rewardText?.Value ?? "";
    public Sprite? Icon => _rewardIcon?.Sprite;

    public void SetParts(Image icon, Text text, Sprite money, Sprite ticket, Sprite discount, Sprite gem, Sprite surprise)
    {
        _rewardIcon = icon;
        _rewardText = text;
        _moneySprite = money;
        _ticketSprite = ticket;
        _discountSprite = discount;
        _gemSprite = gem;
        _surpriseSprite = surprise;
    }

    /// <summary>
    /// The bound is the start plus the slice's own weight: with weights 10 and 25, the first slice
    /// started at 0 ends at 10, and the second, started at 10, ends at 35. Slices must therefore be
    /// set up in order, each from the previous bound.
    /// </summary>
    public void Init(FortuneWheelSliceData data, float start)
    {
        SliceData = data;
        ChanceToGet = start + data.ChanceToGet;
        // A surprise slice shows neither its prize nor its amount, but SliceData and the bound are
        // already set, so it still takes its share of the sum.
        if (data.IsSurprise)
        {
            SetVisual(_surpriseSprite, "");
            return;
        }
        switch (data.RewardType)
        {
            case FortuneWheelRewardType.Money: SetVisual(_moneySprite, Number(FortuneWheelSliceData.MoneyAmount(data.IncomeMultiplier))); break;
            case FortuneWheelRewardType.Ticket: SetVisual(_ticketSprite, Number(data.TicketAmount)); break;
            case FortuneWheelRewardType.Discount: SetVisual(_discountSprite, "%" + Number((int)data.Discount)); break;
            case FortuneWheelRewardType.Gem: SetVisual(_gemSprite, Number(data.GemAmount)); break;
        }
    }

    private static string Number(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void SetVisual(Sprite? sprite, string text)
    {
        if (_rewardIcon is not null) _rewardIcon.Sprite = sprite;
        if (_rewardText is not null) _rewardText.Value = text;
    }
}
