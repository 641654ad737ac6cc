namespace Lodgora.Game;

/// <summary>The opening of the fortune wheel's reward popup: queued, with its background.</summary>
public class FortuneWheelRewardParams : PopupParams
{
    public FortuneWheelRewardParams() : base(GameContentTypes.FortuneWheelRewardPopup, NavigationType.Queue, forceShow: false) { }
}
