/*
 * Checks the price rounding and the path of a single offer from the kiosk to a paying guest. The
 * main test opens the kiosk for the player, reads the cards on the phone, accepts the first and
 * compares the guest who arrives with that card.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Houses;

namespace Lodgora.Tests.Characters;

public sealed class GuestOfferTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Rounding drops the remainder: 589 loses 4 and becomes 585, while -7 becomes -5 and not -10.
    /// </summary>
    [Theory]
    [InlineData(589, 585)]
    [InlineData(30, 30)]
    [InlineData(31, 30)]
    [InlineData(-7, -5)]
    [InlineData(0, 0)]
    public void Prices_round_down_to_a_multiple_of_5_toward_zero(int price, int rounded)
        => Assert.Equal(rounded, CustomerSpawnManager.RoundDown5(price));

    [Fact]
    public void The_kiosk_shows_four_priced_offers_on_the_phone_and_an_accepted_one_brings_a_named_guest_who_pays_it()
    {
        var run = new HouseRun(_game);
        var phone = _game.World.FindObjectOfType<PhonePanelComponent>(true)!;
        int spawned = 0;
        CustomerCardElement.CustomerSpawned += _ => spawned++;

        run.House.SpawnCustomers(run.Player);
        _game.RunSeconds(1.0);
        Assert.True(phone.IsOpen);
        Assert.True(PhonePanelBase.PhoneOpen);
        Assert.Equal(4, phone.ShownOffers.Count);
        Assert.All(phone.ShownOffers, o => Assert.True(o.Offer > 0 && o.Name.Length > 0));
        // Kept before Accept, because the panel closes and the guest is compared with this card
        // afterwards.
        var first = phone.ShownOffers[0];
        Assert.Equal(0, first.Offer % 5);
        Assert.Equal(JobType.Standart, first.AIData[0].JobType);

        phone.Accept(0);
        // The guest arrives some time after the card is accepted, so the test waits up to 15 s.
        Assert.True(_game.Host.RunUntil(() => run.House.InitializedCustomers.Count == 1, 15), "the taxi brought nobody");
        Assert.False(phone.IsOpen);
        Assert.Equal(1, spawned);
        var guest = Assert.Single(run.House.InitializedCustomers);
        Assert.Equal(first.Offer, guest.Offer);
        Assert.Equal(first.AIData[0].ObjectType, guest.ObjectType);
        // Two words with an optional initial between them: "Ada Smith" and "Ada B. Smith" both
        // match.
        Assert.Matches(@"^\w+ (\w\. )?\w+$", guest.CharacterName);
        Assert.Empty(_game.Errors);
    }
}
