/*
 * An offers event picks the list for its house, fills the prebuilt cards from it and opens the
 * panel; a card's button then passes its index to Accept, which spawns the group and closes.
 * Accept relies on the house and list stored by the latest event, so the two must be set together.
 * Build makes the widgets and registers the cards before the panel is switched on.
 */
using System.Globalization;
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The guest-offer phone: slides in with a card per offer of a kiosk visit (name, description, price) and lets the
/// player accept one for a day; it closes when an offer is accepted or the player walks off the kiosk. The offers of
/// a house stay with it until one is accepted.
/// </summary>
public partial class PhonePanelComponent : PhonePanelBase
{
    public const int Cards = 4;

    private readonly List<(GameObject Card, Text Name, Text Description, Text Price)> _cards = new();
    /// <summary>
    /// Holds the first list received for a house until Accept removes it.
    /// </summary>
    private readonly Dictionary<HouseController, List<CustomerSpawnData>> _generated = new();
    private List<CustomerSpawnData> _shown = new();

    public HouseController? HouseController { get; private set; }
    public IReadOnlyList<CustomerSpawnData> ShownOffers => _shown;

    internal void AddCard(GameObject card, Text name, Text description, Text price) => _cards.Add((card, name, description, price));

    protected override void Register()
    {
        // These events are static, so each subscription needs its counterpart in Unregister, or
        // they would go on calling a panel that is no longer in use.
        CustomerSpawnManager.CustomerSpawnDataGenerated += OnOffers;
        CustomerSpawnManager.ForceClosePopUp += Close;
    }

    protected override void Unregister()
    {
        CustomerSpawnManager.CustomerSpawnDataGenerated -= OnOffers;
        CustomerSpawnManager.ForceClosePopUp -= Close;
    }

    protected override void OnClose() { }

    private void OnOffers(List<CustomerSpawnData> offers, HouseController house)
    {
        HouseController = house;
        // A list already kept wins over the new one: if a house has list A and an event brings B,
        // A is shown again and B is dropped.
        if (!_generated.TryGetValue(house, out var kept)) _generated[house] = kept = offers;
        _shown = kept;
        for (int i = 0; i < _cards.Count; i++)
        {
            var (card, name, description, price) = _cards[i];
            // Cards without an offer are hidden: two offers light cards 0 and 1 and turn off 2 and
            // 3. Offers beyond the last card are not displayed.
            bool on = i < _shown.Count;
            card.SetActive(on);
            if (!on) continue;
            var offer = _shown[i];
            name.Value = offer.Name;
            description.Value = offer.Description;
            // The invariant culture keeps the number's format the same whatever the player's
            // locale.
            price.Value = offer.Offer.ToString(CultureInfo.InvariantCulture);
        }
        Open();
    }

    /// <summary>Accepts the offer of card <paramref name="index"/> for one day.</summary>
    public void Accept(int index)
    {
        // The shown list is not cleared on closing, so a valid index alone is not enough and
        // IsOpen is tested as well.
        if (!IsOpen || HouseController is null || index < 0 || index >= _shown.Count) return;
        var offer = _shown[index];
        var house = HouseController;
        // Forgotten before spawning, so the next offers event for this house stores and shows its
        // new list.
        _generated.Remove(house);
        CustomerSpawnManager.Instance?.SpawnCustomerGroup(offer, house, false, 1);
        CustomerCardElement.RaiseCustomerSpawned(offer);
        Close();
    }

    /// <summary>The phone with its four cards, built under its own canvas.</summary>
    public static PhonePanelComponent Build()
    {
        var size = new Vector2(500, 880);
        var canvas = UiKit.ScreenCanvas("GuestPhone Canvas", 11);
        var rect = UiKit.Rect(canvas.Transform, "GuestPhone", size, new Vector2(0, -20));
        // Kept inactive while it is put together, so the panel comes alive only with its cards and
        // close button in place.
        rect.GameObject.SetActive(false);
        var frame = UiKit.Panel(rect, "Frame", size, UiPalette.Ink, 44f);
        var screen = UiKit.Panel(frame.Transform, "Screen", size - new Vector2(24, 24), UiPalette.Card, 34f).Transform;
        var header = UiKit.Panel(screen, "Header", new Vector2(476, 84), UiPalette.Purple, 34f, new Vector2(0, -42), new Vector2(0.5f, 1f));
        UiKit.Label(header.Transform, "Title", "Other/Offer", 36f, UiPalette.Label, new Vector2(300, 70)).Outlined(UiPalette.Outline);
        var close = GameWidgets.RoundButton(screen, "CloseButton", "X", 56f, UiPalette.Red, new Vector2(-40, -42), new Vector2(1f, 1f));
        var phone = rect.GameObject.AddComponent<PhonePanelComponent>();
        for (int i = 0; i < Cards; i++)
        {
            // Cards are 170 high and 182 apart, leaving gaps of 12, at offsets -180, -362, -544
            // and -726. A fifth would sit at -908, beyond the screen's height of 880 - 24 = 856,
            // so raising Cards needs a new layout.
            var card = UiKit.Panel(screen, "Card" + i, new Vector2(456, 170), UiPalette.Row, 22f, new Vector2(0, -180 - i * 182), new Vector2(0.5f, 1f));
            var c = card.Transform;
            var name = UiKit.PlainLabel(c, "Name", "", 30f, UiPalette.Ink, new Vector2(300, 40), new Vector2(-60, 50));
            var description = UiKit.PlainLabel(c, "Description", "", 22f, UiPalette.Ink, new Vector2(300, 60), new Vector2(-60, 0));
            var price = UiKit.PlainLabel(c, "Price", "", 32f, UiPalette.Green, new Vector2(140, 40), new Vector2(150, 50));
            // Each button needs its own copy: the lambda would otherwise share the loop variable,
            // which ends at 4, and Accept would reject that index for every card.
            int index = i;
            var accept = GameWidgets.Button(c, "Accept", "Common/Ok", new Vector2(140, 60), UiPalette.Green, new Vector2(150, -35), 26f);
            accept.OnClick.AddListener(() => phone.Accept(index));
            phone.AddCard(card.GameObject, name, description, price);
        }
        phone.SetPhoneParts(new Vector2(0, -1100), close.GameObject);
        close.OnClick.AddListener(phone.Close);
        rect.GameObject.SetActive(true);
        return phone;
    }
}
