using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Asks a player in a consent region to accept the processing of their data, with the privacy policy as a link;
/// OK gives consent (stored) and lets the ads start.
/// </summary>
public class ConsentOverlay : OverlayView, IPointerClickHandler
{
    /// <summary>The description before the link ("… you acknowledge and accept our ").</summary>
    public const string DescriptionTerm = "Popups/ConsentBody";
    /// <summary>The words that carry the link ("privacy policy").</summary>
    public const string LinkWordsTerm = "Popups/ConsentLink";

    /// <summary>The description with the policy link inside it: a tap on the link words opens the page.</summary>
    public Text? _linkText;
    public string _iosPrivacyPolicyLink = "http://127.0.0.1/privacy";
    public string _androidPrivacyPolicyLink = "http://127.0.0.1/privacy";
    private string _selectedPrivacyPolicyLink = "";

    public string SelectedPrivacyPolicyLink => _selectedPrivacyPolicyLink;

    /// <summary>The description with its link in markup: the words underlined, the page address as the link's id.</summary>
    public string LinkMarkup { get; private set; } = "";

    /// <summary>The description and its link, underlined with the page address as the link's id, and a full stop.</summary>
    public static string Markup(string link)
        => Localization.Get(DescriptionTerm) + "<U><link=\"" + link + "\">" + Localization.Get(LinkWordsTerm) + "</link></U>.";

    public override void OnOpened()
    {
        base.OnOpened();
        // desktop and headless take the Android page
        _selectedPrivacyPolicyLink = _androidPrivacyPolicyLink;
        LinkMarkup = Markup(_selectedPrivacyPolicyLink);
        if (_linkText is not null) _linkText.Value = LinkMarkup;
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
        if (_linkText is null || !_linkText.GameObject.ActiveInHierarchy) return null;
        return _linkText.LinkAt(screen);
    }

    public void OnOkButtonClicked()
    {
        VorAdController.Instance?.SetContent(true);
        VorPlayOnController.SetConsent(true);
        if (Nav.Overlay is { } overlays && ReferenceEquals(overlays.ActiveView, this)) overlays.Close();
        else Close();
    }
}
