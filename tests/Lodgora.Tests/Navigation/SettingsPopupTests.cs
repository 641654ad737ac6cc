/*
 * Provides NavigationScene, the ready-made navigation root that other test classes use too, and
 * tests the settings popup, the panel change and the no-internet overlay on it. A test creates its
 * own scene, opens the popup with OpenSettings and acts through taps, keys and pointer moves on
 * the headless host. Results are read both from the widgets and from the saved data behind them.
 * Much of the state is static (PlayerData, Localization, Nav), so the scene must be disposed
 * before the next one is built.
 */
using System.Numerics;
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;

namespace Lodgora.Tests.Navigation;

/// <summary>
/// The real navigation root with its screens on a game host with the real save model (a temp prefs file,
/// the stats loaded), a profile controller wired to the leaderboard data, and the settings popup initialised
/// as a level start does.
/// </summary>
public sealed class NavigationScene : IDisposable
{
    private readonly GameTestHost _game = new();
    public HeadlessHost Host => _game.Host;
    public GameTestHost Game => _game;
    public NavigationRoot Root { get; }
    public HeadlessDevice Device => (HeadlessDevice)Platform.Device;

    /// <summary>
    /// The stats are loaded before the profile is written and the root is built. The values set
    /// here are relied on by tests: "Anna" is the text that typing adds to and that four backspaces
    /// delete, and picture 0 is where the arrows start.
    /// </summary>
    public NavigationScene()
    {
        _game.InitializeStats();
        LeaderboardDataTavo.Instance.PlayerName = "Anna";
        LeaderboardDataTavo.Instance.ProfilePicture = 0;
        Localization.SetLanguage("en");
        Root = NavigationSetup.Build(Host.World);
        // Creating the object is enough to provide ProfileController.Instance, from which the
        // privacy test takes its address.
        new GameObject("Profile", typeof(ProfileController));
        Settings.Initialize();
        Host.Step();
    }

    public SettingsPopup Settings => Root.Settings!;

    public GameObject Find(Transform under, string name) => Find(under.GameObject, name);

    /// <summary>
    /// Inactive objects are searched too, so a hidden button can be found and checked. The first
    /// match wins, so a name used in several rows must be searched for under its own row. A name
    /// that is not found throws, so callers get no null.
    /// </summary>
    public static GameObject Find(GameObject under, string name)
    {
        foreach (var t in under.GetComponentsInChildren<Transform>(true))
            if (t.Name == name) return t.GameObject;
        throw new InvalidOperationException("No object " + name);
    }

    /// <summary>
    /// Returns only when the popup is at rest; a tap on the close button throws before that.
    /// </summary>
    public void OpenSettings()
    {
        Nav.Popup!.Register(GameContentTypes.SettingsPopup);
        Assert.True(Host.RunUntil(() => Settings.IsShown && !Settings.IsAnimating, 2));
    }

    /// <summary>
    /// The language is static and would carry over into the next test.
    /// </summary>
    public void Dispose()
    {
        Localization.SetLanguage("en");
        _game.Dispose();
    }
}

public class SettingsPopupTests
{
    [Fact]
    public void Start_shows_the_loading_panel_and_the_hud_replaces_it()
    {
        using var s = new NavigationScene();
        var hud = UiKit.Full(s.Root.PanelRoot, GameContentTypes.InGamePanel).GameObject;
        // Starts inactive, so that being active at the end can only come from the panel change.
        hud.SetActive(false);
        Nav.Panel!.AddDefinition(GameContentTypes.InGamePanel, hud.AddComponent<PanelView>());
        int closedReports = 0;
        // The callback has to run once, when the hud takes the place of the loading panel, and not
        // when the loading panel opens.
        Nav.Panel.ChangePanel(new PanelParams(GameContentTypes.LoadingPanel) { CloseCallback = _ => closedReports++ });
        Assert.True(s.Root.Loading!.IsShown);
        Nav.Panel.ChangePanel(GameContentTypes.InGamePanel);
        s.Host.StepFrames(3);
        Assert.False(s.Root.Loading.IsShown);
        Assert.Equal(1, closedReports);
        Assert.True(hud.ActiveSelf);
    }

    [Theory]
    [InlineData("HapticRow")]
    [InlineData("AudioRow")]
    [InlineData("MusicRow")]
    public void Each_switch_tap_flips_its_saved_setting(string row)
    {
        using var s = new NavigationScene();
        // Kept as a function so that each call reads the present value; a plain bool would stay as
        // it was before the tap.
        Func<bool> saved = row switch
        {
            "HapticRow" => () => PlayerData.Vibration,
            "AudioRow" => () => PlayerData.SoundEnabled,
            _ => () => PlayerData.MusicEnabled,
        };
        s.OpenSettings();
        bool before = saved();
        var sw = s.Find(s.Find(s.Settings.Transform, row).Transform, "Switch");
        s.Host.Tap(sw);
        // The save changes with the tap itself, while the switch is given 0.7 seconds before its
        // own state is checked and it is tapped again.
        Assert.Equal(!before, saved());
        s.Host.RunSeconds(0.7);
        Assert.Equal(!before, sw.GetComponent<SliderButton>()!.IsEnabled);
        s.Host.Tap(sw);
        Assert.Equal(before, saved());
    }

    [Theory]
    [MemberData(nameof(ScreenTextFitTests.Languages), MemberType = typeof(ScreenTextFitTests))]
    public void Every_switch_label_keeps_a_gap_to_its_switch(string language)
    {
        using var s = new NavigationScene();
        Assert.True(Localization.SetLanguage(language));
        s.OpenSettings();
        s.Host.World.Ui.BuildDrawList();
        var m = s.Host.World.Ui.TextMeasurer;
        foreach (var row in new[] { "HapticRow", "AudioRow", "MusicRow" })
        {
            var rowObject = s.Find(s.Settings.Transform, row);
            var label = s.Find(rowObject.Transform, "Label").GetComponent<Text>()!;
            var sw = (RectTransform)s.Find(rowObject.Transform, "Switch").Transform;
            var box = label.RectTransform;
            // Anchored position plus the rect's own X gives a left edge, for the label here and
            // for the switch below. The two can be compared only while both are placed from the
            // same point of the row.
            float left = box.AnchoredPosition.X + box.Rect.X;
            // The widest drawn line counts, not the box, so unused room in the box belongs to the
            // gap.
            float widest = label.DrawnText.Split('\n').Max(l => m.MeasureWidth(l, label.DrawnFontSize));
            // a right-to-left label is drawn against the right edge of its box
            float textRight = label.RightToLeft ? left + box.Rect.Width : left + widest;
            // With the text ending at 200 and the switch starting at 230 the gap is 30 and passes;
            // a switch at 220 leaves 20 and fails.
            float gap = sw.AnchoredPosition.X + sw.Rect.X - textRight;
            Assert.True(gap >= 24f, $"{language} {row}: \"{label.ShapedText}\" ends {gap} before its switch");
        }
    }

    [Fact]
    public void Before_the_first_opening_a_level_start_takes_the_remote_sound_defaults_and_after_it_keeps_the_player_choice()
    {
        using var s = new NavigationScene();
        // Both values are set opposite to the defaults expected from Initialize, so that either
        // one being left alone would show.
        PlayerData.SoundEnabled = false;
        PlayerData.MusicEnabled = true;
        s.Settings.Initialize();
        Assert.True(PlayerData.SoundEnabled);
        Assert.False(PlayerData.MusicEnabled);

        s.OpenSettings();
        Assert.True(PlayerData.FirstSettingsPopupOpened);
        // Sound was turned on by the defaults, so this tap turns it off. If the next Initialize
        // took the defaults again, it would be back on.
        s.Host.Tap(s.Find(s.Find(s.Settings.Transform, "AudioRow").Transform, "Switch"));
        s.Settings.Initialize();
        Assert.False(PlayerData.SoundEnabled);
    }

    [Fact]
    public void The_close_button_is_hidden_while_the_popup_animates_and_closes_it_once_open()
    {
        using var s = new NavigationScene();
        var close = s.Find(s.Settings.Transform, "CloseButton");
        Nav.Popup!.Register(GameContentTypes.SettingsPopup);
        // Four frames start the opening without finishing it, which the next assertion confirms
        // before the tap is tried.
        s.Host.StepFrames(4);
        Assert.True(s.Settings.IsAnimating);
        // The host throws when the target can't be tapped, which here proves that the button takes
        // no input during the animation.
        Assert.Throws<InvalidOperationException>(() => s.Host.Tap(close));
        s.Host.RunSeconds(0.3);
        s.Host.Tap(close);
        // The button goes as soon as the closing begins, before the popup itself is gone.
        Assert.False(close.ActiveSelf);
        s.Host.RunSeconds(0.3);
        Assert.False(s.Settings.IsShown);
        Assert.Null(Nav.Popup.ActiveView);
        Assert.False(s.Root.Blacken!.IsBackgroundShown);
    }

    [Theory]
    [InlineData('\u0301', true)]   // combining acute accent (non-spacing mark)
    [InlineData('\uD83D', true)]   // half of an emoji (surrogate)
    [InlineData('^', true)]        // modifier symbol
    [InlineData('\u00A9', true)]   // copyright sign (other symbol)
    [InlineData('\u2764', true)]   // heavy heart (other symbol)
    [InlineData('a', false)]
    [InlineData('\u00E9', false)]  // é
    [InlineData('-', false)]
    [InlineData('\u4E2D', false)]  // a CJK letter
    public void The_name_field_refuses_marks_surrogates_and_symbols(char c, bool refused)
    {
        using var s = new NavigationScene();
        s.OpenSettings();
        var field = s.Settings._nameField!;
        s.Host.Tap(field.GameObject);
        // The "B" shows that the field is taking input; without it, an unchanged "Anna" could also
        // mean that the field had no focus.
        s.Host.TypeText("B" + c);
        Assert.Equal(refused ? "AnnaB" : "AnnaB" + c, field.Text);
    }

    [Fact]
    public void A_typed_name_is_trimmed_and_capped_before_it_is_saved_and_sent_as_the_push_tag()
    {
        using var s = new NavigationScene();
        s.OpenSettings();
        var field = s.Settings._nameField!;
        field.SetTextWithoutNotify("");
        s.Host.Tap(field.GameObject);
        // Sixteen characters fit: the three leading spaces and the thirteen of "Captain Longn".
        // Trimming then leaves those thirteen, fewer than the cap.
        s.Host.TypeText("   Captain Longname The Third   ");
        s.Host.PressKey(Key.Enter);
        // The field stops taking characters at the cap (spaces included); what is stored is trimmed.
        Assert.Equal("Captain Longn", LeaderboardDataTavo.Instance.PlayerName);
        // No game-master client is running here, so the tag is still pending and can be read.
        Assert.Equal("Captain Longn", VorPushNotificationController.PendingTags["user_name"]);
    }

    /// <summary>
    /// The three cases are outer spaces, length and refused characters. "A name far longe" is
    /// exactly sixteen long; in the last one the heart is dropped from the middle and the tab from
    /// the end.
    /// </summary>
    [Theory]
    [InlineData("  Zed  ", "Zed")]
    [InlineData("A name far longer than sixteen", "A name far longe")]
    [InlineData("Bo\u2764b\t", "Bob")]
    public void A_stored_name_is_cleaned_before_the_push_tag_when_the_popup_opens(string stored, string sent)
    {
        using var s = new NavigationScene();
        // Set directly, past the filter of the field, so the cleaning has to happen when the popup
        // opens.
        LeaderboardDataTavo.Instance.PlayerName = stored;
        s.OpenSettings();
        Assert.Equal(sent, s.Settings._nameField!.Text);
        Assert.Equal(sent, VorPushNotificationController.PendingTags["user_name"]);
    }

    [Fact]
    public void Emptying_the_name_and_leaving_the_field_brings_the_previous_name_back()
    {
        using var s = new NavigationScene();
        s.OpenSettings();
        var field = s.Settings._nameField!;
        s.Host.Tap(field.GameObject);
        // One backspace for each letter of "Anna". The field may be empty during the edit; the old
        // name returns only when Enter ends it.
        for (int i = 0; i < 4; i++) s.Host.PressKey(Key.Backspace);
        Assert.Equal("", field.Text);
        s.Host.PressKey(Key.Enter);
        Assert.Equal("Anna", field.Text);
        Assert.Equal("Anna", LeaderboardDataTavo.Instance.PlayerName);
    }

    [Fact]
    public void The_picture_arrows_wrap_around_and_save_the_index()
    {
        using var s = new NavigationScene();
        s.OpenSettings();
        int count = UiPalette.Avatars.Length;
        // The scene starts at picture 0, so one step back must land on the last index and one step
        // forward from there on 0 again.
        s.Host.Tap(s.Find(s.Settings.Transform, "PreviousPicture"));
        Assert.Equal(count - 1, LeaderboardDataTavo.Instance.ProfilePicture);
        s.Host.RunSeconds(0.3);
        s.Host.Tap(s.Find(s.Settings.Transform, "NextPicture"));
        Assert.Equal(0, LeaderboardDataTavo.Instance.ProfilePicture);
    }

    [Fact]
    public void The_privacy_link_opens_the_configured_address_and_restore_stays_hidden()
    {
        using var s = new NavigationScene();
        s.OpenSettings();
        s.Host.Tap(s.Find(s.Settings.Transform, "PrivacyButton"));
        Assert.Equal([ProfileController.Instance!.PolicyUrl], s.Device.OpenedUrls);
        Assert.False(s.Find(s.Settings.Transform, "RestoreButton").ActiveSelf);
    }

    [Fact]
    public void A_button_pressed_and_dragged_off_does_not_click_and_springs_back()
    {
        using var s = new NavigationScene();
        s.OpenSettings();
        var lang = s.Find(s.Settings.Transform, "LanguageButton");
        int clicks = 0;
        lang.GetComponent<VorButton>()!.OnClick.AddListener(() => clicks++);
        var rect = ((RectTransform)lang.Transform).GetScreenRect();
        // Held down long enough for the button to shrink, so that the return to full size after
        // the release means something.
        s.Host.PointerDown(rect.Center);
        s.Host.RunSeconds(0.25);
        Assert.True(lang.Transform.LocalScale.X < 0.95f);
        // The pointer leaves the button before it is released; a release inside would be a click.
        s.Host.PointerMove(new Vector2(rect.Center.X, rect.Y - 200));
        s.Host.PointerUp(new Vector2(rect.Center.X, rect.Y - 200));
        s.Host.RunSeconds(0.3);
        Assert.Equal(0, clicks);
        // Compared to three decimals, as the scale need not land on exactly 1.
        Assert.Equal(1f, lang.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_switch_set_in_code_raises_only_its_state_event_and_a_tap_raises_click_first()
    {
        using var s = new NavigationScene();
        s.OpenSettings();
        var sw = s.Settings._musicSlider!;
        var seen = new List<string>();
        sw.OnClick.AddListener(() => seen.Add("click"));
        sw.OnSwitchedOn.AddListener(() => seen.Add("on"));
        sw.OnSwitchedOff.AddListener(() => seen.Add("off"));
        // The listeners were added after the popup had opened, so its own set-up of the switch is
        // not in the list. Setting the state in code must not look like a tap, hence no "click".
        sw.Initialize(true);
        Assert.Equal(["on"], seen);
        seen.Clear();
        // Click handlers run before the state handlers, so code listening to the click can't count
        // on the state event having been raised.
        s.Host.Tap(sw.GameObject);
        Assert.Equal(["click", "off"], seen);
    }

    [Fact]
    public void The_no_internet_overlay_stays_while_offline_and_closes_itself_when_the_connection_returns()
    {
        using var s = new NavigationScene();
        // Offline before the controller starts, so the overlay opens without ever having seen a
        // connection.
        s.Game.Network.Reachability = NetworkReachability.NotReachable;
        InternetConnectionController.Initialize();
        var overlay = Nav.Overlay!.Open(CommonContentTypes.NoInternetOverlay)!;
        // Longer than the 1.5 seconds allowed below for noticing the connection, so an overlay
        // that closed without one would be found out.
        s.Host.RunSeconds(2.5);
        Assert.True(overlay.IsShown);
        s.Game.Network.Reachability = NetworkReachability.ViaLocalAreaNetwork;
        s.Host.RunSeconds(1.5);
        Assert.False(overlay.IsShown);
        Assert.Null(Nav.Overlay.ActiveView);
        Assert.False(s.Root.Blacken!.IsBackgroundShown);
    }
}
