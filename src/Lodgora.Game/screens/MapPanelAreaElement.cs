/*
 * Holds the display state of one map row, while the owning panel decides when it changes.
 * Initialize can be repeated to refresh the pin and label, but the cover is left to UnlockArea,
 * which only ever removes it.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>One row of the map phone: a zone's area with its number, a pin while the player is there, and a cover while locked.</summary>
public class MapPanelAreaElement : Component
{
    [SerializeField] private Map _map;
    [SerializeField] private int _areaIndex;
    [SerializeField] private Text? _areaText;
    [SerializeField] private GameObject? _youAreHereImage;
    [SerializeField] private GameObject? _lockedUI;

    public Map Map => _map;
    public int AreaIndex => _areaIndex;
    public string AreaText => _areaText?.Value ?? "";
    public bool PinShown => _youAreHereImage is not null && _youAreHereImage.ActiveSelf;
    /// <summary>
    /// A row without a cover object counts as unlocked.
    /// </summary>
    public bool Locked => _lockedUI is not null && _lockedUI.ActiveSelf;

    public void SetParts(Map map, int areaIndex, Text areaText, GameObject? pin, GameObject lockedUI)
    {
        _map = map;
        _areaIndex = areaIndex;
        _areaText = areaText;
        _youAreHereImage = pin;
        _lockedUI = lockedUI;
    }

    public void Initialize(bool pin)
    {
        ToggleHereImage(pin);
        SetAreaName();
    }

    public void ToggleHereImage(bool on) => _youAreHereImage?.SetActive(on);

    public void SetAreaName()
    {
        // The word is looked up again on each call, so the label follows the current language; the
        // number is written the same way in every culture.
        if (_areaText is not null) _areaText.Value = Localization.Get("Other/AREA") + " " + _areaIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void UnlockArea() => _lockedUI?.SetActive(false);
}
