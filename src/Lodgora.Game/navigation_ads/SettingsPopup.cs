using System.Globalization;
using System.Text;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The player's name as typed in the settings: filtered, trimmed and capped before it is stored or sent.</summary>
public static class ProfileName
{
    /// <summary>Longest name kept (in characters); the leaderboard rows and the push tag fit it.</summary>
    public const int MaxLength = 16;

    /// <summary>Characters the name field refuses: combining marks, surrogates (emoji), modifier and other symbols.</summary>
    public static bool IsRefused(char c)
    {
        var cat = char.GetUnicodeCategory(c);
        return cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.Surrogate
            or UnicodeCategory.ModifierSymbol or UnicodeCategory.OtherSymbol;
    }

    /// <summary>The filter of the name field: the character, or '\0' to refuse it.</summary>
    public static char Filter(string text, int index, char added)
    {
        _ = text;
        _ = index;
        return IsRefused(added) || char.IsControl(added) ? '\0' : added;
    }

    /// <summary>Drops refused and control characters, trims, and cuts to <see cref="MaxLength"/>.</summary>
    public static string Clean(string? raw)
    {
        if (string.IsNullOrEmpty(raw)) return "";
        var sb = new StringBuilder(raw.Length);
        foreach (var c in raw)
            if (!IsRefused(c) && !char.IsControl(c)) sb.Append(c);
        var s = sb.ToString().Trim();
        if (s.Length > MaxLength) s = s[..MaxLength].TrimEnd();
        return s;
    }
}

/// <summary>
/// The settings popup: profile picture and name, the haptics, sound and music switches, the language
/// button, the privacy link and the restore button (hidden on this platform).
/// </summary>
public class SettingsPopup : PopupView
{
    public SliderButton? _audioSlider;
    public SliderButton? _hapticSlider;
    public SliderButton? _musicSlider;
    public Button? _restoreButton;
    public Button? _languageButton;
    public Button? _privacyButton;
    public Image? _profileImage;
    public Text? _profileInitial;
    public Button? _previousPictureButton;
    public Button? _nextPictureButton;
    public InputField? _nameField;

    private int _pictureIndex;
    private string _nameBeforeEditing = "";
    private bool _bound;

    public int PictureIndex => _pictureIndex;

    /// <summary>Runs at every level start: settings from the save model (remote defaults until first opened), switch visibility.</summary>
    public void Initialize()
    {
        Bind();
        if (!NavigationServices.GetFirstSettingsPopupOpened())
        {
            NavigationServices.SetSoundEnabled(NavigationServices.RemoteSoundEnabled());
            NavigationServices.SetMusicEnabled(NavigationServices.RemoteMusicEnabled());
        }
        if (_restoreButton is not null) _restoreButton.GameObject.SetActive(false);
        _hapticSlider?.Initialize(NavigationServices.GetVibration());
        _audioSlider?.Initialize(NavigationServices.GetSoundEnabled());
        _musicSlider?.Initialize(NavigationServices.GetMusicEnabled());
        SetRowActive(_audioSlider, NavigationServices.SoundUIBarEnabled());
        SetRowActive(_musicSlider, NavigationServices.MusicUIBarEnabled());
    }

    private static void SetRowActive(SliderButton? slider, bool on)
    {
        if (slider is null) return;
        var row = slider.Transform.Parent?.GameObject;
        (row is not null && row.Name.EndsWith("Row", StringComparison.Ordinal) ? row : slider.GameObject).SetActive(on);
    }

    private void Bind()
    {
        if (_bound) return;
        _bound = true;
        _hapticSlider?.OnClick.AddListener(OnVibrationButtonClicked);
        _audioSlider?.OnClick.AddListener(ToggleVolume);
        _musicSlider?.OnClick.AddListener(ToggleMusic);
        _restoreButton?.OnClick.AddListener(RestorePurchase);
        _languageButton?.OnClick.AddListener(OnLocalizationButtonClicked);
        _privacyButton?.OnClick.AddListener(OnPrivacyClicked);
        _previousPictureButton?.OnClick.AddListener(() => ChangePictureShown(-1));
        _nextPictureButton?.OnClick.AddListener(() => ChangePictureShown(1));
        _nameField?.OnEndEdit.AddListener(_ => OnTextEditEnd());
    }

    public override bool OpenPopup(PopupParams parameters)
    {
        Bind();
        NavigationServices.SetFirstSettingsPopupOpened(true);
        NavigationServices.PlayPopupSlideOpen();
        int count = Math.Max(1, NavigationServices.ProfileImageCount());
        int saved = LeaderboardDataTavo.ProfilePicture;
        _pictureIndex = saved >= 0 && saved < count ? saved : 0;
        ShowPicture();
        var name = ProfileName.Clean(LeaderboardDataTavo.PlayerName);
        if (_nameField is not null)
        {
            _nameField.CharacterLimit = ProfileName.MaxLength;
            _nameField.SetTextWithoutNotify(name);
            _nameField.OnValidateInput = ProfileName.Filter;
        }
        _nameBeforeEditing = name;
        if (name.Length > 0) VorPushNotificationController.AddTag("user_name", name);
        if (_languageButton is not null) _languageButton.GameObject.SetActive(NavigationServices.LocalizationEnabled());
        return base.OpenPopup(parameters);
    }

    public override void ClosePopup()
    {
        NavigationServices.PlayPopupSlideClose();
        if (_nameField is not null) _nameField.OnValidateInput = null;
        base.ClosePopup();
    }

    public void ChangePictureShown(int direction)
    {
        int count = Math.Max(1, NavigationServices.ProfileImageCount());
        if (direction < 0 && _pictureIndex == 0) _pictureIndex = count - 1;
        else if (direction > 0 && _pictureIndex >= count - 1) _pictureIndex = 0;
        else _pictureIndex += direction;
        ShowPicture();
        SaveData();
    }

    private void ShowPicture()
    {
        if (Alive(_profileImage)) _profileImage!.Color = UiPalette.Avatars[_pictureIndex % UiPalette.Avatars.Length];
        if (Alive(_profileInitial))
        {
            var n = _nameField?.Text ?? LeaderboardDataTavo.PlayerName;
            _profileInitial!.Value = string.IsNullOrWhiteSpace(n) ? "?" : n.Trim()[..1].ToUpperInvariant();
        }
    }

    /// <summary>Saves the name (cleaned; an empty name is never saved) and the picture index; the new name goes to the push tag.</summary>
    public void SaveData()
    {
        var name = ProfileName.Clean(_nameField?.Text);
        if (_nameField is not null && _nameField.Text != name) _nameField.SetTextWithoutNotify(name);
        NavigationServices.SaveProfileInformation(name, _pictureIndex);
        if (name.Length > 0 && name != _nameBeforeEditing)
        {
            _nameBeforeEditing = name;
            VorPushNotificationController.AddTag("user_name", name);
        }
        ShowPicture();
    }

    public void OnTextEditEnd()
    {
        if (_nameField is not null && ProfileName.Clean(_nameField.Text).Length == 0)
            _nameField.SetTextWithoutNotify(_nameBeforeEditing);
        SaveData();
    }

    public void RestorePurchase()
    {
        if (NavigationServices.HasConnection()) VorGMPurchaseController.RestorePurchases();
        else Nav.Overlay?.Open(CommonContentTypes.NoInternetOverlay);
    }

    public void OnVibrationButtonClicked() => NavigationServices.SetVibration(!NavigationServices.GetVibration());

    public void ToggleVolume() => NavigationServices.SetSoundEnabled(!NavigationServices.GetSoundEnabled());

    public void ToggleMusic()
    {
        bool on = !NavigationServices.GetMusicEnabled();
        NavigationServices.SetMusicEnabled(on);
        NavigationServices.ToggleMusic(on);
    }

    public void OnPrivacyClicked() => Application.OpenUrl(NavigationServices.PolicyUrl());

    public void OnLocalizationButtonClicked() => Nav.Overlay?.Open(GameContentTypes.LanguagesOverlay);
}
