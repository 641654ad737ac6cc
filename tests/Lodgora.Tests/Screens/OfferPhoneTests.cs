/*
 * Plays the guest-offer phone as a player would, by walking onto the kiosk, swiping the card strip
 * and tapping the accept buttons. FreeHouse has to come first, because it prepares the house whose
 * CustomerTrigger the walking helpers aim at. Offers reach the phone either by walking onto the
 * kiosk or, where a test needs exact names and prices, through PublishOffers after the player has
 * walked off. They wait per house in GeneratedCustomerData until one is taken. Accepted offers are
 * collected from the CustomerSpawned event, which has to be subscribed before the accept is
 * tapped.
 */
using System.Numerics;
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Ads;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Houses;

namespace Lodgora.Tests.Screens;

/// <summary>The guest-offer phone at the first house's kiosk: the card strip, the cards' texts and the two accepts.</summary>
public sealed class OfferPhoneTests : IDisposable
{
    /// <summary>
    /// Owns the game as well as the ad network, so disposing it is the only cleanup here.
    /// </summary>
    private readonly AdsGame _ads = new();
    private GameTestHost Game => _ads.Game;

    public void Dispose() => _ads.Dispose();

    private static PhonePanelComponent Phone => Component.FindObjectOfType<PhonePanelComponent>(true)!;
    private static CarouselViewComponent Strip => Phone.Carousel!;

    /// <summary>The first house bought with its bed placed: its kiosk is free for a guest.</summary>
    private HouseRun FreeHouse(bool sweepPlayed = true)
    {
        // The network is chosen before the HouseRun is built on the game.
        _ads.UseNetwork();
        var run = new HouseRun(Game);
        // Completes the four steps before T05_AcceptGuest in their order, which leaves accepting a
        // guest as the next one.
        foreach (var id in new[] { "T01_CleanToilet", "T02_BuyBed", "T03_OpenBedBox", "T04_PlaceBed" }) TutorialStepLink.Resolve(null, id)!.OnTutorialCompleted();
        run.House.CheckHouseState();
        // Set before the phone first opens: with true the strip opens without its sweep, and with
        // false the first opening plays it.
        PlayerData.CarouselTutorialPlayed = sweepPlayed;
        Game.RunSeconds(0.5);
        return run;
    }

    private Vector3 Kiosk(HouseRun run) => run.House.CustomerTrigger!.Transform.Position;

    private void WalkOntoKiosk(HouseRun run)
    {
        run.Town.WalkTo(Kiosk(run), 0.3f);
        Assert.True(Game.Host.RunUntil(() => Phone.IsOpen, 3), "the offer phone did not open");
        // Gives the opened phone time to settle before a caller swipes or taps.
        Game.RunSeconds(0.6);
    }

    /// <summary>Walks to a spot 2.5 m from the kiosk on the player's side, so the walk there never crosses it.</summary>
    private void WalkOffKiosk(HouseRun run)
    {
        var away = run.Player.Transform.Position - Kiosk(run);
        // Height is dropped so that the target lies on the kiosk's level and the 2.5 m are
        // measured along the ground.
        away.Y = 0;
        // A player within 0.1 m of the kiosk (squared length under 0.01) has no usable direction,
        // and normalising a zero vector would give NaN, so a fixed direction is used. A player 2 m
        // away along +X gives (1, 0, 0) and a target 2.5 m along +X.
        away = away.LengthSquared() < 0.01f ? new Vector3(-1, 0, 0) : Vector3.Normalize(away);
        run.Town.WalkTo(Kiosk(run) + away * 2.5f, 0.3f);
        Game.RunSeconds(0.6);
    }

    /// <summary>Swipes the strip one card to the left (towards the next card) and lets the snap end.</summary>
    private void SwipeToNext()
    {
        var centre = Strip.Rect().GetScreenRect().Center;
        // The drag runs to the left, from the strip's centre to a point 260 further left, which
        // brings the next card in from the right.
        Game.Host.Drag(centre, centre - new Vector2(260, 0), 12);
        Game.RunSeconds(0.4);
    }

    private void SwipeTo(int index)
    {
        // Moves forward only, and stops after four swipes so that a stuck strip fails the assert
        // below instead of looping for ever. From card 0, SwipeTo(3) swipes three times; a target
        // below the current card swipes not at all and fails.
        for (int i = 0; i < 4 && Strip.CurrentSelectedIndex < index; i++) SwipeToNext();
        Assert.Equal(index, Strip.CurrentSelectedIndex);
    }

    private CustomerSpawnData Offer(string name, int price, int groupSize = 1, List<HouseObjectType>? requirements = null, HouseReqRating? rating = null)
    {
        var data = CustomerSpawnManager.Instance!.GetAIData(JobType.Standart, ObjectType.Customer, Map.Normal);
        // A group is the same guest data repeated, so a groupSize of 3 gives a list of three equal
        // entries.
        var members = Enumerable.Repeat(data, groupSize).ToList();
        return new CustomerSpawnData(name, null, "A quiet guest.", members, groupSize, requirements, price, rating);
    }

    [Fact]
    public void TheKioskKeepsItsOffersUntilOneIsTakenAndADoubleTapAcceptsOnce()
    {
        var run = FreeHouse();
        WalkOntoKiosk(run);
        Assert.Equal(PhonePanelComponent.Cards, Phone.ShownOffers.Count);
        // Copied into a list of its own, so the comparison after the second opening does not
        // depend on what the phone does with its own list.
        var first = Phone.ShownOffers.ToList();
        WalkOffKiosk(run);
        Assert.False(Phone.IsOpen);
        WalkOntoKiosk(run);
        Assert.Equal(first, Phone.ShownOffers);

        // Looks for the first acceptable card among the first three; First throws if none of them
        // meets its conditions.
        int pick = Enumerable.Range(0, 3).First(i => Strip.Cards[i].FulfillsAllConditions);
        SwipeTo(pick);
        var accepted = new List<CustomerSpawnData>();
        CustomerCardElement.CustomerSpawned += accepted.Add;
        var active = Strip.CurrentSelectedElement!;
        // Worked out before the taps, because accepting leaves the price for the chosen stay in
        // Offer, which the assert below compares with this one-day price.
        int price = CustomerSpawnManager.PriceForDays(active.SpawnData!.Offer, 1);
        var accept = Phone.Rect().GameObject.Transform.Find("Frame/Screen/AcceptButton/ActiveAccept")!.GameObject;
        Game.Host.Tap(accept);
        // The second tap goes to the same button before the phone has had its time to close; the
        // accepted list must still hold one entry.
        Game.Host.Tap(accept);
        Game.RunSeconds(1.5);
        Assert.Equal(new[] { first[pick] }, accepted);
        Assert.Equal(price, first[pick].Offer);
        Assert.False(Phone.IsOpen);
        // Taking one offer discards the whole set for the house, not just the card taken.
        Assert.Empty(Phone.GeneratedCustomerData);
        Assert.Empty(Game.Errors);
    }

    [Fact]
    public void TheFirstGuestAcceptedAtTheKioskCompletesTheAcceptStep()
    {
        var run = FreeHouse();
        var step = TutorialStepLink.Resolve(null, "T05_AcceptGuest")!;
        Assert.False(step.IsTutorialCompleted);
        WalkOntoKiosk(run);
        SwipeTo(Enumerable.Range(0, 3).First(i => Strip.Cards[i].FulfillsAllConditions));
        Game.Host.Tap(Phone.Rect().GameObject.Transform.Find("Frame/Screen/AcceptButton/ActiveAccept")!.GameObject);
        Game.RunSeconds(1.5);
        Assert.True(step.IsTutorialCompleted);
        // Checks the saved record as well as the live step, so the completion would also be found
        // in the save data.
        Assert.True(PlayerData.TutorialStatusSave.Single(r => r.TutorialId == "T05_AcceptGuest").IsTutorialCompleted);
        Assert.Empty(Game.Errors);
    }

    [Fact]
    public void SwipingSelectsTheNextCardLocksTheOthersAndAFreshFillStartsAtTheFirst()
    {
        var run = FreeHouse();
        WalkOntoKiosk(run);
        SwipeToNext();
        SwipeToNext();
        Assert.Equal(2, Strip.CurrentSelectedIndex);
        // After two swipes card 2 is selected, and the selected card is the only one left
        // unlocked.
        Assert.Equal(new[] { true, true, false, true }, Strip.Cards.Select(c => c.IsLocked));
        Assert.Equal(new[] { false, false, true, false }, Strip.SelectionElements.Select(d => d.IsSelected));
        WalkOffKiosk(run);
        WalkOntoKiosk(run);
        // Reopening puts the strip back to card 0 and moves the lock and the selection mark with
        // it, although card 2 was selected when the phone closed.
        Assert.Equal(0, Strip.CurrentSelectedIndex);
        Assert.False(Strip.Cards[0].IsLocked);
        Assert.True(Strip.Cards[2].IsLocked);
        Assert.True(Strip.SelectionElements[0].IsSelected);
    }

    [Fact]
    public void TheFirstOpeningSweepsOverEveryCardOnceAndThenNeverAgain()
    {
        var run = FreeHouse(sweepPlayed: false);
        var visited = new List<int>();
        // Subscribed before the walk to the kiosk, so that the first selection of the sweep is
        // caught too.
        Strip.SelectionUpdated += () => visited.Add(Strip.CurrentSelectedIndex);
        run.Town.WalkTo(Kiosk(run), 0.3f);
        Assert.True(Game.Host.RunUntil(() => Strip.TutorialPlaying, 3));
        Assert.True(Game.Host.RunUntil(() => !Strip.TutorialPlaying, 5));
        // The sweep goes out to the last card and back, and reports card 3 twice at the turn,
        // which makes eight updates for four cards.
        Assert.Equal(new[] { 0, 1, 2, 3, 3, 2, 1, 0 }, visited);
        Assert.True(PlayerData.CarouselTutorialPlayed);
        WalkOffKiosk(run);
        // Cleared once the phone is closed, so anything recorded from here on would come from the
        // second opening.
        visited.Clear();
        WalkOntoKiosk(run);
        Game.RunSeconds(1);
        Assert.False(Strip.TutorialPlaying);
        Assert.Empty(visited);
    }

    [Fact]
    public void ATapDuringTheFirstSweepEndsItOnTheFirstCardAndAnEarlyAcceptTakesTheCardShown()
    {
        var run = FreeHouse(sweepPlayed: false);
        run.Town.WalkTo(Kiosk(run), 0.3f);
        Assert.True(Game.Host.RunUntil(() => Strip.TutorialPlaying, 3));
        Game.RunSeconds(1.0);
        // Makes sure the sweep has left card 0; otherwise ending on card 0 after the tap would
        // prove nothing.
        Assert.NotEqual(0, Strip.CurrentSelectedIndex);
        Game.Host.Tap(Phone.Rect().GameObject.Transform.Find("Frame/Screen/SweepBlocker")!.GameObject);
        Assert.False(Strip.TutorialPlaying);
        // A sweep that is cut short counts as played, just like one that runs to its end.
        Assert.True(PlayerData.CarouselTutorialPlayed);
        Game.RunSeconds(0.5);
        Assert.Equal(0, Strip.CurrentSelectedIndex);
        Assert.False(Strip.Cards[0].IsLocked);

        // the next first opening: ACCEPT pressed while the sweep shows the first card takes that card at once
        WalkOffKiosk(run);
        PlayerData.CarouselTutorialPlayed = false;
        var accepted = new List<CustomerSpawnData>();
        CustomerCardElement.CustomerSpawned += accepted.Add;
        run.Town.WalkTo(Kiosk(run), 0.3f);
        Assert.True(Game.Host.RunUntil(() => Strip.TutorialPlaying, 3));
        Assert.Equal(0, Strip.CurrentSelectedIndex);
        // Read before the tap, while the sweep still shows card 0, so the accepted offer can be
        // compared with what the player saw.
        var shown = Strip.CurrentSelectedElement!.SpawnData;
        Assert.True(Strip.CurrentSelectedElement.FulfillsAllConditions);
        Game.Host.Tap(Phone.SelectButton!.GameObject);
        Game.RunSeconds(1.0);
        Assert.Equal(new[] { shown }, accepted);
        Assert.False(Phone.IsOpen);
        Assert.Empty(Game.Errors);
    }

    /// <summary>
    /// In the second case cards 0 and 1 both lie 5 from the middle and 0 wins. In the third, cards
    /// 1 and 2 both lie 12 away and 1 wins, although card 2 is further left: the index settles a
    /// tie, not the position.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 10f, 20f }, 0f, 0)]
    [InlineData(new[] { -5f, 5f, 20f }, 0f, 0)]
    [InlineData(new[] { -30f, 12f, -12f }, 0f, 1)]
    public void TheCardNearestTheMiddleIsSelectedAndTheLowerCardWinsATie(float[] xs, float middle, int expected)
        => Assert.Equal(expected, CarouselViewComponent.NearestIndex(xs.Select(x => new Vector2(x, 0)).ToList(), new Vector2(middle, 0)));

    [Fact]
    public void TheCardsShowPricesStaysAndConditionsAndOnlyAFailingRowFlashes()
    {
        var run = FreeHouse();
        // One offer for each kind of card: plain, group, with required objects, and with a rating
        // and rank.
        var offers = new List<CustomerSpawnData>
        {
            Offer("Ann Lee", 123),
            Offer("The Parks", 123, groupSize: 3),
            Offer("Bo Kim", 90, requirements: [HouseObjectType.Toilet, HouseObjectType.Bath]),
            Offer("Vera Vane", 400, rating: new HouseReqRating(4.97f, 3)),
        };
        WalkOffKiosk(run);
        // Nothing may be waiting for any house here, so that the cards show the four offers
        // published next.
        Assert.Empty(Phone.GeneratedCustomerData);
        CustomerSpawnManager.Instance!.PublishOffers(offers, run.House);
        Game.RunSeconds(0.6);
        var cards = Strip.Cards;
        Assert.Equal("ANN LEE", cards[0].NameText);
        // The card shows 123 as 120. The group of three below asks the same price, so the group
        // size does not multiply it.
        Assert.Equal("120", cards[0].PriceText);
        Assert.True(cards[0].FulfillsAllConditions);
        Assert.Equal("FullDescription", cards[0].VisibleDescriptionBlock!.Name);

        Assert.Equal("GroupDescription", cards[1].VisibleDescriptionBlock!.Name);
        Assert.Equal("120", cards[1].PriceText);
        Assert.Equal("2 Min", cards[1].DayCountText);
        SwipeTo(1);
        // The slider's value picks a stay and is not a number of minutes: 1 reads 2 Min and 2
        // reads 5 Min. The price grows more slowly than the stay, from 120 to 205.
        cards[1].RentDurationSlider!.Value = 2;
        Assert.Equal("205", cards[1].PriceText);
        Assert.Equal("5 Min", cards[1].DayCountText);
        // the stay reads in the player's language, chosen as the languages overlay does
        GameController.Instance!.CurrentLocalization = Nationality.Russia;
        // Moving the slider back after the language change makes the card write its stay text
        // again.
        cards[1].RentDurationSlider!.Value = 1;
        Assert.Equal("2 мин", cards[1].DayCountText);
        GameController.Instance.CurrentLocalization = Nationality.UnitedKingdom;

        var needs = cards[2];
        Assert.Equal("DescriptionWithRequirements", needs.VisibleDescriptionBlock!.Name);
        // Two requirements fill two condition rows, the first met and the second not, and the
        // third row stays inactive. One unmet row is enough to make the whole card fail.
        Assert.Equal(new[] { true, false }, needs.ConditionElements.Take(2).Select(r => r.FullFillsRequirements));
        Assert.False(needs.ConditionElements[2].GameObject.ActiveSelf);
        Assert.False(needs.FulfillsAllConditions);
        SwipeTo(2);
        var inactive = Phone.Rect().GameObject.Transform.Find("Frame/Screen/AcceptButton/InactiveAccept")!.GameObject;
        // Tapping the inactive accept takes nothing; it only flashes the unmet row and leaves the
        // phone open.
        Game.Host.Tap(inactive);
        Assert.Equal(new[] { false, true }, needs.ConditionElements.Take(2).Select(r => r.Flashing));
        Assert.True(Phone.IsOpen);

        var vip = cards[3];
        // Ratings are rounded to one decimal and a trailing zero is dropped: 4.97 reads 5, 3.04
        // reads 3 and 4.5 stays 4.5.
        Assert.Equal("> 5 Stars", vip.RatingElement!.Label);
        Assert.Equal("Lvl." + RankManager.Instance!.RankTypes[3].RankLevel, vip.RankElement!.Label);
        Assert.False(vip.FulfillsAllConditions);
        Assert.True(vip.VipBackgroundShown);
        Assert.True(vip.ShineTurning);
        Assert.True(Strip.SelectionElements[3].VipAnimPlaying);
        Assert.Equal("4.5", CustomerCardElement.RatingText(4.5f));
        Assert.Equal("3", CustomerCardElement.RatingText(3.04f));
    }

    [Fact]
    public void FewerOffersThanCardsHideTheRestAndTheStripStopsAtTheLastShown()
    {
        var run = FreeHouse();
        WalkOffKiosk(run);
        CustomerSpawnManager.Instance!.PublishOffers(new List<CustomerSpawnData> { Offer("Ann Lee", 100), Offer("Bob Ray", 100) }, run.House);
        Game.RunSeconds(0.6);
        Assert.Equal(new[] { true, true, false, false }, Strip.Cards.Select(c => c.GameObject.ActiveSelf));
        SwipeToNext();
        // The first swipe reaches card 1; the second must leave it there, because cards 2 and 3
        // are hidden.
        SwipeToNext();
        Assert.Equal(1, Strip.CurrentSelectedIndex);
    }

    [Fact]
    public void AVipCardIsTakenForTicketsAndAVideoStartClosesThePhoneWithoutTakingIt()
    {
        var run = FreeHouse();
        // A rewarded video has to be ready before the VIP accept is tapped, since without tickets
        // that tap starts one.
        _ads.RunUntilRewardedReady();
        var offers = new List<CustomerSpawnData>
        {
            Offer("Ann Lee", 100), Offer("Bob Ray", 100), Offer("Cy Dunn", 100),
            Offer("Vera Vane", 400, rating: new HouseReqRating(4.5f, 2)),
        };
        var accepted = new List<CustomerSpawnData>();
        CustomerCardElement.CustomerSpawned += accepted.Add;
        WalkOffKiosk(run);
        Assert.Empty(Phone.GeneratedCustomerData);
        CustomerSpawnManager.Instance!.PublishOffers(offers, run.House);
        Game.RunSeconds(0.6);
        SwipeTo(3);
        var vipAccept = Phone.Rect().GameObject.Transform.Find("Frame/Screen/AcceptButton/VipAccept")!.GameObject;
        Assert.True(vipAccept.ActiveSelf);
        Assert.False(Phone.TicketLookShown);
        Game.Host.Tap(vipAccept);
        Assert.True(Game.Host.RunUntil(() => _ads.Network.IsShowing, 2), "no video started");
        Game.Step(2);
        Assert.False(Phone.IsOpen);
        Game.RunSeconds(1);
        _ads.TapClose();
        Game.RunSeconds(1);
        Assert.Empty(accepted);
        Assert.False(Phone.BlockerShown);
        // Starting the video takes no offer: the very list that was published is still waiting for
        // the house.
        Assert.Same(offers, Phone.GeneratedCustomerData[run.House]);

        // Exactly the price of one accept, so the amount must come out at 0 afterwards.
        PlayerData.TicketAmount = GameConfig.ReqTicketsPerRewarded.Value;
        // Publishing an empty list opens the phone again with the four waiting offers still on it,
        // which is why card 3 can be picked below.
        CustomerSpawnManager.Instance.PublishOffers(new List<CustomerSpawnData>(), run.House);
        Game.RunSeconds(0.6);
        Assert.True(Phone.IsOpen);
        Assert.True(Phone.TicketLookShown);
        SwipeTo(3);
        Game.Host.Tap(vipAccept);
        Game.RunSeconds(1);
        Assert.Equal(new[] { offers[3] }, accepted);
        Assert.Equal(0, PlayerData.TicketAmount);
        Assert.False(Phone.IsOpen);
        Assert.False(Phone.GeneratedCustomerData.ContainsKey(run.House));
    }
}
