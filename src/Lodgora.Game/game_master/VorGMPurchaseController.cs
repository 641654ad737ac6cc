/*
 * Carries a purchase from a BuyItem call or a store callback to the listeners that grant it, and
 * gives the store its answer. OnAwake finds the catalogue and, through InitializeBuilder,
 * registers it with this object as the store's listener; BuyItem refuses products until
 * OnInitialized has delivered the store's list. The store's answer to a purchase arrives in
 * ProcessPurchase, which queues it, or in OnPurchaseFailed. CompleteNext then takes queued
 * purchases through grant, save and confirmation, with _currentProduct marking the one in hand.
 * Listeners and the initialised flag live in a state object of the current world, the rest in the
 * controller instance.
 */
using System.Globalization;
using Lodgora.Engine;
using Lodgora.PhoneServices;

namespace Lodgora.Game;

/// <summary>
/// None sends BuyItem to the store. Failed and Success skip the store's purchase and run the
/// failure or success path after a two-second wait.
/// </summary>
public enum GMPurchaseSimulationMode { None = 0, Failed = 1, Success = 2 }

/// <summary>
/// Connects the game to the store: registers the catalogue once the device was online and the game-master
/// client is up, starts one purchase at a time, queues every purchase the store reports and completes them in
/// order. A purchase is answered Pending to the store, granted by the listeners of <see cref="PurchaseItemSuccessful"/>,
/// the save written, and only then confirmed at the store: a run killed in between gets it again at the next start.
/// </summary>
public class VorGMPurchaseController : SingletonBehaviour<VorGMPurchaseController>, IStoreListener
{
    /// <summary>One product of the catalogue.</summary>
    [Serializable]
    public class GMPurchaseProduct
    {
        /// <summary>
        /// The key that ties the entry to the store's product. BuyItem needs an exact match, while
        /// ProcessPurchase also accepts one that differs only in case.
        /// </summary>
        public string Id = "";
        public ProductType Type;
        /// <summary>
        /// Text, not a number: it goes to the store with the definition, and GetProductPrice
        /// returns it while the store has no product for the id.
        /// </summary>
        public string DefaultPrice = "0";
        public bool IsNoAds;
        /// <summary>The product's name as the store shows it on its purchase sheet.</summary>
        public string Title = "";
    }

    /// <summary>One purchase the store reported, handed to the listeners.</summary>
    public sealed class LocalProduct
    {
        public required StoreProductDefinition Definition { get; init; }
        public required StoreProductMetadata Metadata { get; init; }
        /// <summary>Kept with the purchase; never written to a log.</summary>
        public string? Receipt { get; init; }
        /// <summary>
        /// The key under which a grant is remembered. A null or empty one is not recorded, so such
        /// a purchase cannot be recognised when it is reported again.
        /// </summary>
        public string? TransactionId { get; init; }
        /// <summary>
        /// 1 when the purchase was recorded while a BuyItem call was still open, 0 when the store
        /// reported it unasked, as with a restore or a purchase left over from an earlier run.
        /// </summary>
        public int IsNewPayment { get; init; }
        public required GMPurchaseProduct GMPurchaseProduct { get; init; }
        /// <summary>
        /// The store's own object, kept because ConfirmPendingPurchase has to hand it back to the
        /// store.
        /// </summary>
        public required StoreProduct UnityProduct { get; init; }
    }

    /// <summary>
    /// The state behind the static members. It is held by the world's services instead of static
    /// fields, so it goes with the world it belongs to.
    /// </summary>
    private sealed class RunState
    {
        public bool StoreInitialized;
        public Action<GMPurchaseProduct>? PurchaseItemStarted;
        public Action<LocalProduct, bool>? PurchaseItemSuccessful;
        public Action<GMPurchaseProduct?, PurchaseFailureReason, bool>? PurchaseItemFailed;
        public Action? RestorationStarted;
        public Action? RestorationFinished;
        public Action? StoreProductsListReceived;
        public Action<InitializationFailureReason>? StoreProductsListReceiveFailed;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    /// <summary>
    /// This name hides the engine's Log class inside the controller, which is why engine log lines
    /// below are written with their full name.
    /// </summary>
    private static readonly VorLog Log = new("VorGMPurchaseController", DebugLevels.Debug);

    /// <summary>
    /// Entries set on the component win; the catalogue resource is read only when this list is
    /// empty.
    /// </summary>
    [SerializeField] private List<GMPurchaseProduct> _gmPurchaseProducts = new();
    [SerializeField] private GMPurchaseSimulationMode _simulationMode = GMPurchaseSimulationMode.None;

    /// <summary>
    /// Null until OnInitialized fills it, and until then BuyItem refuses each request.
    /// </summary>
    private List<StoreProduct>? _storeProducts;
    /// <summary>
    /// True from the call to the store until ProcessPurchase or a failure answers; BuyItem turns
    /// further requests away meanwhile. A simulated purchase does not set it.
    /// </summary>
    private bool _isPurchasing;
    /// <summary>
    /// Set by BuyItem and cleared by the first success or failure handled after it, so listeners
    /// can tell a purchase the player asked for from one the store brought up itself.
    /// </summary>
    private bool _userInitiated;
    private string _productId = "", _productName = "";
    /// <summary>
    /// The entry of the last BuyItem that passed its checks. A failure names it when no purchase is
    /// current.
    /// </summary>
    private GMPurchaseProduct? _tempInappProduct;
    /// <summary>
    /// The purchase being completed or simulated. While it is set CompleteNext does nothing, so
    /// each path that ends a purchase has to clear it.
    /// </summary>
    private LocalProduct? _currentProduct;
    private readonly Queue<LocalProduct> _waitingPurchaseProductsQueue = new();
    private bool _isRestoreInProgress;
    /// <summary>
    /// Blocks a second Store.Initialize while the first is unanswered. Only a failure clears it;
    /// after a success IsInitialized does the blocking.
    /// </summary>
    private bool _initializing;

    public static event Action<GMPurchaseProduct>? PurchaseItemStarted { add => S.PurchaseItemStarted += value; remove => S.PurchaseItemStarted -= value; }
    /// <summary>
    /// The flag is true when the player started the purchase through BuyItem.
    /// </summary>
    public static event Action<LocalProduct, bool>? PurchaseItemSuccessful { add => S.PurchaseItemSuccessful += value; remove => S.PurchaseItemSuccessful -= value; }
    /// <summary>
    /// The entry is null when the failure belongs to no product; the flag tells whether the
    /// player's mark was still set when the failure was handled.
    /// </summary>
    public static event Action<GMPurchaseProduct?, PurchaseFailureReason, bool>? PurchaseItemFailed { add => S.PurchaseItemFailed += value; remove => S.PurchaseItemFailed -= value; }
    public static event Action? RestorationStarted { add => S.RestorationStarted += value; remove => S.RestorationStarted -= value; }
    public static event Action? RestorationFinished { add => S.RestorationFinished += value; remove => S.RestorationFinished -= value; }
    public static event Action? StoreProductsListReceived { add => S.StoreProductsListReceived += value; remove => S.StoreProductsListReceived -= value; }
    public static event Action<InitializationFailureReason>? StoreProductsListReceiveFailed { add => S.StoreProductsListReceiveFailed += value; remove => S.StoreProductsListReceiveFailed -= value; }

    /// <summary>True once the store answered with its products.</summary>
    public static bool StoreInitialized { get => S.StoreInitialized; set => S.StoreInitialized = value; }

    public bool IsInitialized => StoreInitialized;

    /// <summary>The purchases waiting to be completed, oldest first.</summary>
    public int WaitingCount => _waitingPurchaseProductsQueue.Count;

    private static IStoreService Store => PhoneServices.PlatformServices.Store;

    protected override void OnAwake()
    {
        DontDestroyOnLoad(GameObject);
        Log.Debug("Initialize started", "OnAwake");
        if (_gmPurchaseProducts.Count == 0 && Resources.Load<GMPurchaseCatalogue>(GMPurchaseCatalogue.ContentPath) is { } catalogue)
            _gmPurchaseProducts = catalogue.Products.ToList();
        if (IsInitialized)
        {
            Log.Info("Already initialized");
            return;
        }
        // The first of two waits: the connection here, the game-master client in
        // InitializeBuilder. The store is not contacted before both are over.
        InternetConnectionController.DoAfterConnectionAvailable(InitializeBuilder);
    }

    private void InitializeBuilder()
    {
        Log.Debug("Initialize builder started");
        var definitions = _gmPurchaseProducts.Select(p => new StoreProductDefinition(p.Id, p.Type, p.DefaultPrice, p.Title)).ToList();
        VorGm.DoAfterInitialized(() =>
        {
            // Tested inside the callback, because the wait for the client can be long and another
            // registration may have started or finished by then.
            if (_initializing || IsInitialized) return;
            _initializing = true;
            Store.Initialize(definitions, this);
        });
    }

    // ---------------------------------------------------------------- store callbacks

    public void OnInitialized(IReadOnlyList<StoreProduct> products)
    {
        // Purchases reported before this point are not lost here: ProcessPurchase holds them back
        // behind a condition and queues them only after initialisation.
        _waitingPurchaseProductsQueue.Clear();
        Log.Info("OnInitialized: PASS");
        _storeProducts = products.ToList();
        foreach (var p in _storeProducts) Log.Debug("Initialized Product ID: " + p.Definition.Id);
        // Set after the product list is stored, because this flag releases the waiting purchases
        // and opens BuyProductWithId, which looks products up in that list.
        StoreInitialized = true;
        CompleteNext();
        S.StoreProductsListReceived?.Invoke();
    }

    public void OnInitializeFailed(InitializationFailureReason reason, string message)
    {
        // Without this the guard in InitializeBuilder would refuse any further attempt.
        _initializing = false;
        Log.Info("Billing failed to initialize! The reason was: " + message, "OnInitializeFailed");
        Log.Warning(reason switch
        {
            InitializationFailureReason.PurchasingUnavailable => "Billing disabled!",
            InitializationFailureReason.NoProductsAvailable => "No products available for purchase!",
            _ => "Is your App correctly uploaded on the relevant publisher console?",
        });
        S.StoreProductsListReceiveFailed?.Invoke(reason);
    }

    /// <summary>
    /// Sorts a reported purchase into one of four outcomes: too early (Pending, tried again later),
    /// not in the catalogue (Complete), usable (queued, Pending), or without receipt or
    /// availability (reported as failed, Complete). Pending means that ConfirmPendingPurchase still
    /// has to follow.
    /// </summary>
    public PurchaseProcessingResult ProcessPurchase(StoreProduct purchase)
    {
        Log.Info("Process Purchase Start");
        if (!IsInitialized)
        {
            Log.Warning("Purchase Controller not initialized yet, wait for initialization!");
            // The same purchase runs through this method again once the store is initialised. The
            // store has its Pending answer by then, so the second run's return value is not used.
            CoroutineController.DoAfterCondition(() => IsInitialized, () => ProcessPurchase(purchase));
            return PurchaseProcessingResult.Pending;
        }
        // The store has answered, so BuyItem may accept the next request even though this purchase
        // is not yet granted.
        _isPurchasing = false;
        // The exact id is tried first, then one ignoring case: a purchase reported as
        // "coins_small" still finds a catalogue entry "Coins_Small".
        var entry = GetGMPurchaseProduct(purchase.Definition.Id) ?? _gmPurchaseProducts.FirstOrDefault(p => string.Equals(p.Id, purchase.Definition.Id, StringComparison.OrdinalIgnoreCase));
        if (entry is null)
        {
            Log.Error("Product does NOT exist in IapProducts. Probably a deleted product trying to restore!");
            return PurchaseProcessingResult.Complete;
        }
        if (purchase.HasReceipt && purchase.AvailableToPurchase)
        {
            _waitingPurchaseProductsQueue.Enqueue(new LocalProduct
            {
                Definition = purchase.Definition,
                Metadata = purchase.Metadata,
                Receipt = purchase.Receipt,
                TransactionId = purchase.TransactionId,
                IsNewPayment = _userInitiated ? 1 : 0,
                GMPurchaseProduct = entry,
                UnityProduct = purchase,
            });
            Log.Debug("WaitingPurchaseProductsQueue Count >> " + _waitingPurchaseProductsQueue.Count.ToString(CultureInfo.InvariantCulture));
            // completed (granted, saved, then confirmed) from the queue, on the next frame
            CoroutineController.DoAfterGivenTime(0f, CompleteNext);
            return PurchaseProcessingResult.Pending;
        }
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "!purchaseProduct.hasReceipt {0}, !purchaseProduct.availableToPurchase {1}",
            !purchase.HasReceipt ? "True" : "False", !purchase.AvailableToPurchase ? "True" : "False"));
        // Clears the current purchase, tells the failure listeners and moves the queue on before
        // the store gets its answer below.
        OnPurchaseFailed(purchase.Definition.Id, PurchaseFailureReason.ProductUnavailable);
        return PurchaseProcessingResult.Complete;
    }

    public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason) => OnPurchaseFailed(product.Definition.Id, reason);

    public void OnPurchaseFailed(string productId, PurchaseFailureReason reason)
    {
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "FAIL! Product: '{0}', PurchaseFailureReason: {1}", productId, reason));
        // An empty id stands for a failure of no product, so the listeners get null instead of the
        // last entry bought.
        HandlePurchaseFailed(reason, productId.Length > 0);
    }

    // ---------------------------------------------------------------- buying

    public void BuyItem(string productId, string productName)
    {
        if (_isPurchasing)
        {
            Log.Warning("Buying Other Product", "BuyItem");
            return;
        }
        // Set before the checks, so each early return below has to clear it; left standing, it
        // would mark the next purchase the store reports as the player's own.
        _userInitiated = true;
        _productId = productId;
        _productName = productName;
        // Catches a missing list, an empty list and an unknown id in one test. It also applies in
        // simulation mode, which takes its definition and metadata from the store's product.
        if (_storeProducts is not { Count: > 0 } || !_storeProducts.Exists(p => p.Definition.Id == productId))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Product Type ({0}) does not exist in IapProducts", productId), "BuyItem");
            _userInitiated = false;
            return;
        }
        var entry = GetGMPurchaseProduct(productId);
        if (entry is null)
        {
            Log.Error("Product " + productId + " is not in the purchase catalogue", "BuyItem");
            _userInitiated = false;
            return;
        }
        _tempInappProduct = entry;
        if (_simulationMode != GMPurchaseSimulationMode.None) SimulatePurchase(entry);
        else BuyProductWithId(entry.Id);
    }

    private void BuyProductWithId(string productId)
    {
        if (!IsInitialized)
        {
            Log.Warning("FAIL! Not initialized.", "BuyProductWithId");
            _userInitiated = false;
            OnPurchaseFailed(productId, PurchaseFailureReason.PurchasingUnavailable);
            return;
        }
        var product = GetUnityProduct(productId);
        if (product is { AvailableToPurchase: true })
        {
            Log.Debug(string.Format(CultureInfo.InvariantCulture, "Purchasing product asychronously: '{0}'", product.Definition.Id));
            // Set before the store is called, so that an answer arriving within the call clears
            // the mark and is not overwritten afterwards.
            _isPurchasing = true;
            Store.InitiatePurchase(product.Definition.Id);
            S.PurchaseItemStarted?.Invoke(_tempInappProduct!);
            return;
        }
        Log.Warning("FAIL! Not purchasing product, either is not found or is not available for purchase");
        // Cleared before the failure is reported, so the listeners of PurchaseItemFailed receive
        // false for the user flag here.
        _userInitiated = false;
        OnPurchaseFailed(productId, PurchaseFailureReason.ProductUnavailable);
    }

    private void SimulatePurchase(GMPurchaseProduct entry)
    {
        S.PurchaseItemStarted?.Invoke(entry);
        var store = GetUnityProduct(entry.Id)!;
        var simulated = new LocalProduct
        {
            Definition = store.Definition,
            Metadata = store.Metadata,
            Receipt = store.Receipt,
            TransactionId = store.TransactionId,
            IsNewPayment = _userInitiated ? 1 : 0,
            GMPurchaseProduct = entry,
            UnityProduct = store,
        };
        // Holds the queue back during the simulated wait, because CompleteNext returns while a
        // purchase is current. It also gives both outcomes below their product.
        _currentProduct = simulated;
        CoroutineController.DoAfterGivenTime(2f, () =>
        {
            if (_simulationMode == GMPurchaseSimulationMode.Failed) HandlePurchaseFailed(PurchaseFailureReason.PaymentDeclined);
            else HandlePurchaseSuccessful();
        });
    }

    // ---------------------------------------------------------------- completing

    /// <summary>Completes the oldest queued purchase when none is being completed.</summary>
    private void CompleteNext()
    {
        // Called after initialisation, after each queued purchase, after a completion and after a
        // failure, so it must be harmless when there is nothing to do.
        if (_currentProduct is not null || _waitingPurchaseProductsQueue.Count == 0 || !IsInitialized) return;
        _currentProduct = _waitingPurchaseProductsQueue.Dequeue();
        _productId = _currentProduct.GMPurchaseProduct.Id;
        OnInAppProductBought(true, _currentProduct.GMPurchaseProduct);
    }

    /// <summary>
    /// Grants the current purchase unless an earlier run did, confirms it, and calls CompleteNext,
    /// which comes back here for the next one. With three purchases queued, the first scheduled
    /// call completes all three in a row and the two later calls find the queue empty.
    /// </summary>
    private void OnInAppProductBought(bool success, GMPurchaseProduct entry)
    {
        Log.Debug("OpResult: " + (success ? "True" : "False"), "OnProductBought");
        Log.Debug("Current Product: " + _currentProduct!.TransactionId);
        // Kept in a local because both branches below set _currentProduct to null before the
        // confirmation needs the product.
        var purchase = _currentProduct.UnityProduct;
        if (IsGranted(purchase.TransactionId))
        {
            // granted and saved by a run that ended before it confirmed: confirm it now, grant nothing again
            Lodgora.Engine.Log.Info("Store: purchase " + entry.Id + " was granted before; it is confirmed now.");
            _currentProduct = null;
            _userInitiated = false;
        }
        else HandlePurchaseSuccessful();
        // Must stay after the grant. HandlePurchaseSuccessful has written the save by now, so a
        // run ending before this line finds the transaction marked at its next report and only
        // confirms it.
        ConfirmPendingPurchase(purchase);
        CompleteNext();
    }

    /// <summary>The transactions granted by this installation (the last ones), saved together with each grant.</summary>
    public const string GrantedTransactionsKey = "gmPurchaseGrantedTransactions";
    /// <summary>
    /// Bounds the stored text. With 64 ids kept, adding a 65th drops the one at the front, which is
    /// the oldest.
    /// </summary>
    private const int GrantedTransactionsKept = 64;

    private static List<string> GrantedTransactions()
        => Prefs.GetString(GrantedTransactionsKey, "").Split(',', StringSplitOptions.RemoveEmptyEntries).ToList();

    private static bool IsGranted(string? transactionId) => !string.IsNullOrEmpty(transactionId) && GrantedTransactions().Contains(transactionId);

    private static void MarkGranted(string? transactionId)
    {
        if (string.IsNullOrEmpty(transactionId)) return;
        var list = GrantedTransactions();
        // The comma separates ids in the stored text, so it is taken out of the id to keep one
        // transaction one entry.
        list.Add(transactionId.Replace(",", "", StringComparison.Ordinal));
        if (list.Count > GrantedTransactionsKept) list.RemoveRange(0, list.Count - GrantedTransactionsKept);
        Prefs.SetString(GrantedTransactionsKey, string.Join(",", list));
    }

    private void ConfirmPendingPurchase(StoreProduct product)
    {
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "product id: {0}", product.Definition.Id), "ConfirmPendingPurchase");
        Log.Debug("Confirm pending purchases. product hasReceipt: " + (product.HasReceipt ? "True" : "False"), "ConfirmPendingPurchase");
        Log.Debug("Confirm pending purchases. initialized: " + (IsInitialized ? "True" : "False"), "ConfirmPendingPurchase");
        // A purchase without a receipt is not confirmed, nor is one handled while the store is not
        // initialised.
        if (!IsInitialized || !product.HasReceipt) return;
        Log.Debug("Pending purchase condition passed, confirming pending purchase.");
        Store.ConfirmPendingPurchase(product);
    }

    /// <summary>The listeners grant the goods; the save is written before the store hears the purchase confirmed.</summary>
    private void HandlePurchaseSuccessful()
    {
        Log.Debug("Waiting Purchase Queue Count: " + _waitingPurchaseProductsQueue.Count.ToString(CultureInfo.InvariantCulture), "HandlePurchaseSuccessful");
        // Both values are copied and the fields cleared before the listeners run, so a listener
        // that calls BuyItem sets a fresh user mark that this method does not wipe afterwards.
        var product = _currentProduct;
        bool userInitiated = _userInitiated;
        _userInitiated = false;
        _currentProduct = null;
        if (product is null) return;
        // The listeners are called one at a time, so that one that throws is logged and the rest
        // still hear of the purchase.
        foreach (var listener in S.PurchaseItemSuccessful?.GetInvocationList() ?? [])
        {
            try { ((Action<LocalProduct, bool>)listener)(product, userInitiated); }
            catch (Exception e) { Lodgora.Engine.Log.Exception(e); }
        }
        // Marked after the listeners and before Prefs.Save, so that this save also carries the
        // mark. Saving first would leave a gap in which the goods are kept but the next run would
        // grant them again.
        MarkGranted(product.TransactionId);
        PlayerStats.SaveDirtyStats();
        Prefs.Save();
    }

    /// <summary>
    /// A failure ends the purchase: nothing stays current, the user mark is cleared, and the queue moves on. A failure
    /// of no product (a restore where the store has none) names none, not the last product bought.
    /// </summary>
    private void HandlePurchaseFailed(PurchaseFailureReason reason, bool ofProduct = true)
    {
        _isPurchasing = false;
        // A simulated purchase is current and names itself. A failure from the store usually comes
        // with nothing current, and then the entry of the last accepted BuyItem is named.
        var product = ofProduct ? _currentProduct?.GMPurchaseProduct ?? _tempInappProduct : null;
        Log.Debug("Waiting Purchase Queue Count: " + _waitingPurchaseProductsQueue.Count.ToString(CultureInfo.InvariantCulture), "HandlePurchaseFailed");
        bool userInitiated = _userInitiated;
        _userInitiated = false;
        _currentProduct = null;
        S.PurchaseItemFailed?.Invoke(product, reason, userInitiated);
        // Comes after _currentProduct is cleared; otherwise CompleteNext would return at once and
        // waiting purchases would stay queued.
        CompleteNext();
    }

    // ---------------------------------------------------------------- restore, lookups

    /// <summary>Restores earlier purchases where the store has a restore; elsewhere it logs why and reports a failure of no product.</summary>
    public static void RestorePurchases()
    {
        // Instance is read only when one exists; without a controller the call ends in the same
        // warning as an uninitialised store.
        var self = HasInstance ? Instance : null;
        if (self is null || !self.IsInitialized)
        {
            Log.Warning("RestorePurchases FAIL. Not initialized.");
            return;
        }
        self.Restore();
    }

    private void Restore()
    {
        // A second request is dropped until the first has raised RestorationFinished.
        if (_isRestoreInProgress) return;
        if (Application.PlatformName is "iOS" or "macOS")
        {
            S.RestorationStarted?.Invoke();
            Log.Info("RestorePurchases started ...");
            _isRestoreInProgress = true;
            Store.RestoreTransactions(ok =>
            {
                Log.Debug("RestorePurchases continuing: " + (ok ? "True" : "False") + ". If no further messages, no purchases available to restore.");
                // The store's callback does not end the restore, because restored purchases pass
                // through the queue. The end is reported once the queue is empty and nothing is
                // current; the ok value only reaches the log.
                CoroutineController.DoAfterCondition(() => _waitingPurchaseProductsQueue.Count == 0 && _currentProduct is null, () =>
                {
                    _isRestoreInProgress = false;
                    S.RestorationFinished?.Invoke();
                });
            });
            return;
        }
        Log.Error("RestorePurchases FAIL. Not supported on this platform. Current = " + Application.PlatformName);
        // The empty id makes this a failure of no product, so listeners waiting for a restore get
        // an answer with a null entry.
        OnPurchaseFailed("", PurchaseFailureReason.ExistingPurchasePending);
    }

    public GMPurchaseProduct? GetGMPurchaseProduct(string productId) => _gmPurchaseProducts.FirstOrDefault(p => p.Id == productId);

    /// <summary>
    /// Looks up the lower-case form of the given id, so "Coins_Small" searches for "coins_small".
    /// The result is null for an unknown id and before the store has answered.
    /// </summary>
    public StoreProduct? GetUnityProduct(string productId)
    {
        string id = productId.ToLowerInvariant();
        return _storeProducts?.FirstOrDefault(p => p.Definition.Id == id);
    }

    /// <summary>
    /// The store's price comes first, written as a plain number with a point and no currency sign,
    /// such as 4.99. Without a store product the catalogue's default is returned, and an id in
    /// neither gives an empty text.
    /// </summary>
    public string GetProductPrice(string productId)
    {
        var store = GetUnityProduct(productId);
        if (store is not null) return store.Metadata.LocalizedPrice.ToString(CultureInfo.InvariantCulture);
        return GetGMPurchaseProduct(productId)?.DefaultPrice ?? "";
    }

    public void ChangeSimulationMode(GMPurchaseSimulationMode mode) { }
}
