/*
 * Builds a scene's whole navigation in code and hands it back as a NavigationRoot. Build makes the
 * given world current and runs BuildInCurrent, which creates an inactive canvas, adds the managers
 * and the dim background, builds the screens and activates the root last. Each screen goes through
 * Screen, which creates a hidden view and registers it with its manager under its content type;
 * the Build helpers then fill it with GameWidgets cards and wire its buttons. The managers must
 * therefore exist before the first screen, and a view's fields are set before the root becomes
 * active.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The navigation's scene object: the screen canvas with its panel, popup and overlay layers.</summary>
public class NavigationRoot : Component
{
    /// <summary>
    /// These fields are null until BuildInCurrent fills them; the root it returns has them all set.
    /// </summary>
    public Canvas? Canvas;
    public PanelManager? Panels;
    public PopupManager? Popups;
    public OverlayManager? Overlays;
    public BlackenManager? Blacken;
    public SettingsPopup? Settings;
    public LanguagesOverlay? Languages;
    public LoadingPanel? Loading;

    /// <summary>Parents for screens built elsewhere (the HUD panel, game popups); register them with the matching manager.</summary>
    public Transform PanelRoot => Panels!.Transform;
    /// <summary>
    /// The "!" checks nothing: read before the managers are set, this throws a
    /// NullReferenceException.
    /// </summary>
    public Transform PopupRoot => Popups!.Transform;
    public Transform OverlayRoot => Overlays!.Transform;
}

/// <summary>
/// Builds the navigation root of a scene: the screen canvas, the three managers, the dim background, the
/// template screens, the settings popup, "LoadingPanel" and "LanguagesOverlay", each registered by content type.
/// </summary>
public static class NavigationSetup
{
    public const int CanvasSortingOrder = 10;
    /// <summary>
    /// Rows must fit inside this width. A settings row of 380 leaves 40 on each side, and a
    /// language row of 2 * 200 + 10 = 410 leaves 25.
    /// </summary>
    private const float CardWidth = 460f;

    public static NavigationRoot Build(World world)
    {
        // The code below works on World.Current, for example to find the GameController, so the
        // target world is current while building. The finally block restores the earlier world
        // even if a screen throws; with no earlier world, the new one stays current.
        var previous = World.HasCurrent ? World.Current : null;
        World.Current = world;
        try { return BuildInCurrent(); }
        finally { if (previous is not null) World.Current = previous; }
    }

    private static NavigationRoot BuildInCurrent()
    {
        CommonUiController.Initialize();
        var canvas = UiKit.ScreenCanvas("Navigation", CanvasSortingOrder);
        var root = canvas.GameObject;
        // Stays inactive until the end, so nothing under it becomes active while half wired.
        root.SetActive(false);
        var nav = root.AddComponent<NavigationRoot>();
        var facade = root.AddComponent<Nav>();
        root.AddComponent<BackKeyHandler>();
        nav.Canvas = canvas;
        nav.Panels = UiKit.Full(root.Transform, "Panels").GameObject.AddComponent<PanelManager>();
        nav.Popups = UiKit.Full(root.Transform, "Popups").GameObject.AddComponent<PopupManager>();
        nav.Overlays = UiKit.Full(root.Transform, "Overlays").GameObject.AddComponent<OverlayManager>();
        facade.PanelManager = nav.Panels;
        facade.PopupManager = nav.Popups;
        facade.OverlayManager = nav.Overlays;

        // The dim background: a full-screen image behind the popup or the overlay.
        var dim = UiKit.Full(nav.Popups.Transform, "Blacken");
        // The image starts as a child of the popup layer and switched off; the BlackenManager
        // receives it together with both layers it can serve.
        var dimImage = dim.GameObject.AddComponent<Image>();
        dimImage.Color = UiPalette.Dim;
        dim.GameObject.SetActive(false);
        // Sits on an object of its own, so switching the dim image off does not switch off its
        // manager.
        var blacken = UiKit.Full(root.Transform, "BlackenManager").GameObject.AddComponent<BlackenManager>();
        blacken._popupRoot = nav.Popups.Transform;
        blacken._overlayRoot = nav.Overlays.Transform;
        blacken._backgroundObject = dim.GameObject;
        blacken._backgroundObjectImage = dimImage;
        nav.Blacken = blacken;

        nav.Loading = BuildLoadingPanel(nav.Panels);
        BuildLoadingOverlay(nav.Overlays);
        // With null as the last argument, the OK button simply closes the overlay if it is the
        // active one.
        BuildMessageOverlay<NoInternetOverlay>(nav.Overlays, CommonContentTypes.NoInternetOverlay, "Popups/NoInternet", "Popups/NoInternetBody", UiPalette.Red, null);
        // The handler is given as a function of the view because the view does not exist until the
        // method has created it.
        BuildMessageOverlay<PurchaseSuccessOverlay>(nav.Overlays, GameContentTypes.PurchaseSuccessOverlay, "Popups/PurchaseSuccess", "Popups/PurchaseSuccessBody", UiPalette.Green, v => v.OnCloseClicked);
        BuildMessageOverlay<PurchaseFailedOverlay>(nav.Overlays, GameContentTypes.PurchaseFailedOverlay, "Popups/PurchaseFailed", "Popups/PurchaseFailedBody", UiPalette.Red, v => v.OnCloseClicked);
        BuildTrackingOverlay(nav.Overlays);
        BuildMessageOverlay<AdsNotReadyOverlay>(nav.Overlays, AdContentTypes.AdsNotReadyOverlay, "Ads/NotReady", "Ads/NotReadyBody", UiPalette.Header, null);
        BuildConsentOverlay(nav.Overlays);
        nav.Languages = BuildLanguagesOverlay(nav.Overlays);

        // Not closable: its close slot stays unfilled, and the update button added below is the
        // only button on the card.
        var update = BuildMessagePopup<UpdateRequiredPopup>(nav.Popups, CommonContentTypes.UpdateRequiredPopup, "Popups/UpdateRequired", "Popups/UpdateRequiredBody", closable: false);
        // Added after the card was built, so it lands under the body text: a card lays its
        // children out from top to bottom in the order they are added.
        var ok = GameWidgets.Button(update.card, "UpdateButton", "Popups/Update", new Vector2(240, 72), UiPalette.Green);
        ok.OnClick.AddListener(update.view.OnOkButtonClicked);
        BuildMessagePopup<NoInternetPopup>(nav.Popups, GameContentTypes.NoInternetPopup, "Popups/NoInternet", "Popups/NoInternetBody", closable: true);
        nav.Settings = BuildSettingsPopup(nav.Popups);
        // Adds its own screens to the same two managers, so it has to run after they are created
        // and before the root is activated.
        LeaderboardScreensBuilder.Build(nav.Popups, nav.Overlays);
        var noAds = BuildMessagePopup<NoAdsPopup>(nav.Popups, GameContentTypes.NoAdsPopup, "Ads/RemoveAds", "Ads/NoAdsBody", closable: true);
        var buy = GameWidgets.Button(noAds.card, "BuyButton", "Ads/RemoveAds", new Vector2(260, 72), UiPalette.Green);
        buy.OnClick.AddListener(noAds.view.OnBuyClicked);
        var offer = BuildMessagePopup<SpecialOfferPopup>(nav.Popups, GameContentTypes.SpecialOfferPopup, "Ads/SpecialOffer", "Ads/SpecialOfferBody", closable: true);
        // Starts empty, and the popup holds the label to write the remaining time into it. It must
        // be added before the product row to stand above it.
        offer.view._timeDuration = UiKit.PlainLabel(offer.card, "TimeLeft", "", 34f, UiPalette.Red, new Vector2(400, 50));
        // the offer's goods, its full price and discount, and its buy button, as a shop row shows them
        ShopPopupBuilder.ProductRow(null, offer.card, "SpecialOffer", 420f);
        ShopPopupBuilder.Build(nav.Popups);

        root.SetActive(true);
        // The settings popup reads the save model when the level initialises it (the stats are not loaded yet here).
        return nav;
    }

    // ------------------------------------------------------------ screens

    private static T Screen<T>(ContentManagerBase manager, string contentType) where T : ContentBase, new()
    {
        // The content type serves both as the object's name and as the key the manager finds the
        // view by.
        var rt = UiKit.Full(manager.Transform, contentType);
        // Switched off before the view is added, so the screen stays hidden, with its view
        // inactive, even when the root is activated.
        rt.GameObject.SetActive(false);
        var view = rt.GameObject.AddComponent<T>();
        manager.AddDefinition(contentType, view);
        return view;
    }

    /// <summary>
    /// Hands the card's close button to the popup's slot, which keeps the object for showing and
    /// hiding and the click event for listening. No listener is added here.
    /// </summary>
    private static void CloseButton(CloseButtonSlot slot, Transform card)
    {
        var b = GameWidgets.CloseButton(card);
        slot.Button = b.GameObject;
        slot.Click = b.OnClick;
        // Hidden at first; building the popup does not decide whether the button is shown.
        b.GameObject.SetActive(false);
    }

    private static LoadingPanel BuildLoadingPanel(PanelManager panels)
    {
        var view = Screen<LoadingPanel>(panels, GameContentTypes.LoadingPanel);
        var bg = view.GameObject.AddComponent<Image>();
        bg.Color = UiPalette.Sky;
        var hill = UiKit.Panel(view.Transform, "Hill", new Vector2(760, 420), UiPalette.Hill, 200f, new Vector2(0, 60), new Vector2(0.5f, 0f));
        // Decoration only, so it must not catch taps.
        hill.RaycastTarget = false;
        // A plain label shows its text as given, while UiKit.Label takes a localisation term; the
        // title is thus the same in each language.
        UiKit.PlainLabel(view.Transform, "Title", "Lodgora", 76f, UiPalette.Label, new Vector2(500, 120), new Vector2(0, 160)).Outlined(UiPalette.Outline, 4f);
        var bar = UiKit.Panel(view.Transform, "Bar", new Vector2(340, 28), UiPalette.BarTrack, 14f, new Vector2(0, -200));
        var fill = UiKit.Panel(bar.Transform, "Fill", new Vector2(340, 28), UiPalette.Header, 14f);
        fill.FillMethod = ImageFillMethod.Horizontal;
        // A starting value of 65 percent, which is 221 of the bar's 340 units.
        fill.FillAmount = 0.65f;
        UiKit.Label(view.Transform, "Loading", "Common/Loading", 30f, UiPalette.Label, new Vector2(400, 50), new Vector2(0, -250)).Outlined(UiPalette.Outline);
        return view;
    }

    /// <summary>
    /// The card has no button, so the code that opened this overlay also has to close it.
    /// </summary>
    private static void BuildLoadingOverlay(OverlayManager overlays)
    {
        var view = Screen<LoadingOverlay>(overlays, CommonContentTypes.LoadingOverlay);
        // The card grows with its content: 50 above, a label of 60 and 50 below make a face of
        // 160, and the edge adds 8 under it.
        var card = GameWidgets.Card(view.Transform, "Card", 300f, top: 50f, bottom: 50f);
        UiKit.Label(card.Transform, "Loading", "Common/Loading", 34f, UiPalette.Ink, new Vector2(260, 60));
    }

    /// <summary>A card with a header and a body text; what is added to it goes below.</summary>
    private static Transform MessageCard(Transform view, string title, string body, Color header)
    {
        // The inner face is returned, not the edge around it, because rows added later must join
        // the face's column.
        var card = GameWidgets.Card(view, "Card", CardWidth).Transform;
        GameWidgets.Header(card, title, CardWidth, header);
        UiKit.Label(card, "Body", body, 28f, UiPalette.Ink, new Vector2(400, 100));
        return card;
    }

    /// <summary>
    /// Builds an overlay with a message card and an OK button. The okAction is called once, while
    /// building, to get the click handler from the new view.
    /// </summary>
    private static void BuildMessageOverlay<T>(OverlayManager overlays, string type, string title, string body, Color header,
        Func<T, Action>? okAction) where T : OverlayView, new()
    {
        var view = Screen<T>(overlays, type);
        var column = MessageCard(view.Transform, title, body, header);
        var ok = GameWidgets.Button(column, "OkButton", "Common/Ok", new Vector2(200, 68), UiPalette.Blue);
        // Without a handler of its own, the button looks the manager up at the moment of the tap
        // and closes only this view, not another that has become active since.
        if (okAction is not null) ok.OnClick.AddListener(okAction(view));
        else ok.OnClick.AddListener(() => { if (Nav.Overlay is { } o && ReferenceEquals(o.ActiveView, view)) o.Close(); });
    }

    private static void BuildTrackingOverlay(OverlayManager overlays)
    {
        var view = Screen<IDFAAuthorizationOverlay>(overlays, CommonContentTypes.IDFAAuthorizationOverlay);
        var column = GameWidgets.Card(view.Transform, "Card", CardWidth, spacing: 14f).Transform;
        GameWidgets.Header(column, "Popups/TrackingTitle", CardWidth, UiPalette.Header);
        view._glowImage = UiKit.Panel(column, "Glow", new Vector2(120, 120), UiPalette.Avatars[5].WithAlpha(0.8f), 60f);
        // Created with an empty term because the text needs a replacement that the label cannot
        // make: Open puts the number in for the percent mark. The raw text set next only lasts
        // until the first opening.
        view._descriptionText = UiKit.Label(column, "Description", "", 26f, UiPalette.Ink, new Vector2(400, 92));
        view._descriptionText.Value = Localization.Get(IDFAAuthorizationOverlay.DescriptionTerm);
        var buttons = UiKit.Row(column, "Buttons", new Vector2(400, 68), spacing: 20f).Transform;
        // Neither button gets a listener here, since the overlay's Open adds them anew each time.
        view._laterButton = GameWidgets.Button(buttons, "LaterButton", "Popups/Later", new Vector2(180, 68), UiPalette.Gray);
        view._allowButton = GameWidgets.Button(buttons, "AllowButton", "Popups/Allow", new Vector2(180, 68), UiPalette.Green);
    }

    /// <summary>The consent request: the description with the policy link underlined inside it, and OK.</summary>
    private static void BuildConsentOverlay(OverlayManager overlays)
    {
        // Its content type comes from AdContentTypes, so it is not in GameContentTypes.All.
        var view = Screen<ConsentOverlay>(overlays, AdContentTypes.ConsentOverlay);
        var column = GameWidgets.Card(view.Transform, "Card", CardWidth, spacing: 12f).Transform;
        GameWidgets.Header(column, "Popups/Privacy", CardWidth, UiPalette.Header);
        // Left empty here; the view keeps the label in _linkText to fill in the description.
        view._linkText = UiKit.PlainLabel(column, "Description", "", 20f, UiPalette.Ink, new Vector2(410, 290));
        view._linkText.LinkColor = UiPalette.Blue;
        // the text catches taps for the overlay, which opens the link under the pointer
        view._linkText.RaycastTarget = true;
        view._linkText.GameObject.AddComponent<ConsentLinkTarget>().Overlay = view;
        var ok = GameWidgets.Button(column, "OkButton", "Common/Ok", new Vector2(200, 68), UiPalette.Green);
        ok.OnClick.AddListener(view.OnOkButtonClicked);
    }

    /// <summary>
    /// Returns the view together with its card, so the caller can add rows below the body and
    /// connect them to the view's methods.
    /// </summary>
    private static (T view, Transform card) BuildMessagePopup<T>(PopupManager popups, string type, string title, string body, bool closable)
        where T : PopupView, new()
    {
        var view = Screen<T>(popups, type);
        var card = MessageCard(view.Transform, title, body, UiPalette.Header);
        if (closable) CloseButton(view.CloseButton, card);
        return (view, card);
    }

    /// <summary>The term of a language's own name ("Languages/de" is "Deutsch" in every language).</summary>
    public static string LanguageNameTerm(string code) => "Languages/" + code;

    /// <summary>
    /// The language list: one button for each language that has texts and a nationality in the language table,
    /// labelled with the language's own name, in the game's language order (a button's id is its position there).
    /// </summary>
    private static LanguagesOverlay BuildLanguagesOverlay(OverlayManager overlays)
    {
        var view = Screen<LanguagesOverlay>(overlays, GameContentTypes.LanguagesOverlay);
        var table = CountryCodeDictionary.CreateDefault();
        // The game's own order counts when the world holds a GameController, even an inactive one;
        // otherwise the declared values of Nationality are used. Building before the controller
        // exists therefore changes the ids.
        IReadOnlyList<Nationality> ordered = World.Current.FindObjectOfType<GameController>(true)?.OrderedNationalities
                                             ?? Enum.GetValues<Nationality>();
        var languages = new List<(LanguageInfo Info, Nationality Nationality, int Id)>();
        foreach (var info in Localization.LanguageInfos)
        {
            // Letter case is ignored, so "DE" matches "de", and the first matching entry wins.
            var entry = table.entries.FirstOrDefault(e => string.Equals(e.code, info.Code, StringComparison.OrdinalIgnoreCase));
            // -1 stands for both failures, no table entry and a nationality missing from the
            // order; either way the language is logged and left out.
            int id = entry is null ? -1 : IndexOf(ordered, entry.nationality);
            if (entry is null || id < 0)
            {
                Log.Warning($"The language {info.Name} ({info.Code}) has no nationality in the language list; it is not offered.");
                continue;
            }
            languages.Add((info, entry.nationality, id));
        }
        // Ids may have gaps, because they are positions in the full order and not in this list: 4,
        // 0 and 2 become the buttons 0, 2 and 4.
        languages.Sort((a, b) => a.Id.CompareTo(b.Id));
        // Two columns of buttons; the card grows with the rows.
        var cell = new Vector2(200, 62);
        var column = GameWidgets.Card(view.Transform, "Card", CardWidth, spacing: 8f).Transform;
        GameWidgets.Header(column, "Popups/Language", CardWidth, UiPalette.Blue);
        UiKit.Space(column, 8f);
        // Wired directly to the view and visible from the start, unlike the popups' close buttons,
        // which go through a slot.
        var close = GameWidgets.CloseButton(column);
        close.OnClick.AddListener(view.OnCloseButtonClicked);
        Transform? row = null;
        for (int i = 0; i < languages.Count; i++)
        {
            var (info, nationality, id) = languages[i];
            // An even index starts a new row: 0 and 1 go into Row0, 2 and 3 into Row1. With five
            // languages, the third row holds a single button.
            if (i % 2 == 0) row = UiKit.Row(column, "Row" + i / 2, new Vector2(2 * cell.X + 10f, cell.Y), spacing: 10f).Transform;
            var slot = UiKit.Rect(row, "Cell_" + info.Code, cell);
            // The frame fills the 200 by 62 cell and the button on it is 188 by 52, so a rim of 6
            // at the sides and 5 above and below stays visible.
            var frame = UiKit.Panel(slot, "Frame_" + info.Code, cell, UiPalette.Header, 22f);
            frame.RaycastTarget = false;
            // An empty term makes GameWidgets.Button leave its label out; the language's name is
            // added below as plain text in dark ink.
            var b = GameWidgets.Button(slot, "Language_" + info.Code, "", cell - new Vector2(12, 10), UiPalette.Field);
            var term = LanguageNameTerm(info.Code);
            // Falls back to the name in the language info when the texts have no term for it.
            UiKit.PlainLabel(b.Transform, "Label", Localization.HasTerm(term) ? Localization.Get(term) : info.Name, 28f, UiPalette.Ink, cell - new Vector2(24, 14));
            var element = b.GameObject.AddComponent<LanguageButtonElement>();
            element._nationality = nationality;
            // Carries the position in the nationality order, not the loop index, as the two differ
            // once a language is skipped.
            element._id = id;
            element._selectedFrame = frame.GameObject;
            element._button = b;
            // The view reaches its buttons through this list, so a button that is not added is
            // drawn but unknown to the view.
            view._languageButtons.Add(element);
        }
        return view;
    }

    private static int IndexOf(IReadOnlyList<Nationality> ordered, Nationality nationality)
    {
        for (int i = 0; i < ordered.Count; i++)
            if (ordered[i] == nationality) return i;
        // Tells the caller that the nationality is not in the order, so the language cannot get an
        // id.
        return -1;
    }

    private static SettingsPopup BuildSettingsPopup(PopupManager popups)
    {
        var view = Screen<SettingsPopup>(popups, GameContentTypes.SettingsPopup);
        // One column: the card is as tall as the rows shown (the restore button and the sound rows may be hidden).
        var column = GameWidgets.Card(view.Transform, "Card", CardWidth, spacing: 10f, bottom: 12f).Transform;
        GameWidgets.Header(column, "Popups/Settings", CardWidth, UiPalette.Header);
        UiKit.Space(column, 8f);
        // Placed outside the card's column, so it takes no row and its place in this sequence does
        // not shift the others.
        CloseButton(view.CloseButton, column);

        // Profile: picture between its arrows, then the name field.
        var profile = UiKit.Row(column, "Profile", new Vector2(380, 120), spacing: 32f).Transform;
        // The row's parts take 56 + 32 + 120 + 32 + 56 = 296 of its 380 units.
        view._previousPictureButton = GameWidgets.RoundButton(profile, "PreviousPicture", "<", 56f, UiPalette.Blue);
        view._profileImage = UiKit.Panel(profile, "ProfilePicture", new Vector2(120, 120), UiPalette.Avatars[0], 60f);
        view._profileInitial = UiKit.PlainLabel(view._profileImage.Transform, "Initial", "?", 56f, UiPalette.Label, new Vector2(110, 110)).Outlined(UiPalette.Outline, 3f);
        view._nextPictureButton = GameWidgets.RoundButton(profile, "NextPicture", ">", 56f, UiPalette.Blue);
        // Slightly larger than the field on it, 324 by 68 against 316 by 60, which leaves a border
        // of 4 all round.
        var fieldEdge = UiKit.Panel(column, "NameFieldEdge", new Vector2(324, 68), UiPalette.CardEdge, 18f);
        var field = UiKit.Panel(fieldEdge.Transform, "NameField", new Vector2(316, 60), UiPalette.Field, 15f);
        var input = field.GameObject.AddComponent<InputField>();
        input.TargetGraphic = field;
        input.TextComponent = UiKit.PlainLabel(field.Transform, "Text", "", 30f, UiPalette.Ink, new Vector2(290, 56));
        input.Placeholder = UiKit.Label(field.Transform, "Placeholder", "Popups/PlayerName", 28f, UiPalette.InkSoft, new Vector2(290, 56));
        // The limit comes from ProfileName, so the field and the name rules share one number.
        input.CharacterLimit = ProfileName.MaxLength;
        view._nameField = input;

        // The three switches.
        view._hapticSlider = SwitchRow(column, "HapticRow", "Popups/Vibration");
        view._audioSlider = SwitchRow(column, "AudioRow", "Popups/Sound");
        view._musicSlider = SwitchRow(column, "MusicRow", "Popups/Music");

        // Buttons, and the privacy link at the bottom.
        view._languageButton = GameWidgets.Button(column, "LanguageButton", "Popups/Language", new Vector2(340, 70), UiPalette.Blue);
        view._restoreButton = GameWidgets.Button(column, "RestoreButton", "Popups/Restore", new Vector2(340, 64), UiPalette.Green);
        // An invisible button face with an empty term, so that only the blue text added next is
        // seen and it looks like a link.
        view._privacyButton = GameWidgets.Button(column, "PrivacyButton", "", new Vector2(300, 44), UiPalette.Invisible);
        UiKit.Label(view._privacyButton.Transform, "Label", "Popups/Privacy", 24f, UiPalette.Blue, new Vector2(300, 40));
        return view;
    }

    private static SliderButton SwitchRow(Transform column, string name, string term)
    {
        // Measured from the row's middle, the row reaches from -190 to 190. The label, 214 wide at
        // -73, spans -180 to 34, and the switch, 112 wide at 122, spans 66 to 178, which leaves a
        // gap of 32.
        var row = UiKit.Panel(column, name, new Vector2(380, 64), UiPalette.Row, 20f);
        row.RaycastTarget = false;
        // the label ends well before the switch: right-to-left labels sit at its right edge
        UiKit.Label(row.Transform, "Label", term, 30f, UiPalette.Ink, new Vector2(214, 56), new Vector2(-73, 0), TextAlign.MiddleLeft);
        return GameWidgets.Switch(row.Transform, "Switch", new Vector2(122, 0));
    }
}
