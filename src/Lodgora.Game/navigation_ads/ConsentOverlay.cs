using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Asks a player in a consent region to accept the processing of their data, with the privacy policy as a link;
/// OK gives consent (stored) and lets the ads start.
/// </summary>
public class ConsentOverlay : OverlayView, IPointerClickHandler
{
    public const string Description = "Your privacy is our concern.\nWe intend to provide\ntransparency and ensure \nuser privacy. Please learn more about how we process the data\nthat can be obtained about you\nor your device. By continuing\nyou confirm that you acknowledge and accept our ";
    public const string LinkWords = "privacy policy";

    /// <summary>The description; the link words are shown underlined beneath it.</summary>
    public Text? _linkText;
    /// <summary>The words that carry the link.</summary>
    public Text? _linkWordsText;
    public string _iosPrivacyPolicyLink = "http://127.0.0.1/privacy";
    public string _androidPrivacyPolicyLink = "http://127.0.0.1/privacy";
    private string _selectedPrivacyPolicyLink = "";

    public string SelectedPrivacyPolicyLink => _selectedPrivacyPolicyLink;

    /// <summary>The description with its link in markup: the words underlined, the page address as the link's id.</summary>
    public string LinkMarkup { get; private set; } = "";

    public override void OnOpened()
    {
        base.OnOpened();
        // desktop and headless take the Android page
        _selectedPrivacyPolicyLink = _androidPrivacyPolicyLink;
        LinkMarkup = Description + "<U><link=\"" + _selectedPrivacyPolicyLink + "\">" + LinkWords + "</link></U>.";
        if (_linkText is not null) _linkText.Value = Description;
    }

    /// <summary>A tap opens the link under the pointer; a tap anywhere else on the overlay does nothing.</summary>
    public void OnPointerClick(PointerEventData e)
    {
        string? link = LinkAt(e.Position);
        if (string.IsNullOrEmpty(link)) return;
        Application.OpenUrl(link);
    }

    /// <summary>The id (the page address) of the link drawn at <paramref name="screen"/>, or null when none is there.</summary>
    public string? LinkAt(Vector2 screen)
    {
        if (_linkWordsText is null || !_linkWordsText.GameObject.ActiveInHierarchy) return null;
        return _linkWordsText.Rect().ContainsScreenPoint(screen) ? _selectedPrivacyPolicyLink : null;
    }

    public void OnOkButtonClicked()
    {
        VorAdController.Instance?.SetContent(true);
        VorPlayOnController.SetConsent(true);
        if (Nav.Overlay is { } overlays && ReferenceEquals(overlays.ActiveView, this)) overlays.Close();
        else Close();
    }
}
