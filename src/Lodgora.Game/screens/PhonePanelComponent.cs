/*
 * Takes a kiosk visit from offers to an accepted guest. The spawn manager's event calls Open,
 * which picks the list to show, fills the cards and starts the base class's slide. A card is then
 * taken by OnSelectButtonClicked, which tests its conditions, or by OnVipButtonClicked, whose
 * result arrives later in OnRewardedAgentAdsWatched. Both paths end in the card's OnClick and drop
 * the offers kept for its house. A spawned guest, a forced close, a starting ad or the rewarded
 * agent closes the phone through Close.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The guest-offer phone: slides in at a kiosk with one card per offer in a swipeable strip; the player accepts
/// the selected card, or a VIP card it cannot meet yet through a video or tickets. The offers of a house stay with
/// it until one of them is accepted.
/// </summary>
public class PhonePanelComponent : PhonePanelBase
{
    public const int Cards = 4;

    [SerializeField] private List<CustomerCardElement> _customerCards = new();
    [SerializeField] private CarouselViewComponent? _carouselViewComponent;
    [SerializeField] private Button? _selectButton;
    [SerializeField] private RewardedButtonBehaviour? _rewardedButtonBehaviour;
    [SerializeField] private GameObject? _adsGroup;
    [SerializeField] private GameObject? _ticketGroup;
    [SerializeField] private Text? _reqTicketText;
    [SerializeField] private GameObject? _uiBlocker;
    [SerializeField] private bool _isDebug;
    /// <summary>
    /// Holds the very list a house was first shown, not a copy, so a later visit finds the same
    /// offers. Open adds the entry and an accepted offer removes it; closing the phone leaves it in
    /// place.
    /// </summary>
    private readonly Dictionary<HouseController, List<CustomerSpawnData>> _generated = new();
    private List<CustomerSpawnData> _shown = new();
    /// <summary>
    /// Set by Open and cleared by UnsubscribeAgent, so repeated visits never stack handlers on the
    /// static agent event.
    /// </summary>
    private bool _agentSubscribed;
    /// <summary>
    /// True from a connected rewarded start until its result arrives, so one result cannot run the
    /// accept twice.
    /// </summary>
    private bool _adResultSubscribed;

    public HouseController? HouseController { get; private set; }

    /// <summary>A developer's switch: offers are neither kept, re-used nor dropped per house.</summary>
    public bool IsDebug { get => _isDebug; set => _isDebug = value; }
    public IReadOnlyList<CustomerSpawnData> ShownOffers => _shown;
    public IReadOnlyDictionary<HouseController, List<CustomerSpawnData>> GeneratedCustomerData => _generated;
    public IReadOnlyList<CustomerCardElement> CustomerCards => _customerCards;
    public CarouselViewComponent? Carousel => _carouselViewComponent;
    public RewardedButtonBehaviour? RewardedButton => _rewardedButtonBehaviour;
    public Button? SelectButton => _selectButton;
    public bool BlockerShown => _uiBlocker is not null && _uiBlocker.ActiveSelf;
    public bool TicketLookShown => _ticketGroup is not null && _ticketGroup.ActiveSelf;

    /// <summary>
    /// Register attaches to the carousel held at that moment, so the parts have to be set before
    /// the phone's object becomes active.
    /// </summary>
    public void SetParts(List<CustomerCardElement> cards, CarouselViewComponent carousel, Button selectButton, RewardedButtonBehaviour gate,
        GameObject adsGroup, GameObject ticketGroup, Text reqTicketText, GameObject blocker)
    {
        _customerCards = cards;
        _carouselViewComponent = carousel;
        _selectButton = selectButton;
        _rewardedButtonBehaviour = gate;
        _adsGroup = adsGroup;
        _ticketGroup = ticketGroup;
        _reqTicketText = reqTicketText;
        _uiBlocker = blocker;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        // Tied to creation and destruction instead of Register and Unregister, so the handler
        // stays attached while the object is inactive.
        VorAdController.AdStarted += OnAdStarted;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        VorAdController.AdStarted -= OnAdStarted;
        UnsubscribeAgent();
        // Covers a phone destroyed between the start of a rewarded video and its result.
        if (_adResultSubscribed && _rewardedButtonBehaviour is not null) _rewardedButtonBehaviour.AdResulted -= OnRewardedAgentAdsWatched;
    }

    protected override void Register()
    {
        CustomerSpawnManager.CustomerSpawnDataGenerated += Open;
        CustomerSpawnManager.ForceClosePopUp += ForceClose;
        CustomerCardElement.CustomerSpawned += ClosePopup;
        if (_carouselViewComponent is not null) _carouselViewComponent.SelectionUpdated += OnSelectionUpdated;
    }

    protected override void Unregister()
    {
        CustomerSpawnManager.CustomerSpawnDataGenerated -= Open;
        CustomerSpawnManager.ForceClosePopUp -= ForceClose;
        CustomerCardElement.CustomerSpawned -= ClosePopup;
        if (_carouselViewComponent is not null) _carouselViewComponent.SelectionUpdated -= OnSelectionUpdated;
    }

    private void OnSelectionUpdated() { }

    /// <summary>Shows the offers of a kiosk visit; a house's earlier offers, not yet taken, are shown again instead.</summary>
    public void Open(List<CustomerSpawnData> offers, HouseController house)
    {
        // The house and the agent subscription are renewed even when the phone is already open;
        // the cards and the slide are then left as they are.
        HouseController = house;
        UnsubscribeAgent();
        RewardedAgentBehaviour.AgentCalledCustomer += OnAgentCalledCustomer;
        _agentSubscribed = true;
        if (_isOpen) return;
        _uiBlocker?.SetActive(false);
        if (_isDebug) _shown = offers;
        else
        {
            // On a house's first visit the incoming list is stored and shown. On a later one the
            // stored list wins and the incoming offers are ignored.
            if (!_generated.TryGetValue(house, out var kept)) _generated[house] = kept = offers;
            _shown = kept;
        }
        for (int i = 0; i < _customerCards.Count; i++)
        {
            var card = _customerCards[i];
            // Cards past the end of the list are hidden: with two offers, cards 0 and 1 are filled
            // and the rest switched off. Offers beyond the last card get no card.
            bool on = i < _shown.Count;
            card.GameObject.SetActive(on);
            if (on) card.SetElement(_shown[i], house);
        }
        _carouselViewComponent?.Initialize();
        // Calls the base overload, so the tutorial starts only when the opening slide has
        // finished.
        Open(() => _carouselViewComponent?.PlayCarouselTutorial());
        ToggleAdsOrTicket();
    }

    /// <summary>The watch-an-ad accept shows tickets when the player can pay with them, else a video.</summary>
    public void ToggleAdsOrTicket()
    {
        // All three must hold: the ticket system is on, the rewarded button is wired and the
        // player has enough tickets. Otherwise the video look is shown.
        bool tickets = GameConfig.TicketSystemEnabled.Value && _rewardedButtonBehaviour is not null && _rewardedButtonBehaviour.IsThereEnoughTickets;
        _ticketGroup?.SetActive(tickets);
        _adsGroup?.SetActive(!tickets);
        if (tickets && _reqTicketText is not null)
            _reqTicketText.Value = Localization.Get("Other/ACCEPT") + " " + GameConfig.ReqTicketsPerRewarded.Value;
    }

    /// <summary>The accept button: takes the selected card when it meets its conditions, else flashes what fails.</summary>
    public void OnSelectButtonClicked()
    {
        if (!_isOpen) return;
        _carouselViewComponent?.EndCarouselTutorial();
        var card = _carouselViewComponent?.CurrentSelectedElement;
        if (card is null || card.SpawnData is null) return;
        if (!card.FulfillsAllConditions)
        {
            card.FlashFailingConditions();
            return;
        }
        // Read before OnClick, so the entry removed below belongs to the house the card had when
        // it was pressed, whatever OnClick does to the card.
        var house = card.ActiveHouseController;
        card.OnClick();
        if (!_isDebug && house is not null) _generated.Remove(house);
    }

    /// <summary>Accepts the offer of card <paramref name="index"/>, as selecting it and pressing accept does.</summary>
    public void Accept(int index)
    {
        // The range is that of the shown offers, not of the cards: with three offers, index 3 is
        // ignored even if a fourth card exists.
        if (!_isOpen || _carouselViewComponent is null || index < 0 || index >= _shown.Count) return;
        if (_carouselViewComponent.CurrentSelectedIndex != index) _carouselViewComponent.SelectIndex(index);
        OnSelectButtonClicked();
    }

    /// <summary>The watch-an-ad accept of a VIP card.</summary>
    public void OnVipButtonClicked()
    {
        if (!_isOpen || _rewardedButtonBehaviour is null) return;
        _carouselViewComponent?.EndCarouselTutorial();
        // Blocks the phone while the request runs. A failed connection or an unwatched video lifts
        // the blocker, and so does the next opening.
        _uiBlocker?.SetActive(true);
        var gate = _rewardedButtonBehaviour;
        gate.StartRewarded(gate.Reason, connected =>
        {
            if (!connected)
            {
                _uiBlocker?.SetActive(false);
                return;
            }
            if (_adResultSubscribed) return;
            gate.AdResulted += OnRewardedAgentAdsWatched;
            _adResultSubscribed = true;
        });
    }

    /// <summary>
    /// Does not test whether the phone is open, because the start of the video has already closed
    /// it through OnAdStarted. It detaches itself first, so each rewarded start is answered once.
    /// </summary>
    public void OnRewardedAgentAdsWatched(bool watched)
    {
        if (_rewardedButtonBehaviour is not null) _rewardedButtonBehaviour.AdResulted -= OnRewardedAgentAdsWatched;
        _adResultSubscribed = false;
        if (!watched)
        {
            _uiBlocker?.SetActive(false);
            return;
        }
        var card = _carouselViewComponent?.CurrentSelectedElement;
        if (card is null) return;
        var house = card.ActiveHouseController;
        // No condition check here, unlike OnSelectButtonClicked: the watched video or the tickets
        // stand in for the conditions the card fails.
        card.OnClick();
        if (!_isDebug && house is not null) _generated.Remove(house);
    }

    /// <summary>The rewarded agent brought a guest to this phone's kiosk: the phone closes, the offers stay.</summary>
    public void OnAgentCalledCustomer(HouseController house, CustomerSpawnData offer)
    {
        // The agent event is static and reports every house, so calls for another kiosk are
        // ignored.
        if (house == HouseController) ClosePopup(offer);
    }

    public void ClosePopup(CustomerSpawnData offer)
    {
        UnsubscribeAgent();
        Close();
    }

    public void ForceClose() => Close();

    public void OnAdStarted(AdFormat format) => Close();

    /// <summary>
    /// Runs after the closing slide, so the strip is not reordered while the player can still see
    /// it.
    /// </summary>
    protected override void OnClose() => _carouselViewComponent?.ResetOrder();

    private void UnsubscribeAgent()
    {
        if (!_agentSubscribed) return;
        RewardedAgentBehaviour.AgentCalledCustomer -= OnAgentCalledCustomer;
        _agentSubscribed = false;
    }
}
