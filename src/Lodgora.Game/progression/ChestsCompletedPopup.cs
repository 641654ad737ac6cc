/*
 * Shows a notice with a turning sunburst and the time left written in words. The caller passes
 * days, hours and minutes to Open, which writes the text, activates the object and then starts the
 * sunburst. No timer runs here, so the text changes only when Open or UpdateResetTime is called
 * again.
 */
using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The notice shown when every chest of a tab is claimed: the time until the period starts again.</summary>
public class ChestsCompletedPopup : Component
{
    [SerializeField] private Transform? _sunburstTransform;
    [SerializeField] private Text? _resetTimeTMP;

    public string ShownText => _resetTimeTMP?.Value ?? "";
    public bool IsShown => GameObject.ActiveSelf;

    public void SetParts(Transform sunburst, Text resetTime)
    {
        _sunburstTransform = sunburst;
        _resetTimeTMP = resetTime;
    }

    public void Open(int days, int hours, int minutes)
    {
        UpdateResetTime(days, hours, minutes);
        GameObject.SetActive(true);
        // Started after activation, since OnDisable kills this tween.
        MissionClaimPopup.RestartSunburst(_sunburstTransform);
    }

    public void Hide() => GameObject.SetActive(false);

    /// <summary>The time left in words: days (when any), hours and minutes, each with its singular or plural word.</summary>
    public void UpdateResetTime(int days, int hours, int minutes)
    {
        if (_resetTimeTMP is not null) _resetTimeTMP.Value = FormatResetTime(days, hours, minutes);
    }

    public static string FormatResetTime(int days, int hours, int minutes)
    {
        // The plural text carries a "{[DayCount]} " placeholder, cut out because the format below
        // puts the number in front itself.
        string dayWord = days < 2 ? Localization.Get("InGameTextsFetch/Day") : Localization.Get("Other/ Days").Replace("{[DayCount]} ", "", StringComparison.Ordinal);
        string hourWord = Localization.Get(hours < 2 ? "Other/Hour" : "Other/Hours");
        string minuteWord = Localization.Get(minutes < 2 ? "Other/Minute" : "Other/Minutes");
        var c = CultureInfo.InvariantCulture;
        // With 0 days, 5 hours and 1 minute the day part is dropped and the Hours and Minute words
        // are used; 0 hours would still be written, with the singular word.
        return days != 0
            ? string.Format(c, "{0} {1} {2} {3} {4} {5}", days, dayWord, hours, hourWord, minutes, minuteWord)
            : string.Format(c, "{0} {1} {2} {3}", hours, hourWord, minutes, minuteWord);
    }

    protected override void OnDisable()
    {
        if (_sunburstTransform is not null) Tween.Kill(_sunburstTransform);
    }
}
