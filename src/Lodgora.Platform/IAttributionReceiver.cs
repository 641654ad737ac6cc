using Lodgora.Engine;

namespace Lodgora.PhoneServices;

/// <summary>The attribution service's callbacks: the install's conversion data and the app opened from a link.</summary>
public interface IAttributionReceiver
{
    /// <summary>The install's conversion data, a JSON object text.</summary>
    void onConversionDataSuccess(string conversionData);
    void onConversionDataFail(string error);
    /// <summary>The app was opened from an attribution link: its data, a JSON object text.</summary>
    void onAppOpenAttribution(string attributionData);
    void onAppOpenAttributionFailure(string error);
}
