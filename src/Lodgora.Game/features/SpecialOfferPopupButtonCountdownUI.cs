/*
 * Shows the offer's remaining time by listening to the time controller's ticks while enabled, and
 * rewrites the label only when the shown minute differs.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The hours and minutes left of the special offer, on the HUD's offer button.</summary>
public class SpecialOfferPopupButtonCountdownUI : Component
{
    public const string TimeTerm = "Other/h m";

    public Text? _countdownText;
    private SpecialOfferTimeController? _controller;
    /// <summary>
    /// The minute on display; -1 matches no real value, so the first tick after enabling writes the
    /// text.
    /// </summary>
    private int _shownMinute = -1;

    protected override void OnEnable()
    {
        _shownMinute = -1;
        TimeTick();
        _controller = SpecialOfferTimeController.HasInstance ? SpecialOfferTimeController.Instance : null;
        if (_controller is not null) _controller.SpecialOfferTimeTick += TimeTick;
    }

    protected override void OnDisable()
    {
        // Uses the instance kept at enabling, so the handler leaves the same object it was added
        // to.
        if (_controller is not null && World.HasCurrent) _controller.SpecialOfferTimeTick -= TimeTick;
        _controller = null;
    }

    /// <summary>The text changes only when the minute does.</summary>
    public void TimeTick()
    {
        var span = TimeSpan.FromSeconds(Math.Max(0, SpecialOfferTimeController.RemainingTimeToSpecialOfferExpire));
        // For example, 5400 seconds give 1 h 30 min, so 90.
        int minute = span.Hours * 60 + span.Minutes;
        if (minute == _shownMinute || _countdownText is null) return;
        _shownMinute = minute;
        _countdownText.Value = Localization.Get(TimeTerm, ("X", span.Hours), ("Y", span.Minutes));
    }
}
