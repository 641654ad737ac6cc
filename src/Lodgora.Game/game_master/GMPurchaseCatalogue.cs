using Lodgora.Engine;
using Lodgora.PhoneServices;

namespace Lodgora.Game;

/// <summary>The products the game sells (content "GameMaster/PurchaseCatalogue").</summary>
public class GMPurchaseCatalogue : DataAsset
{
    public const string ContentPath = "GameMaster/PurchaseCatalogue";

    public List<VorGMPurchaseController.GMPurchaseProduct> Products = new();
}
