namespace Lodgora.Game;

/// <summary>The opening of the chest popup: the prize box being claimed and its rank phone; queued, not forced.</summary>
public class ChestRewardedPopupParams : PopupParams
{
    public ChestRewardedPopupParams(PrizeBoxElement prizeBoxElement, PhoneRankPanelComponent? phoneRankPanelComponent)
        : base(GameContentTypes.ChestRewardedPopup, NavigationType.Queue, false)
    {
        PrizeBoxElement = prizeBoxElement;
        PhoneRankPanelComponent = phoneRankPanelComponent;
    }

    public PrizeBoxElement PrizeBoxElement { get; }
    public PhoneRankPanelComponent? PhoneRankPanelComponent { get; }
}
