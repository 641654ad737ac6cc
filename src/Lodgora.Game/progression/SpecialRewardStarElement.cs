using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>One of the special reward's five stars: a picture filled as far as the points reach.</summary>
public class SpecialRewardStarElement : Component
{
    [SerializeField] private int _starIndex;
    [SerializeField] private Image? _starImage;

    public int StarIndex => _starIndex;
    public float Fill => _starImage?.FillAmount ?? 0f;

    public void SetParts(int index, Image star)
    {
        _starIndex = index;
        _starImage = star;
    }

    public void SetFill(float amount)
    {
        if (_starImage is not null) _starImage.FillAmount = Math.Clamp(amount, 0f, 1f);
    }
}
