using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The navigation's scene object: the screen canvas with its panel, popup and overlay layers.</summary>
public class NavigationRoot : Component
{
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
    private static readonly Vector2 CardSize = new(460, 300);

    public static NavigationRoot Build(World world)
    {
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
        root.SetActive(false);
        var nav = root.AddComponent<NavigationRoot>();
        var facade = root.AddComponent<Nav>();
        nav.Canvas = canvas;
        nav.Panels = UiKit.Full(root.Transform, "Panels").GameObject.AddComponent<PanelManager>();
        nav.Popups = UiKit.Full(root.Transform, "Popups").GameObject.AddComponent<PopupManager>();
        nav.Overlays = UiKit.Full(root.Transform, "Overlays").GameObject.AddComponent<OverlayManager>();
        facade.PanelManager = nav.Panels;
        facade.PopupManager = nav.Popups;
        facade.OverlayManager = nav.Overlays;

        // The dim background: a full-screen image behind the popup or the overlay.
        var dim = UiKit.Full(nav.Popups.Transform, "Blacken");
        var dimImage = dim.GameObject.AddComponent<Image>();
        dimImage.Color = UiPalette.Dim;
        dim.GameObject.SetActive(false);
        var blacken = UiKit.Full(root.Transform, "BlackenManager").GameObject.AddComponent<BlackenManager>();
        blacken._popupRoot = nav.Popups.Transform;
        blacken._overlayRoot = nav.Overlays.Transform;
        blacken._backgroundObject = dim.GameObject;
        blacken._backgroundObjectImage = dimImage;
        nav.Blacken = blacken;

        nav.Loading = BuildLoadingPanel(nav.Panels);
        BuildLoadingOverlay(nav.Overlays);
        BuildMessageOverlay<NoInternetOverlay>(nav.Overlays, CommonContentTypes.NoInternetOverlay, "Popups/NoInternet", "Popups/NoInternetBody", UiPalette.Red, null);
        BuildMessageOverlay<PurchaseSuccessOverlay>(nav.Overlays, GameContentTypes.PurchaseSuccessOverlay, "Popups/PurchaseSuccess", "Popups/PurchaseSuccessBody", UiPalette.Green, v => v.OnCloseClicked);
        BuildMessageOverlay<PurchaseFailedOverlay>(nav.Overlays, GameContentTypes.PurchaseFailedOverlay, "Popups/PurchaseFailed", "Popups/PurchaseFailedBody", UiPalette.Red, v => v.OnCloseClicked);
        BuildTrackingOverlay(nav.Overlays);
        nav.Languages = BuildLanguagesOverlay(nav.Overlays);

        var update = BuildMessagePopup<UpdateRequiredPopup>(nav.Popups, CommonContentTypes.UpdateRequiredPopup, "Popups/UpdateRequired", "Popups/UpdateRequiredBody", closable: false);
        var ok = UiKit.Button(update.card, "UpdateButton", "Popups/Update", new Vector2(240, 72), UiPalette.Green, new Vector2(0, -90));
        ok.OnClick.AddListener(update.view.OnOkButtonClicked);
        BuildMessagePopup<NoInternetPopup>(nav.Popups, GameContentTypes.NoInternetPopup, "Popups/NoInternet", "Popups/NoInternetBody", closable: true);
        nav.Settings = BuildSettingsPopup(nav.Popups);

        root.SetActive(true);
        // The settings popup reads the save model when the level initialises it (the stats are not loaded yet here).
        return nav;
    }

    // ------------------------------------------------------------ screens

    private static T Screen<T>(ContentManagerBase manager, string contentType) where T : ContentBase, new()
    {
        var rt = UiKit.Full(manager.Transform, contentType);
        rt.GameObject.SetActive(false);
        var view = rt.GameObject.AddComponent<T>();
        manager.AddDefinition(contentType, view);
        return view;
    }

    private static Transform Header(Transform card, string term, Vector2 cardSize, Color color)
    {
        var band = UiKit.Panel(card, "Header", new Vector2(cardSize.X, 84), color, 28f, new Vector2(0, cardSize.Y / 2f - 42f));
        UiKit.Label(band.Transform, "Title", term, 38f, Color.White, new Vector2(cardSize.X - 120, 70), outline: true);
        return band.Transform;
    }

    private static void CloseButton(CloseButtonSlot slot, Transform card, Vector2 cardSize)
    {
        var b = UiKit.RoundButton(card, "CloseButton", "X", 60f, UiPalette.Red, new Vector2(cardSize.X / 2f - 26f, cardSize.Y / 2f - 26f));
        slot.Button = b.GameObject;
        slot.Click = b.OnClick;
        b.GameObject.SetActive(false);
    }

    private static LoadingPanel BuildLoadingPanel(PanelManager panels)
    {
        var view = Screen<LoadingPanel>(panels, GameContentTypes.LoadingPanel);
        var bg = view.GameObject.AddComponent<Image>();
        bg.Color = Color.Hex("#7EC8F2");
        var hill = UiKit.Panel(view.Transform, "Hill", new Vector2(760, 420), Color.Hex("#7BCB62"), 200f, new Vector2(0, 60), new Vector2(0.5f, 0f));
        hill.RaycastTarget = false;
        UiKit.PlainLabel(view.Transform, "Title", "Lodgora", 76f, Color.White, new Vector2(500, 120), new Vector2(0, 160)).OutlineWidth = 4f;
        var bar = UiKit.Panel(view.Transform, "Bar", new Vector2(340, 28), Color.Hex("#FFFFFF88"), 14f, new Vector2(0, -200));
        var fill = UiKit.Panel(bar.Transform, "Fill", new Vector2(340, 28), UiPalette.Header, 14f);
        fill.FillMethod = ImageFillMethod.Horizontal;
        fill.FillAmount = 0.65f;
        UiKit.Label(view.Transform, "Loading", "Common/Loading", 30f, Color.White, new Vector2(400, 50), new Vector2(0, -250), outline: true);
        return view;
    }

    private static void BuildLoadingOverlay(OverlayManager overlays)
    {
        var view = Screen<LoadingOverlay>(overlays, CommonContentTypes.LoadingOverlay);
        var card = UiKit.Card(view.Transform, "Card", new Vector2(300, 160));
        UiKit.Label(card.Transform, "Loading", "Common/Loading", 34f, UiPalette.Ink, new Vector2(260, 60));
    }

    private static void BuildMessageOverlay<T>(OverlayManager overlays, string type, string title, string body, Color header,
        Func<T, Action>? okAction) where T : OverlayView, new()
    {
        var view = Screen<T>(overlays, type);
        var card = UiKit.Card(view.Transform, "Card", CardSize);
        Header(card.Transform, title, CardSize, header);
        UiKit.Label(card.Transform, "Body", body, 28f, UiPalette.Ink, new Vector2(400, 100), new Vector2(0, 10));
        var ok = UiKit.Button(card.Transform, "OkButton", "Common/Ok", new Vector2(200, 68), UiPalette.Blue, new Vector2(0, -96));
        if (okAction is not null) ok.OnClick.AddListener(okAction(view));
        else ok.OnClick.AddListener(() => { if (Nav.Overlay is { } o && ReferenceEquals(o.ActiveView, view)) o.Close(); });
    }

    private static void BuildTrackingOverlay(OverlayManager overlays)
    {
        var view = Screen<IDFAAuthorizationOverlay>(overlays, CommonContentTypes.IDFAAuthorizationOverlay);
        var size = new Vector2(460, 420);
        var card = UiKit.Card(view.Transform, "Card", size);
        Header(card.Transform, "Popups/TrackingTitle", size, UiPalette.Header);
        view._glowImage = UiKit.Panel(card.Transform, "Glow", new Vector2(120, 120), UiPalette.Avatars[5].WithAlpha(0.8f), 60f, new Vector2(0, 70));
        view._descriptionText = UiKit.Label(card.Transform, "Description", "", 26f, UiPalette.Ink, new Vector2(400, 90), new Vector2(0, -40));
        view._descriptionText.Value = Localization.Get("Popups/TrackingBody");
        view._laterButton = UiKit.Button(card.Transform, "LaterButton", "Popups/Later", new Vector2(180, 68), UiPalette.Gray, new Vector2(-100, -150));
        view._allowButton = UiKit.Button(card.Transform, "AllowButton", "Popups/Allow", new Vector2(180, 68), UiPalette.Green, new Vector2(100, -150));
    }

    private static (T view, Transform card) BuildMessagePopup<T>(PopupManager popups, string type, string title, string body, bool closable)
        where T : PopupView, new()
    {
        var view = Screen<T>(popups, type);
        var card = UiKit.Card(view.Transform, "Card", CardSize);
        Header(card.Transform, title, CardSize, UiPalette.Header);
        UiKit.Label(card.Transform, "Body", body, 28f, UiPalette.Ink, new Vector2(400, 100), new Vector2(0, 10));
        if (closable) CloseButton(view.CloseButton, card.Transform, CardSize);
        return (view, card.Transform);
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
        IReadOnlyList<Nationality> ordered = World.Current.FindObjectOfType<GameController>(true)?.OrderedNationalities
                                             ?? Enum.GetValues<Nationality>();
        var languages = new List<(LanguageInfo Info, Nationality Nationality, int Id)>();
        foreach (var info in Localization.LanguageInfos)
        {
            var entry = table.entries.FirstOrDefault(e => string.Equals(e.code, info.Code, StringComparison.OrdinalIgnoreCase));
            int id = entry is null ? -1 : IndexOf(ordered, entry.nationality);
            if (entry is null || id < 0)
            {
                Log.Warning($"The language {info.Name} ({info.Code}) has no nationality in the language list; it is not offered.");
                continue;
            }
            languages.Add((info, entry.nationality, id));
        }
        languages.Sort((a, b) => a.Id.CompareTo(b.Id));
        const float rowStep = 62f;
        int rows = Math.Max(1, (languages.Count + 1) / 2);
        var size = new Vector2(460, 150 + rows * rowStep + 30);
        var card = UiKit.Card(view.Transform, "Card", size);
        Header(card.Transform, "Popups/Language", size, UiPalette.Blue);
        var close = UiKit.RoundButton(card.Transform, "CloseButton", "X", 60f, UiPalette.Red, new Vector2(size.X / 2f - 26f, size.Y / 2f - 26f));
        close.OnClick.AddListener(view.OnCloseButtonClicked);
        float top = size.Y / 2f - 84f - 30f - 36f;
        for (int i = 0; i < languages.Count; i++)
        {
            var (info, nationality, id) = languages[i];
            var pos = new Vector2(i % 2 == 0 ? -105 : 105, top - (i / 2) * rowStep);
            var frame = UiKit.Panel(card.Transform, "Frame_" + info.Code, new Vector2(200, 58), UiPalette.Header, 20f, pos);
            frame.RaycastTarget = false;
            var b = UiKit.Button(card.Transform, "Language_" + info.Code, "", new Vector2(188, 50), Color.White, pos);
            var term = LanguageNameTerm(info.Code);
            UiKit.PlainLabel(b.Transform, "Label", Localization.HasTerm(term) ? Localization.Get(term) : info.Name, 24f, UiPalette.Ink, new Vector2(180, 46));
            var element = b.GameObject.AddComponent<LanguageButtonElement>();
            element._nationality = nationality;
            element._id = id;
            element._selectedFrame = frame.GameObject;
            element._button = b;
            view._languageButtons.Add(element);
        }
        return view;
    }

    private static int IndexOf(IReadOnlyList<Nationality> ordered, Nationality nationality)
    {
        for (int i = 0; i < ordered.Count; i++)
            if (ordered[i] == nationality) return i;
        return -1;
    }

    private static SettingsPopup BuildSettingsPopup(PopupManager popups)
    {
        var view = Screen<SettingsPopup>(popups, GameContentTypes.SettingsPopup);
        var size = new Vector2(460, 700);
        var card = UiKit.Card(view.Transform, "Card", size).Transform;
        Header(card, "Popups/Settings", size, UiPalette.Header);
        CloseButton(view.CloseButton, card, size);

        // Profile: picture with arrows, then the name field.
        float y = size.Y / 2f - 84f - 90f;
        view._profileImage = UiKit.Panel(card, "ProfilePicture", new Vector2(120, 120), UiPalette.Avatars[0], 60f, new Vector2(0, y));
        view._profileInitial = UiKit.PlainLabel(view._profileImage.Transform, "Initial", "?", 56f, Color.White, new Vector2(110, 110));
        view._profileInitial.OutlineColor = UiPalette.Outline;
        view._profileInitial.OutlineWidth = 3f;
        view._previousPictureButton = UiKit.RoundButton(card, "PreviousPicture", "<", 56f, UiPalette.Blue, new Vector2(-120, y));
        view._nextPictureButton = UiKit.RoundButton(card, "NextPicture", ">", 56f, UiPalette.Blue, new Vector2(120, y));
        y -= 106f;
        var fieldEdge = UiKit.Panel(card, "NameFieldEdge", new Vector2(324, 68), UiPalette.CardEdge, 18f, new Vector2(0, y));
        var field = UiKit.Panel(fieldEdge.Transform, "NameField", new Vector2(316, 60), UiPalette.Field, 15f);
        var input = field.GameObject.AddComponent<InputField>();
        input.TargetGraphic = field;
        input.TextComponent = UiKit.PlainLabel(field.Transform, "Text", "", 30f, UiPalette.Ink, new Vector2(290, 56));
        input.Placeholder = UiKit.Label(field.Transform, "Placeholder", "Popups/PlayerName", 28f, UiPalette.InkSoft, new Vector2(290, 56));
        input.CharacterLimit = ProfileName.MaxLength;
        view._nameField = input;

        // The three switches.
        y -= 86f;
        view._hapticSlider = SwitchRow(card, "HapticRow", "Popups/Vibration", y);
        y -= 74f;
        view._audioSlider = SwitchRow(card, "AudioRow", "Popups/Sound", y);
        y -= 74f;
        view._musicSlider = SwitchRow(card, "MusicRow", "Popups/Music", y);

        // Buttons.
        y -= 90f;
        view._languageButton = UiKit.Button(card, "LanguageButton", "Popups/Language", new Vector2(340, 70), UiPalette.Blue, new Vector2(0, y));
        view._restoreButton = UiKit.Button(card, "RestoreButton", "Popups/Restore", new Vector2(340, 64), UiPalette.Green, new Vector2(0, y - 70f));
        view._privacyButton = UiKit.Button(card, "PrivacyButton", "", new Vector2(260, 44), Color.Clear, new Vector2(0, -size.Y / 2f + 36f));
        UiKit.Label(view._privacyButton.Transform, "Label", "Popups/Privacy", 24f, UiPalette.Blue, new Vector2(260, 40));
        return view;
    }

    private static SliderButton SwitchRow(Transform card, string name, string term, float y)
    {
        var row = UiKit.Panel(card, name, new Vector2(380, 64), Color.Hex("#F6E8D2"), 20f, new Vector2(0, y));
        row.RaycastTarget = false;
        UiKit.Label(row.Transform, "Label", term, 30f, UiPalette.Ink, new Vector2(220, 56), new Vector2(-70, 0), TextAlign.MiddleLeft);
        return UiKit.Switch(row.Transform, "Switch", new Vector2(122, 0));
    }
}
