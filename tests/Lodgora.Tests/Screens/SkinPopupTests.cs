/*
 * Checks the skin popup in a hosted game: which skins are owned and worn, how they are bought with
 * cash, gems or watched videos, and what opening and closing does to the preview camera and the ad
 * banner. In the first class Open puts the popup on the navigation stack and waits until it stands
 * still; tests then tap tiles and buttons or call the popup's handlers directly. The second class
 * runs on AdsGame, because its skin is earned by playing rewarded videos to the end. Ownership is
 * read from the tiles and from PlayerData.SkinSaveData.
 */
using System.Numerics;
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Ads;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Town;

namespace Lodgora.Tests.Screens;

public sealed class SkinPopupTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Asks the navigation for the view by its type, whichever popup is active, so a test can still
    /// read it when another popup covers it.
    /// </summary>
    private static SkinCustomizationPopup Popup => (SkinCustomizationPopup)Nav.Popup!.GetPopupView(GameContentTypes.SkinCustomizationPopup)!;
    private static SkinItemElement Tile(SkinType skin) => Popup.Tiles.First(t => t.SkinType == skin);
    private static SkinRenderTextureCameraController Preview => Component.FindObjectOfType<SkinRenderTextureCameraController>(true)!;
    private static RenderCharacterRotator Rotator => Component.FindObjectOfType<RenderCharacterRotator>(true)!;

    /// <summary>The HUD's skin button's handler puts the popup on the stack; waits until it has opened.</summary>
    private SkinCustomizationPopup Open()
    {
        Nav.Popup!.Register(GameContentTypes.SkinCustomizationPopup);
        // Waits for the opening animation to end as well, so that later taps meet buttons that
        // have stopped moving.
        Assert.True(_game.Host.RunUntil(() => Nav.Popup.ActivePopupView is SkinCustomizationPopup { IsAnimating: false }, 3));
        return Popup;
    }

    /// <summary>
    /// The basic skin is owned without a save record, which is why SkinSaveData stays empty.
    /// EquipShown tells that the skin is owned and UnequipShown that it is the one being worn, so
    /// both are true here.
    /// </summary>
    [Fact]
    public void Basic_is_owned_and_worn_from_the_start_and_the_preview_renders_only_while_the_popup_is_open()
    {
        new TownRun(_game);
        Assert.False(Preview.IsRendering);
        var popup = Open();
        Assert.True(Preview.IsRendering);
        Assert.Equal(8, popup.Tiles.Count);
        Assert.Same(Tile(SkinType.Basic), popup.ShownTile);
        Assert.False(Tile(SkinType.Basic).LockShown);
        Assert.True(popup.EquipShown);
        Assert.True(popup.UnequipShown);
        Assert.True(Tile(SkinType.Basic).EquippedShown);
        Assert.Empty(PlayerData.SkinSaveData);
        // the main camera never sees the preview stage
        Assert.False(Camera.Main!.Sees(SkinScreensBuilder.PreviewLayer));
        _game.Host.Tap(GameObjectNamed(popup, "CloseButton"));
        Assert.True(_game.Host.RunUntil(() => !popup.IsShown, 2));
        Assert.False(Preview.IsRendering);
    }

    /// <summary>
    /// The preview must stop on each of these ways out, and the banner, held back while the skins
    /// are on screen, must be allowed again. When another popup covers the skins both happen as on
    /// a close, and both are undone when the skins come back.
    /// </summary>
    [Theory]
    [InlineData("close button")]
    [InlineData("back key")]
    [InlineData("closed at once")]
    [InlineData("another popup opened over it")]
    public void The_preview_camera_stops_however_the_popup_goes_away_and_renders_again_when_it_comes_back(string way)
    {
        new TownRun(_game);
        var popup = Open();
        Assert.True(Preview.IsRendering);
        switch (way)
        {
            case "close button":
                _game.Host.Tap(GameObjectNamed(popup, "CloseButton"));
                break;
            case "back key":
                _game.Host.PressKey(Key.Escape);
                break;
            case "closed at once":
                Nav.Popup!.CloseNow();
                break;
            case "another popup opened over it":
                Nav.Popup!.Open(GameContentTypes.SettingsPopup);
                Assert.True(_game.Host.RunUntil(() => Nav.Popup.ActivePopupView is SettingsPopup { IsAnimating: false }, 3));
                Assert.False(popup.IsShown);
                Assert.False(Preview.IsRendering, "the preview renders behind the popup opened over it");
                Assert.True(VorAd.Instance!.ShowBannerOnLoad, "the banner stays hidden while the skins are off the screen");
                Nav.Popup.Close();
                Assert.True(_game.Host.RunUntil(() => Nav.Popup.ActivePopupView is SkinCustomizationPopup { IsAnimating: false }, 3), "the skins did not come back");
                Assert.True(Preview.IsRendering);
                Assert.False(VorAd.Instance.ShowBannerOnLoad);
                popup.OnCloseButtonClicked();
                break;
        }
        // A covered popup is not shown either, so the navigation must also have no active popup
        // left before the skins count as closed.
        Assert.True(_game.Host.RunUntil(() => !popup.IsShown && Nav.Popup!.ActivePopupView is null, 2), "the popup did not go away");
        Assert.False(Preview.IsRendering);
        Assert.True(VorAd.Instance!.ShowBannerOnLoad);
        // A further second catches a camera that is switched on again late, for example by the end
        // of an animation.
        _game.RunSeconds(1);
        Assert.False(Preview.IsRendering);
    }

    /// <summary>
    /// Searches inactive buttons too, and throws if none has the name.
    /// </summary>
    private static GameObject GameObjectNamed(Component root, string name)
        => root.GetComponentsInChildren<Button>(true).First(b => b.GameObject.Name == name).GameObject;

    /// <summary>
    /// The price of 2000 is written as 2K and leaves 500 of 2500. The new record is appended after
    /// the one for Cat, which has one video watched and is not yet unlocked; the record's three
    /// values are the skin, whether it is unlocked and its watched videos.
    /// </summary>
    [Fact]
    public void A_cash_skin_is_bought_once_recorded_last_and_then_equipped()
    {
        new TownRun(_game);
        PlayerData.SetCurrencyAmount(2500);
        PlayerData.SkinSaveData.Add(new SkinSaveData(SkinType.Cat, false, 1));
        var popup = Open();
        _game.Host.Tap(Tile(SkinType.HotDog).Button!.GameObject);
        // a cash skin with no videos watched is not given away by its video count
        Assert.False(Tile(SkinType.HotDog).IsUnlocked);
        Assert.True(popup.LockedShown);
        Assert.Equal("2K", popup.PriceText);
        Assert.Equal("Sprites/coins_few.png", popup.PriceIcon!.Path);
        Assert.False(popup.EquipShown);

        _game.Host.Tap(popup.UnlockButton!.GameObject);
        Assert.Equal(500, PlayerData.CurrencyAmount);
        Assert.Equal(new SkinSaveData(SkinType.HotDog, true, 0), PlayerData.SkinSaveData[^1]);
        Assert.Single(PlayerData.SkinSaveData, r => r.SkinType == SkinType.HotDog);
        Assert.True(popup.EquipShown);
        Assert.False(popup.LockedShown);
        // Calls the handler directly, as the button is gone with the locked view, and the balance
        // must stay at 500.
        popup.OnBuyButtonClicked();
        Assert.Equal(500, PlayerData.CurrencyAmount);

        int selected = -1;
        SkinCustomizationPopup.SkinSelected += s => selected = (int)s;
        _game.Host.Tap(popup.EquipButton!);
        Assert.Equal((int)SkinType.HotDog, selected);
        Assert.Equal((int)SkinType.HotDog, PlayerData.SelectedSkinType);
        Assert.True(popup.UnequipShown);
        // Compares the whole list of worn tiles, so it also fails if the basic skin kept its mark.
        Assert.Equal(new[] { SkinType.HotDog }, popup.Tiles.Where(t => t.EquippedShown).Select(t => t.SkinType));
    }

    /// <summary>
    /// One gem short of the price of 20. The button is disabled, and the handler called past it
    /// must refuse as well, leaving gems and ownership as they were.
    /// </summary>
    [Fact]
    public void A_gem_skin_without_enough_gems_cannot_be_bought()
    {
        new TownRun(_game);
        PlayerData.GemAmount = 19;
        var popup = Open();
        _game.Host.Tap(Tile(SkinType.Hen).Button!.GameObject);
        Assert.Equal("20", popup.PriceText);
        Assert.Equal("Sprites/gem.png", popup.PriceIcon!.Path);
        Assert.False(popup.UnlockButton!.Interactable);
        popup.OnBuyButtonClicked();
        Assert.Equal(19, PlayerData.GemAmount);
        Assert.False(Tile(SkinType.Hen).IsUnlocked);
    }

    /// <summary>
    /// The pointer goes to 20, 40 and 60 to the right of the press point and rests 0.45 s at each.
    /// The three moves together make minus 90 degrees about the vertical axis, 30 degrees a move.
    /// </summary>
    [Fact]
    public void Three_drags_right_of_the_press_turn_the_preview_a_quarter_and_a_tap_on_a_tile_turns_it_back()
    {
        new TownRun(_game);
        var popup = Open();
        var start = Rotator.Transform.Rotation;
        var picture = popup.GetComponentInChildren<RenderCharacterRotationController>()!.Rect();
        var centre = picture.GetScreenRect().Center;
        _game.Host.PointerDown(centre);
        _game.Step();
        for (int i = 1; i <= 3; i++)
        {
            _game.Host.PointerMove(centre + new Vector2(20 * i, 0));
            _game.Step();
            _game.RunSeconds(0.45);
        }
        _game.Host.PointerUp(centre + new Vector2(60, 0));
        _game.Step();
        // The turn relative to the starting pose, so the result does not depend on how the
        // character stood at first.
        var turned = Quaternion.Inverse(start) * Rotator.Transform.Rotation;
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
        // A quaternion and its negative are the same rotation, hence the absolute value. The dot
        // product is the cosine of half the angle between the two, so 0.999 allows about 5 degrees
        // of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(turned, expected)) > 0.999f, $"turned by {turned}");

        _game.Host.Tap(Tile(SkinType.Cat).Button!.GameObject);
        _game.RunSeconds(0.5);
        Assert.True(MathF.Abs(Quaternion.Dot(start, Rotator.Transform.Rotation)) > 0.999f);
        // Cat is not owned here, so tapping a tile previews a locked skin too.
        Assert.Equal(SkinType.Cat, Component.FindObjectOfType<SkinPreviewDresser>(true)!.Shown);
    }

    /// <summary>
    /// CloseNow skips the usual closing, yet the status event must still come, and just once: a
    /// second false in the list would mean the popup had been shut down twice.
    /// </summary>
    [Fact]
    public void Closed_at_once_by_the_navigation_the_popup_still_shows_the_banner_again_and_stops_the_preview_once()
    {
        new TownRun(_game);
        var states = new List<bool>();
        SkinCustomizationPopup.SkinCustomizationPopupStatusChanged += states.Add;
        Open();
        Nav.Popup!.CloseNow();
        _game.Step();
        Assert.Equal(new[] { true, false }, states);
        Assert.False(Preview.IsRendering);
        Assert.True(VorAd.Instance!.ShowBannerOnLoad);
        InternetConnectionControllerFlip();
        Assert.True(VorAd.Instance.ShowBannerOnLoad, "a connectivity change after the close hid the banner again");
    }

    /// <summary>
    /// Takes the connection away and gives it back, staying 1.5 s in each state so that the game
    /// has time to notice the change.
    /// </summary>
    private void InternetConnectionControllerFlip()
    {
        _game.Network.Reachability = NetworkReachability.NotReachable;
        _game.RunSeconds(1.5);
        _game.Network.Reachability = NetworkReachability.ViaLocalAreaNetwork;
        _game.RunSeconds(1.5);
    }

    [Fact]
    public void With_no_ads_bought_the_popup_leaves_the_banner_alone()
    {
        new TownRun(_game);
        PlayerData.NoAdsPurchased = true;
        // Set to false by hand because closing the popup normally sets it to true; if it is still
        // false at the end, the popup did not touch it.
        VorAd.Instance!.ToggleBannerVisibility(false);
        var popup = Open();
        popup.OnCloseButtonClicked();
        _game.RunSeconds(0.5);
        Assert.False(VorAd.Instance.ShowBannerOnLoad);
    }
}

public sealed class SkinPopupAdTests : IDisposable
{
    private readonly AdsGame _ads = new();

    public void Dispose() => _ads.Dispose();

    [Fact]
    public void A_skin_of_three_videos_counts_each_watched_one_and_is_owned_after_the_third()
    {
        var run = _ads.Start();
        // The start's crossfade has to clear before the popup is opened and tapped.
        Assert.True(_ads.Host.RunUntil(() => !run.Scene.Crossfade.IsCovering, 5));
        Nav.Popup!.Register(GameContentTypes.SkinCustomizationPopup);
        Assert.True(_ads.Host.RunUntil(() => Nav.Popup.ActivePopupView is SkinCustomizationPopup { IsAnimating: false }, 3));
        var popup = (SkinCustomizationPopup)Nav.Popup.ActivePopupView!;
        var cat = popup.Tiles.First(t => t.SkinType == SkinType.Cat);
        Assert.True(cat.AdMarkShown);
        _ads.Host.Tap(cat.Button!.GameObject);
        Assert.True(popup.RewardedShown);
        Assert.Equal("0 / 3", popup.ProgressText);
        for (int watched = 1; watched <= 3; watched++)
        {
            // A watched video is used up, so each round waits until the next one is ready to play.
            _ads.RunUntilRewardedReady();
            _ads.Host.Tap(popup.AdGate!.GameObject);
            Assert.True(_ads.Host.RunUntil(() => cat.WatchedRewardedCount == watched, 45), "video " + watched + " not counted");
            // After the third video the counter gives way to the equip button, so its text is
            // checked for the first two.
            if (watched < 3) Assert.Equal(watched + " / 3", popup.ProgressText);
        }
        Assert.True(popup.EquipShown);
        Assert.False(popup.RewardedShown);
        Assert.False(cat.LockShown);
        Assert.Equal(new SkinSaveData(SkinType.Cat, true, 3), PlayerData.SkinSaveData.Single(r => r.SkinType == SkinType.Cat));
    }
}
