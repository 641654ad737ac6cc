/*
 * Listens to the purchase controller while enabled and routes each result by product id: a success
 * goes through Find to the matching asset, which does the granting, while the no-ads state is
 * handled from the store entry itself. A second, independent path turns remote config text into
 * four integer lists through Load, at each enable and whenever a config value changes.
 * InterstitialController.OnPurchase ties the purchase handlers together: a restoration raises it,
 * and success, failure and the end of a restoration clear it after a delay. The loading overlay is
 * shared with the product assets, so the handlers here close it just in the cases described beside
 * them.
 */
using Lodgora.Engine;
using Lodgora.PhoneServices;

namespace Lodgora.Game;

/// <summary>
/// Turns store purchases into goods: it hears the purchase controller, finds the product asset of the same id and lets
/// it grant, sets the no-ads state, and keeps the reward tables the shop rows and the gem exchange read.
/// </summary>
public class PurchaseManager : SingletonBehaviour<PurchaseManager>
{
    public const string ProductsFolder = "Shop";

    /// <summary>
    /// Holds the handlers of the static event in the current world's services instead of a static
    /// field. Adding, removing and raising look the holder up anew through World.Current, so they
    /// meet only while the same world is current.
    /// </summary>
    private sealed class RunState
    {
        public Action<SkinType>? IAPSkinBought;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    /// <summary>A purchase unlocked a skin.</summary>
    public static event Action<SkinType>? IAPSkinBought { add => S.IAPSkinBought += value; remove => S.IAPSkinBought -= value; }

    public IAPProduct[] _products = [];
    private InGamePanel? _inGamePanel;
    /// <summary>
    /// The starting values also set the minimum length: Load refuses a list shorter than the
    /// current one, so the four tables can grow but never shrink. That is why the lookups below can
    /// index the first and last entries without checking for an empty list.
    /// </summary>
    private List<int> _iapTicketRewardList = [10, 20, 30];
    private List<int> _iapGemRewardList = [50, 135, 300, 750, 1500, 3500];
    private List<int> _iAPMoneyCosts = [30, 85, 250];
    private List<int> _iAPMoneyRewards = [3000, 10000, 25000];
    private bool _subscribed;

    public IReadOnlyList<IAPProduct> Products => _products;
    public IReadOnlyList<int> IAPTicketRewards => _iapTicketRewardList;
    public IReadOnlyList<int> IAPGemRewards => _iapGemRewardList;
    public IReadOnlyList<int> IAPMoneyCosts => _iAPMoneyCosts;
    public IReadOnlyList<int> IAPMoneyRewards => _iAPMoneyRewards;

    public IAPProduct? Find(string productId) => _products.FirstOrDefault(p => p.ProductId == productId);

    protected override void OnEnable()
    {
        // A catalogue that is already filled is kept; the folder is read only while the array is
        // empty.
        if (_products.Length == 0) _products = Resources.LoadAll<IAPProduct>(ProductsFolder);
        LoadIAPTicketRewards();
        LoadIAPGemRewards();
        LoadIAPMoneyEconomy();
        // The tables above are read again on each enable, but the handlers are added once. The
        // flag matters because OnDisable can leave without removing them, and a second round of +=
        // would make one purchase grant twice.
        if (_subscribed) return;
        _subscribed = true;
        GameConfig.IAPTicketRewards.ValueUpdated += LoadIAPTicketRewards;
        GameConfig.IAPGemRewards.ValueUpdated += LoadIAPGemRewards;
        GameConfig.IAPMoneyCosts.ValueUpdated += LoadIAPMoneyEconomy;
        GameConfig.IAPMoneyRewards.ValueUpdated += LoadIAPMoneyEconomy;
        VorGMPurchaseController.PurchaseItemSuccessful += OnItemPurchaseSuccessful;
        VorGMPurchaseController.PurchaseItemFailed += OnItemPurchaseFailed;
        VorGMPurchaseController.RestorationStarted += OnRestorationStart;
        VorGMPurchaseController.RestorationFinished += OnRestorationFinish;
    }

    protected override void OnDisable()
    {
        // Without a current world the handlers are left in place and the flag stays true, so it
        // still tells truthfully whether they are attached.
        if (!_subscribed || !World.HasCurrent) return;
        _subscribed = false;
        GameConfig.IAPTicketRewards.ValueUpdated -= LoadIAPTicketRewards;
        GameConfig.IAPGemRewards.ValueUpdated -= LoadIAPGemRewards;
        GameConfig.IAPMoneyCosts.ValueUpdated -= LoadIAPMoneyEconomy;
        GameConfig.IAPMoneyRewards.ValueUpdated -= LoadIAPMoneyEconomy;
        VorGMPurchaseController.PurchaseItemSuccessful -= OnItemPurchaseSuccessful;
        VorGMPurchaseController.PurchaseItemFailed -= OnItemPurchaseFailed;
        VorGMPurchaseController.RestorationStarted -= OnRestorationStart;
        VorGMPurchaseController.RestorationFinished -= OnRestorationFinish;
    }

    // ---------------------------------------------------------------- tables

    private static List<int> Load(string text, List<int> current, string failure)
    {
        // Text that cannot be parsed keeps the current list and logs the caller's message, so a
        // bad config value never empties a table.
        if (!RemoteListText.TryParse<int>(text, out var parsed))
        {
            Log.Warning(failure);
            return current;
        }
        // A list that is too short is dropped without a warning. With three current entries, two
        // parsed ones are refused, while three or four replace the table; after four are accepted,
        // a later list of three is refused too.
        return parsed.Count < current.Count ? current : parsed;
    }

    public void LoadIAPTicketRewards() => _iapTicketRewardList = Load(GameConfig.IAPTicketRewards.Value, _iapTicketRewardList, "LoadIAPTicketRewards cannot be parsed");
    public void LoadIAPGemRewards() => _iapGemRewardList = Load(GameConfig.IAPGemRewards.Value, _iapGemRewardList, "LoadIAPGemRewards cannot be parsed");

    public void LoadIAPMoneyEconomy()
    {
        // The two lists are judged separately, each against its own length, so one can be replaced
        // while the other keeps its values.
        _iAPMoneyCosts = Load(GameConfig.IAPMoneyCosts.Value, _iAPMoneyCosts, "_iAPMoneyCosts cannot be parsed");
        _iAPMoneyRewards = Load(GameConfig.IAPMoneyRewards.Value, _iAPMoneyRewards, "_iAPMoneyRewards cannot be parsed");
    }

    /// <summary>
    /// A tier outside the table, negative ones included, gives the last entry: with the starting
    /// values, tier 1 gives 20, and both -1 and 3 give 30.
    /// </summary>
    public int GetRewardedTicketAmount(int tier) => tier < 0 || tier >= _iapTicketRewardList.Count ? _iapTicketRewardList[^1] : _iapTicketRewardList[tier];

    /// <summary>
    /// Clamps to the nearer end: with the starting values, -1 gives 50 and 6 gives 3500.
    /// </summary>
    public int GetRewardedGemAmount(int tier) => tier < 0 ? _iapGemRewardList[0] : tier >= _iapGemRewardList.Count ? _iapGemRewardList[^1] : _iapGemRewardList[tier];

    public string ToJson()
    {
        // The anonymous object takes its property names from the fields, so renaming a field
        // changes the JSON keys.
        string json = System.Text.Json.JsonSerializer.Serialize(new { _iapTicketRewardList, _iapGemRewardList, _iAPMoneyCosts, _iAPMoneyRewards },
            new System.Text.Json.JsonSerializerOptions { IncludeFields = true });
        Log.Info(json);
        return json;
    }

    public void OnSkinBought(SkinType skin) => S.IAPSkinBought?.Invoke(skin);

    public void ToggleNoAdsButton(bool toggle)
    {
        // The panel is remembered the first time it is found as the active view, and later calls
        // reach it even when another view is active. Until then a call has no effect.
        if (_inGamePanel is null && Nav.Panel?.ActiveView is InGamePanel hud) _inGamePanel = hud;
        _inGamePanel?.ToggleNoAdsButton(toggle);
    }

    // ---------------------------------------------------------------- purchases

    /// <summary>
    /// A purchase the store reported. The product's sold-out state is judged as it stood at the report (before this
    /// purchase sets its flags). Every reported transaction is granted once (the purchase controller reports each one
    /// once and keeps the granted ones in the save), whether the player started it in this run or it is delivered
    /// again; userInitiated only decides whether the success overlay shows.
    /// </summary>
    private void OnItemPurchaseSuccessful(VorGMPurchaseController.LocalProduct product, bool userInitiated)
    {
        var entry = product.GMPurchaseProduct;
        var asset = Find(entry.Id);
        bool wasSoldOut = asset?.IsSoldOut ?? false;
        // Works from the store entry and not from the asset, so ads are switched off even when no
        // asset has this id.
        if (entry.IsNoAds)
        {
            PlayerData.NoAdsPurchased = true;
            InterstitialController.Instance?.Pause();
            ToggleNoAdsButton(false);
        }
        Log.Info("Restore - Purchase success received by manager");
        Log.Info("Restore - manager looking for suitable product");
        if (asset is not null)
        {
            Log.Info("Restore - manager triggered product buy funcs");
            asset.OnPurchaseSuccessful(userInitiated, wasSoldOut);
            // Of the purchases the player started, the cover is closed here when the product was
            // already sold out or has no asset. A transaction delivered again leaves the overlays
            // alone.
            if (wasSoldOut && userInitiated) CloseLoading();
        }
        else if (userInitiated) CloseLoading();
        CoroutineController.DoAfterGivenTime(1f, () => InterstitialController.OnPurchase = false);
    }

    private static void CloseLoading()
    {
        // Checks the content type first, so that another overlay that is active by now is not
        // closed by mistake.
        if (Nav.Overlay is { } overlays && overlays.CompareActiveContentType(CommonContentTypes.LoadingOverlay)) overlays.Close();
    }

    /// <summary>Every failed purchase takes the loading cover away and ends the purchase mark, with or without a catalogue entry.</summary>
    private void OnItemPurchaseFailed(VorGMPurchaseController.GMPurchaseProduct? entry, PurchaseFailureReason reason, bool userInitiated)
    {
        // A failure may come without an entry; it then counts as having no asset and ends in
        // CloseLoading.
        var asset = entry is null ? null : Find(entry.Id);
        if (entry is not null) ToggleNoAdsButton(entry.IsNoAds);
        if (asset is not null) asset.OnPurchaseFailed();
        else CloseLoading();
        CoroutineController.DoAfterGivenTime(1f, () => InterstitialController.OnPurchase = false);
    }

    private void OnRestorationStart()
    {
        Nav.Overlay?.Open(CommonContentTypes.LoadingOverlay);
        // The one place in this class that raises the flag; the result handlers only schedule its
        // clearing.
        InterstitialController.OnPurchase = true;
    }

    private void OnRestorationFinish()
    {
        Nav.Overlay?.Close();
        CoroutineController.DoAfterGivenTime(2f, () => InterstitialController.OnPurchase = false);
    }
}
