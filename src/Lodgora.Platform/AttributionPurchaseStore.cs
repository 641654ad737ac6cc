using Lodgora.Engine;

namespace Lodgora.PhoneServices;

/// <summary>The store whose transactions the attribution service's purchase connector watches.</summary>
public enum AttributionPurchaseStore { GooglePlay, AppStore }
