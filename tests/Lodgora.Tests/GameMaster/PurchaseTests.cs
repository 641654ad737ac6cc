/*
 * Exercises buying through the game's purchase controller: one purchase at a time, failures,
 * purchases left over from a killed run, and restoring. A test calls StartOnline first, which
 * links the local server, runs the startup and waits for the store's products. It then subscribes
 * to the controller's static events and passes game time until a grant or failure has been
 * collected. The store is answered either by tapping its sheet or by outcomes scripted before
 * BuyItem. ForgetfulStore replaces the usual store where a granted purchase has to stay pending.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.PhoneServices;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Startup;

namespace Lodgora.Tests.GameMaster;

/// <summary>Purchases through the store stand-in, with the game online against the local server.</summary>
public sealed class PurchaseTests : IDisposable
{
    private readonly GameTestHost _game = new();
    private OnlineGame? _gm;

    public void Dispose()
    {
        _gm?.Dispose();
        _game.Dispose();
    }

    private const string NoAds = "lodgora_noads";

    /// <summary>The game started online; the store's products arrived.</summary>
    private VorGMPurchaseController StartOnline(IStoreService? store = null)
    {
        // A test that restarts the game calls this twice. The same OnlineGame is kept the second
        // time and only linked again, so the server is the one the first run talked to.
        _gm ??= new OnlineGame(_game);
        _gm.Link();
        // The replacement has to be in place before the startup run, because the startup is what
        // hands the store its products and listener.
        if (store is not null) PlatformServices.Store = store;
        new StartupRun(_game).RunToLateInitialized();
        _gm.RunUntilOnline(3);
        Assert.True(_game.Host.RunUntil(() => VorGMPurchaseController.StoreInitialized, 3));
        return VorGMPurchaseController.Instance!;
    }

    private static StandInStore StandIn => (StandInStore)PlatformServices.Store;

    /// <summary>Counts grants in the preferences, as the purchase manager's save would hold them.</summary>
    private static List<(string Id, bool User)> CountGrants()
    {
        var grants = new List<(string, bool)>();
        // The handler sits on a static event and is subscribed again after a restart. The
        // preference counter adds up over both runs, while the returned list holds what one run
        // granted.
        VorGMPurchaseController.PurchaseItemSuccessful += (p, user) =>
        {
            grants.Add((p.GMPurchaseProduct.Id, user));
            Prefs.SetInt("test_grants", Prefs.GetInt("test_grants") + 1);
        };
        return grants;
    }

    [Fact]
    public void The_catalogue_gives_prices_and_one_purchase_runs_at_a_time()
    {
        var shop = StartOnline();
        Assert.Equal("4.99", shop.GetProductPrice(NoAds));
        Assert.True(shop.GetGMPurchaseProduct(NoAds)!.IsNoAds);
        // The id is spelled with other capitals than NoAds, so finding the product shows that the
        // lookup ignores case.
        Assert.NotNull(shop.GetUnityProduct("LODGORA_NoAds"));
        VorLog.IsDebugModeOn = true;
        var grants = CountGrants();
        var started = new List<string>();
        VorGMPurchaseController.PurchaseItemStarted += p => started.Add(p.Id);

        shop.BuyItem(NoAds, "No ads");
        // The second call comes while the first purchase is still open. It must be turned away
        // with the log line below and must not raise PurchaseItemStarted again, which is why one
        // entry in the list is enough.
        shop.BuyItem(NoAds, "No ads");
        Assert.True(_game.LogContains("Buying Other Product"));
        Assert.Single(started);
        // the sheet asks the player
        Assert.True(_game.Host.RunUntil(() => StandIn.Sheet is not null, 2));
        _game.Host.Tap(StandIn.Sheet!.Transform.Find("Sheet/BuyButton")!.GameObject);
        Assert.True(_game.Host.RunUntil(() => grants.Count == 1, 3));
        Assert.Equal([(NoAds, true)], grants);
        Assert.Empty(StandIn.Pending);
    }

    [Fact]
    public void Purchases_a_killed_run_left_unconfirmed_come_back_in_order_and_are_granted_once()
    {
        // a store that never hears the confirmation: the run ends right after the grant was saved
        var forgetful = new ForgetfulStore();
        var shop = StartOnline(forgetful);
        var grants = CountGrants();
        forgetful.Inner.Script(StoreOutcome.Buy);
        shop.BuyItem(NoAds, "No ads");
        Assert.True(_game.Host.RunUntil(() => grants.Count == 1, 3));
        // Exactly one entry must be pending here. The next step cuts the closing bracket off the
        // stored JSON array and appends a comma and a second entry, which gives valid JSON only if
        // the array already has an element.
        Assert.Single(forgetful.Inner.Pending);
        // and one bought in another run whose grant never reached the save
        Prefs.SetString(StandInStore.PendingKey, Prefs.GetString(StandInStore.PendingKey).TrimEnd(']') + ",{\"p\":\"lodgora_noads\",\"t\":\"Tlost\"}]");
        Prefs.Save();

        // Nothing is saved on the way out, as in a killed run, so only what Prefs.Save wrote just
        // before reaches the next run.
        _game.Restart(saveFirst: false);
        var regrants = CountGrants();
        StartOnline();
        Assert.True(_game.Host.RunUntil(() => StandIn.Pending.Count == 0, 3));
        // Both entries are confirmed by now. The extra half second leaves room for a surplus grant
        // to show up before the list is compared.
        _game.RunSeconds(0.5);
        // Two entries were pending but one grant is expected, marked false because no player
        // started it in this run. With the grant of the first run the saved counter reaches 1 + 1
        // = 2.
        Assert.Equal([(NoAds, false)], regrants);
        Assert.Equal(2, Prefs.GetInt("test_grants"));
    }

    [Theory]
    [InlineData(StoreOutcome.Cancel, PurchaseFailureReason.UserCancelled)]
    [InlineData(StoreOutcome.Decline, PurchaseFailureReason.PaymentDeclined)]
    public void A_failed_purchase_ends_it_and_a_later_store_report_is_not_taken_for_the_players(StoreOutcome outcome, PurchaseFailureReason reason)
    {
        var shop = StartOnline();
        var grants = CountGrants();
        var failures = new List<(PurchaseFailureReason, bool)>();
        VorGMPurchaseController.PurchaseItemFailed += (_, r, user) => failures.Add((r, user));
        // Outcomes are used up in order, one for each purchase that reaches the store. The unknown
        // product takes none, so the second NoAds purchase gets Buy.
        StandIn.Script(outcome, StoreOutcome.Buy);
        shop.BuyItem(NoAds, "No ads");
        Assert.True(_game.Host.RunUntil(() => failures.Count == 1, 3));
        Assert.Equal((reason, true), failures[0]);

        // an unknown product fails before the store: it must not leave the player's mark behind
        shop.BuyItem("not_in_store", "?");
        shop.BuyItem(NoAds, "No ads");
        Assert.True(_game.Host.RunUntil(() => grants.Count == 1, 3));
        Assert.Equal([(NoAds, true)], grants);
        Assert.Empty(StandIn.Pending);
    }

    [Fact]
    public void Restoring_where_the_store_has_no_restore_fails_for_no_product_once_and_says_why()
    {
        var shop = StartOnline();
        var grants = CountGrants();
        StandIn.Script(StoreOutcome.Buy);
        shop.BuyItem(NoAds, "No ads");
        Assert.True(_game.Host.RunUntil(() => grants.Count == 1, 3));
        var failures = new List<(string?, PurchaseFailureReason, bool)>();
        // A failed restore names no product, so p can be null here and its id is read with a null
        // check.
        VorGMPurchaseController.PurchaseItemFailed += (p, r, user) => failures.Add((p?.Id, r, user));
        VorLog.IsDebugModeOn = true;
        VorGMPurchaseController.RestorePurchases();
        // A fixed second is passed instead of waiting for the first failure, so that a repeated
        // report would also land in the list.
        _game.RunSeconds(1);
        // the no-ads product bought before is not the one that failed
        Assert.Equal([(null, PurchaseFailureReason.ExistingPurchasePending, false)], failures);
        Assert.True(_game.LogContains("RestorePurchases FAIL. Not supported on this platform. Current = " + _game.World.App.PlatformName, LogLevel.Error));
    }

    /// <summary>The stand-in store that drops every confirmation.</summary>
    private sealed class ForgetfulStore : IStoreService
    {
        public StandInStore Inner { get; } = new();
        public void Initialize(IReadOnlyList<StoreProductDefinition> products, IStoreListener listener) => Inner.Initialize(products, listener);
        public void InitiatePurchase(string productId) => Inner.InitiatePurchase(productId);
        /// <summary>
        /// Doing nothing here keeps the purchase in Inner.Pending after the game has granted it.
        /// The other members pass straight through to Inner.
        /// </summary>
        public void ConfirmPendingPurchase(StoreProduct purchase) { }
        public void RestoreTransactions(Action<bool> onDone) => Inner.RestoreTransactions(onDone);
        public event Action<StoreProduct>? TransactionCompleted { add => Inner.TransactionCompleted += value; remove => Inner.TransactionCompleted -= value; }
    }
}
