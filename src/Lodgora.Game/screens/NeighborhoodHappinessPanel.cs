/*
 * Shows the street's total happiness and reacts to two static events. Start hides the content and,
 * if the feature is enabled, subscribes; the level event then activates the saved troubles once,
 * and each happiness event refreshes the bar, face and texts. SetParts has to run before Start,
 * because a missing part is skipped silently and the content would stay visible. OnDestroy undoes
 * the subscriptions.
 */
using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The street's happiness: a bar, a face, a percentage and the offer bonus it gives (while street troubles are on).</summary>
public class NeighborhoodHappinessPanel : Component
{
    /// <summary>
    /// Both limits are inclusive: 40 is still sad, 40.5 and 70 are normal, and anything above 70 is
    /// happy.
    /// </summary>
    public const float SadUpTo = 40f;
    public const float NormalUpTo = 70f;

    [SerializeField] private GameObject? _content;
    [SerializeField] private Image? _fillImage;
    [SerializeField] private GameObject? _sadFace;
    [SerializeField] private GameObject? _normalFace;
    [SerializeField] private GameObject? _happyFace;
    [SerializeField] private Text? _happinessValue;
    [SerializeField] private Text? _bonusValue;
    [SerializeField] private GameObject? _bonusText;
    private bool _created;
    private bool _subscribed;
    private bool _troublesActivated;

    public bool ContentShown => _content is not null && _content.ActiveSelf;
    public float Fill => _fillImage?.FillAmount ?? 0f;
    public string HappinessText => _happinessValue?.Value ?? "";
    public string BonusText => _bonusValue?.Value ?? "";
    public bool BonusCaptionShown => _bonusText is not null && _bonusText.ActiveSelf;
    /// <summary>
    /// Tests sad, normal, happy in that order, so the first active one wins. It reads each face's
    /// own flag, so it gives an answer even while the content is hidden.
    /// </summary>
    public string Face => _sadFace is { ActiveSelf: true } ? "Sad" : _normalFace is { ActiveSelf: true } ? "Normal" : _happyFace is { ActiveSelf: true } ? "Happy" : "";

    public void SetParts(GameObject content, Image fill, GameObject sad, GameObject normal, GameObject happy, Text happiness, Text bonus, GameObject bonusCaption)
    {
        _content = content;
        _fillImage = fill;
        _sadFace = sad;
        _normalFace = normal;
        _happyFace = happy;
        _happinessValue = happiness;
        _bonusValue = bonus;
        _bonusText = bonusCaption;
    }

    protected override void Start()
    {
        if (_created) return;
        _created = true;
        _content?.SetActive(false);
        if (!GameConfig.NeighborhoodDirtEnabled) return;
        NeighborhoodManager.OnTotalHappinessChanged += OnTotalHappinessChanged;
        _subscribed = true;
        LevelBehaviour.Initialized += OnLevelInitialized;
        // The level may have been initialised before this panel started, in which case the event
        // would not come again for it. The flag in the handler keeps the two routes from
        // activating the troubles twice.
        if (NeighborhoodManager.HasInstance) OnLevelInitialized();
    }

    /// <summary>The street's saved troubles come back with the level.</summary>
    private void OnLevelInitialized()
    {
        // Without a manager the flag stays unset, so a later level event can still do the work.
        if (_troublesActivated || !NeighborhoodManager.HasInstance || NeighborhoodManager.Instance is not { } manager) return;
        _troublesActivated = true;
        manager.ActivateCurrentTroubles();
        // Comes after the activation so that this setting has the last word if the activation
        // raises a happiness event, whose handler shows the content.
        _content?.SetActive(PlayerData.NeighborhoodTroublesEnabled);
    }

    protected override void OnDestroy()
    {
        // Start may have returned before subscribing, or never have run. The static events would
        // otherwise keep a reference to the destroyed panel.
        if (!_subscribed) return;
        NeighborhoodManager.OnTotalHappinessChanged -= OnTotalHappinessChanged;
        LevelBehaviour.Initialized -= OnLevelInitialized;
    }

    public void OnTotalHappinessChanged(float happiness)
    {
        _content?.SetActive(true);
        if (_fillImage is not null) _fillImage.FillAmount = happiness / 100f;
        CalculateHappiness(happiness);
    }

    public void CalculateHappiness(float happiness)
    {
        // Everything is switched off first, so each branch only turns on what it needs; the normal
        // branch leaves the bonus caption hidden.
        _sadFace?.SetActive(false);
        _normalFace?.SetActive(false);
        _happyFace?.SetActive(false);
        _bonusText?.SetActive(false);
        if (happiness <= SadUpTo)
        {
            _sadFace?.SetActive(true);
            if (_bonusValue is not null) _bonusValue.Value = "-25";
            _bonusText?.SetActive(true);
        }
        else if (happiness <= NormalUpTo)
        {
            _normalFace?.SetActive(true);
            if (_bonusValue is not null) _bonusValue.Value = "";
        }
        else
        {
            _happyFace?.SetActive(true);
            if (_bonusValue is not null) _bonusValue.Value = "+25";
            _bonusText?.SetActive(true);
        }
        // The cast drops the fraction while the face is chosen from the full value: 70.5 reads
        // "%70" but shows the happy face.
        if (_happinessValue is not null) _happinessValue.Value = "%" + ((int)happiness).ToString(CultureInfo.InvariantCulture);
    }
}
