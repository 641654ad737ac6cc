using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The last card of the login calendar, with a second picture for its second reward.</summary>
public class DaySevenItemElement : DailyRewardItemElement
{
    [SerializeField] private Image? _secondaryRewardIcon;

    public Sprite? SecondaryIcon => _secondaryRewardIcon?.Sprite;

    public void SetSecondaryIcon(Image icon) => _secondaryRewardIcon = icon;

    public void FillSecondary(Sprite? icon)
    {
        if (_secondaryRewardIcon is not null) _secondaryRewardIcon.Sprite = icon;
    }
}
