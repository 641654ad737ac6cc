/*
 * Checks when the special offer runs, pauses and starts again. Instead of waiting for hours, tests
 * move the stored expiry date in PlayerData and restart. Restart only brings up and links a new
 * run, so StartOnline has to follow it, and the controller must be taken from there again.
 */
using Lodgora.Engine;
using Lodgora.Game;

namespace Lodgora.Tests.Ads;

/// <summary>The special offer's cycle by the device clock, across restarts, with its last-chance push.</summary>
public sealed class SpecialOfferTests : IDisposable
{
    private readonly AdsGame _ads = new();

    public void Dispose() => _ads.Dispose();

    private SpecialOfferTimeController StartOnline()
    {
        _ads.Online();
        _ads.Start();
        var offer = SpecialOfferTimeController.Instance!;
        // The offer's routines are started by hand here; the 1.5 seconds after that let them
        // settle the offer's state.
        offer.StartRoutines();
        _ads.Host.RunSeconds(1.5);
        return offer;
    }

    private void Restart()
    {
        _ads.Game.Restart();
        _ads.UseNetwork();
        _ads.GameMaster!.Link();
    }

    [Fact]
    public void A_first_offer_runs_a_day_with_its_push_22_hours_in_and_a_restart_keeps_its_end()
    {
        var offer = StartOnline();
        Assert.True(offer.IsActive);
        // A full day is 86400 seconds; the 10 below it allow for the time already run.
        Assert.InRange(SpecialOfferTimeController.RemainingTimeToSpecialOfferExpire, 86390, 86400);
        Assert.NotNull(offer.LastPushDelay);
        Assert.InRange(offer.LastPushDelay!.Value.TotalHours, 21.99, 22.0);
        var end = PlayerData.SpecialOfferExpireDate;
        double before = SpecialOfferTimeController.RemainingTimeToSpecialOfferExpire;
        _ads.Host.RunSeconds(5);
        Assert.InRange(before - SpecialOfferTimeController.RemainingTimeToSpecialOfferExpire, 4, 6);

        Restart();
        offer = StartOnline();
        Assert.Equal(end, PlayerData.SpecialOfferExpireDate);
        Assert.True(offer.IsActive);
        // The offer is carried on rather than begun, so this run plans no push of its own.
        Assert.Null(offer.LastPushDelay);
    }

    [Fact]
    public void Half_an_hour_after_an_offer_ended_the_break_goes_on_and_three_hours_after_a_new_offer_starts()
    {
        StartOnline();
        // Half an hour past the end still falls within the break, and three hours past it, further
        // down, does not.
        PlayerData.SpecialOfferExpireDate = DeviceClock.Now.AddMinutes(-30);
        Restart();
        var offer = StartOnline();
        Assert.False(offer.IsActive);
        Assert.Equal(0, SpecialOfferTimeController.RemainingTimeToSpecialOfferExpire);

        PlayerData.SpecialOfferExpireDate = DeviceClock.Now.AddHours(-3);
        Restart();
        offer = StartOnline();
        Assert.True(offer.IsActive);
        Assert.InRange(SpecialOfferTimeController.RemainingTimeToSpecialOfferExpire, 86390, 86400);
    }

    [Fact]
    public void A_duration_of_zero_from_the_server_keeps_the_one_day_default()
    {
        // Both lengths arrive as 0. Taken literally, the offer would end as it began, so the
        // default day of 86400 seconds must show.
        _ads.Online("{\"SpecialOfferDurationMinutes\":0,\"SpecialOfferBreakMinutes\":0}");
        _ads.Start();
        SpecialOfferTimeController.Instance!.StartRoutines();
        _ads.Host.RunSeconds(3);
        Assert.Equal(SpecialOfferTimeController.DefaultDurationMinutes, SpecialOfferTimeController.DurationMinutes);
        Assert.InRange(SpecialOfferTimeController.RemainingTimeToSpecialOfferExpire, 86390, 86400);
    }
}
