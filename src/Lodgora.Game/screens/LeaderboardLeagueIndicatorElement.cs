/*
 * Turns a league's state into a choice of which of four images are active. SetState first hides
 * them all and then shows those the state needs, so the result does not depend on the state
 * before.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>One league's badge on the level-end ladder: a cup, lit once the league is reached, framed while current.</summary>
public class LeaderboardLeagueIndicatorElement : Component
{
    [SerializeField] private Image? _background;
    [SerializeField] private Image? _outerFrame;
    [SerializeField] private Image? _disabledCupImage;
    [SerializeField] private Image? _enabledCupImage;

    /// <summary>A label for the scene builder only.</summary>
    public string LeagueName = "";

    public LeagueIndicatorState State { get; private set; }

    public void SetParts(Image background, Image outerFrame, Image disabledCup, Image enabledCup)
    {
        _background = background;
        _outerFrame = outerFrame;
        _disabledCupImage = disabledCup;
        _enabledCupImage = enabledCup;
    }

    public void SetState(LeagueIndicatorState state)
    {
        State = state;
        // Images that were not assigned are skipped, here and below, so a badge may lack some of
        // them and still keep its State.
        foreach (var image in new[] { _background, _outerFrame, _disabledCupImage, _enabledCupImage })
            image?.GameObject.SetActive(false);
        switch (state)
        {
            // A passed league keeps the lit cup but loses the background and frame, which mark the
            // current league alone.
            case LeagueIndicatorState.Passed:
                _enabledCupImage?.GameObject.SetActive(true);
                break;
            case LeagueIndicatorState.Current:
                _background?.GameObject.SetActive(true);
                _enabledCupImage?.GameObject.SetActive(true);
                _outerFrame?.GameObject.SetActive(true);
                break;
            // Covers Locked and any value without a case of its own, so an unknown state shows as
            // not reached.
            default:
                _disabledCupImage?.GameObject.SetActive(true);
                break;
        }
    }
}
