using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Lodgora.Engine;

namespace Lodgora.PhoneServices;

public enum ProductType { Consumable = 0, NonConsumable = 1, Subscription = 2 }

public enum PurchaseFailureReason
{
    PurchasingUnavailable = 0, ExistingPurchasePending = 1, ProductUnavailable = 2, SignatureInvalid = 3,
    UserCancelled = 4, PaymentDeclined = 5, DuplicateTransaction = 6, Unknown = 7,
}

public enum InitializationFailureReason { PurchasingUnavailable = 0, NoProductsAvailable = 1, AppNotKnown = 2 }

public enum PurchaseProcessingResult { Complete = 0, Pending = 1 }

/// <summary>What the game registers: a product id, its kind and the price shown before the store answers.</summary>
public sealed record StoreProductDefinition(string Id, ProductType Type, string DefaultPrice, string Title = "");

public sealed record StoreProductMetadata(decimal LocalizedPrice, string LocalizedPriceString, string Title, string Description, string IsoCurrencyCode);

/// <summary>A product as the store reports it; with a receipt and a transaction id when it was bought.</summary>
public sealed record StoreProduct(StoreProductDefinition Definition, StoreProductMetadata Metadata, bool AvailableToPurchase,
    string? Receipt = null, string? TransactionId = null)
{
    public bool HasReceipt => !string.IsNullOrEmpty(Receipt);
}

/// <summary>The store's callbacks to the game.</summary>
public interface IStoreListener
{
    void OnInitialized(IReadOnlyList<StoreProduct> products);
    void OnInitializeFailed(InitializationFailureReason reason, string message);
    /// <summary>A purchase to grant: Pending keeps it at the store until <see cref="IStoreService.ConfirmPendingPurchase"/>.</summary>
    PurchaseProcessingResult ProcessPurchase(StoreProduct purchase);
    void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason);
}

/// <summary>The in-app purchase store.</summary>
public interface IStoreService
{
    void Initialize(IReadOnlyList<StoreProductDefinition> products, IStoreListener listener);
    void InitiatePurchase(string productId);
    void ConfirmPendingPurchase(StoreProduct purchase);
    void RestoreTransactions(Action<bool> onDone);
    /// <summary>Raised when the store finished a transaction (a purchase paid), whoever watches: the game or an outside connector.</summary>
    event Action<StoreProduct>? TransactionCompleted;
}

/// <summary>How a stand-in purchase ends.</summary>
public enum StoreOutcome { Buy, Cancel, Decline }

/// <summary>
/// A store on this machine: it answers the catalogue after a delay, asks the player with a Buy/Cancel sheet
/// in the window (or takes the next scripted outcome), and keeps every purchase not yet confirmed in the
/// preferences, delivering it again at the next start, so a purchase the game did not confirm is never lost.
/// </summary>
public sealed class StandInStore(int seed = 1) : StandInService("Store", seed), IStoreService
{
    public const string PendingKey = "standin_store_pending";

    private readonly Queue<StoreOutcome> _script = new();
    private readonly Dictionary<string, StoreProduct> _products = new(StringComparer.Ordinal);
    private IStoreListener? _listener;
    private GameObject? _sheet;

    /// <summary>Outcomes taken in order by the next purchases instead of showing the sheet.</summary>
    public void Script(params StoreOutcome[] outcomes)
    {
        foreach (var o in outcomes) _script.Enqueue(o);
    }

    /// <summary>The sheet waiting for the player, or null.</summary>
    public GameObject? Sheet => _sheet;

    /// <summary>Purchases not yet confirmed, as stored.</summary>
    public IReadOnlyList<(string ProductId, string TransactionId)> Pending => ReadPending();

    public void Initialize(IReadOnlyList<StoreProductDefinition> products, IStoreListener listener)
    {
        Call("Initialize " + products.Count + " products");
        _listener = listener;
        After(Delay, () =>
        {
            if (products.Count == 0)
            {
                listener.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable, "no products");
                return;
            }
            _products.Clear();
            foreach (var d in products)
            {
                decimal price = decimal.TryParse(d.DefaultPrice, NumberStyles.Number, CultureInfo.InvariantCulture, out var p) ? p : 0m;
                _products[d.Id.ToLowerInvariant()] = new StoreProduct(d with { Id = d.Id.ToLowerInvariant() },
                    new StoreProductMetadata(price, "£" + price.ToString("0.00", CultureInfo.InvariantCulture), d.Title, "", "GBP"), true);
            }
            listener.OnInitialized(_products.Values.ToList());
            // purchases a previous run did not confirm come again
            foreach (var (productId, transactionId) in ReadPending())
                if (_products.TryGetValue(productId, out var product)) Deliver(product with { Receipt = Receipt(transactionId), TransactionId = transactionId });
        });
    }

    public void InitiatePurchase(string productId)
    {
        Call("InitiatePurchase " + productId);
        if (!_products.TryGetValue(productId, out var product))
        {
            var unknown = new StoreProduct(new StoreProductDefinition(productId, ProductType.Consumable, "0"), new StoreProductMetadata(0, "", "", "", ""), false);
            After(0, () => _listener?.OnPurchaseFailed(unknown, PurchaseFailureReason.ProductUnavailable));
            return;
        }
        if (_script.Count > 0)
        {
            var outcome = _script.Dequeue();
            After(Delay, () => Resolve(product, outcome));
            return;
        }
        After(0, () => ShowSheet(product));
    }

    private void Resolve(StoreProduct product, StoreOutcome outcome)
    {
        Call("Outcome " + outcome + " " + product.Definition.Id);
        switch (outcome)
        {
            case StoreOutcome.Buy:
                string transactionId = "T" + NewId(6);
                var pending = ReadPending();
                pending.Add((product.Definition.Id, transactionId));
                WritePending(pending);
                var bought = product with { Receipt = Receipt(transactionId), TransactionId = transactionId };
                TransactionCompleted?.Invoke(bought);
                Deliver(bought);
                break;
            case StoreOutcome.Cancel:
                _listener?.OnPurchaseFailed(product, PurchaseFailureReason.UserCancelled);
                break;
            default:
                _listener?.OnPurchaseFailed(product, PurchaseFailureReason.PaymentDeclined);
                break;
        }
    }

    public event Action<StoreProduct>? TransactionCompleted;

    private void Deliver(StoreProduct purchase)
    {
        if (_listener?.ProcessPurchase(purchase) == PurchaseProcessingResult.Complete) ConfirmPendingPurchase(purchase);
    }

    public void ConfirmPendingPurchase(StoreProduct purchase)
    {
        Call("ConfirmPendingPurchase " + purchase.Definition.Id);
        var pending = ReadPending();
        if (pending.RemoveAll(p => p.TransactionId == purchase.TransactionId) > 0) WritePending(pending);
    }

    /// <summary>Nothing to restore on this store: done at once (answered later).</summary>
    public void RestoreTransactions(Action<bool> onDone)
    {
        Call("RestoreTransactions");
        After(Delay, () => onDone(true));
    }

    private static string Receipt(string transactionId) => "{\"Store\":\"StandIn\",\"TransactionID\":\"" + transactionId + "\"}";

    private static List<(string ProductId, string TransactionId)> ReadPending()
    {
        var list = new List<(string ProductId, string TransactionId)>();
        string text = Prefs.GetString(PendingKey, "");
        if (text.Length == 0) return list;
        try
        {
            using var doc = JsonDocument.Parse(text);
            foreach (var e in doc.RootElement.EnumerateArray())
                if (e.TryGetProperty("p", out var p) && e.TryGetProperty("t", out var t)) list.Add((p.GetString() ?? "", t.GetString() ?? ""));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            Log.Warning("Store: the stored pending purchases cannot be read (" + e.GetType().Name + "); they are kept aside under " + PendingKey + ".damaged.");
            Prefs.SetString(PendingKey + ".damaged", text);
            Prefs.DeleteKey(PendingKey);
        }
        return list;
    }

    private static void WritePending(List<(string ProductId, string TransactionId)> pending)
    {
        Prefs.SetString(PendingKey, JsonSerializer.Serialize(pending.Select(p => new Dictionary<string, string> { ["p"] = p.ProductId, ["t"] = p.TransactionId })));
        Prefs.Save();
    }

    // ---------------------------------------------------------------- the sheet

    /// <summary>The purchase sheet is the system's own: above the game, its ads and their banner.</summary>
    public const int SheetSortingOrder = 6000;

    private void ShowSheet(StoreProduct product)
    {
        if (_sheet is not null) EngineObject.Destroy(_sheet);
        var canvas = UiKit.ScreenCanvas("StoreSheet", SheetSortingOrder);
        _sheet = canvas.GameObject;
        var dim = UiKit.Full(canvas.Transform, "Dim").GameObject.AddComponent<Image>();
        dim.Color = new Color(0, 0, 0, 0.55f);
        var panel = UiKit.Panel(canvas.Transform, "Sheet", new Vector2(480, 300), new Color(0.97f, 0.97f, 0.99f), 28f, new Vector2(0, -300));
        var title = string.IsNullOrEmpty(product.Metadata.Title) ? product.Definition.Id : product.Metadata.Title;
        UiKit.PlainLabel(panel.Transform, "Title", title, 34f, new Color(0.12f, 0.12f, 0.16f), new Vector2(440, 60), new Vector2(0, 95));
        UiKit.PlainLabel(panel.Transform, "Price", product.Metadata.LocalizedPriceString, 44f, new Color(0.1f, 0.45f, 0.2f), new Vector2(440, 60), new Vector2(0, 30));
        var buy = UiKit.Button<Button>(panel.Transform, "BuyButton", new Vector2(200, 80), new Color(0.18f, 0.62f, 0.32f), 20f, new Vector2(105, -80));
        UiKit.PlainLabel(buy.Transform, "Label", "Buy", 34f, Color.White, new Vector2(180, 70));
        var cancel = UiKit.Button<Button>(panel.Transform, "CancelButton", new Vector2(200, 80), new Color(0.55f, 0.56f, 0.6f), 20f, new Vector2(-105, -80));
        UiKit.PlainLabel(cancel.Transform, "Label", "Cancel", 34f, Color.White, new Vector2(180, 70));
        buy.OnClick.AddListener(() => Answer(product, StoreOutcome.Buy));
        cancel.OnClick.AddListener(() => Answer(product, StoreOutcome.Cancel));
    }

    private void Answer(StoreProduct product, StoreOutcome outcome)
    {
        if (_sheet is not null) EngineObject.Destroy(_sheet);
        _sheet = null;
        After(0, () => Resolve(product, outcome));
    }
}
