/*
 * Builds the scene objects for ads and the rewards around them: consent and app keys, the banner
 * strip, the interstitial fade, the reward chest and the money bags with their popups. AddAds
 * drives it all, hanging the components under the managers object and the offer countdown on the
 * HUD's button. The Build methods return finished objects, and their callers store these straight
 * in the components' fields, so a part that is renamed or moved must stay wired there. Parts that
 * wait for their moment, such as the bags, their popup canvases and the chest's reward canvas, are
 * switched off once they are built.
 */
using System.Collections.Immutable;
using System.Numerics;
using Lodgora.Engine;
using Lodgora.PhoneServices;

namespace Lodgora.Game;

public static partial class MainSceneBuilder
{
    /// <summary>The app key of the game at the ads network (the simulated network takes any non-empty key).</summary>
    public const string AdsAppKey = "lodgora-android";

    /// <summary>The countries where the player is asked for consent before ads load.</summary>
    public static readonly ImmutableArray<string> ConsentCountries =
    [
        "AT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU", "IE", "IT", "LV", "LT", "LU",
        "MT", "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE", "IS", "LI", "NO", "GB", "CH",
    ];

    /// <summary>
    /// The ads: the wrapper and its controller on one object, the template screens' controller and the pause on
    /// full-screen ads.
    /// </summary>
    private static void AddAds(GameObject managers, InGamePanel hud)
    {
        AdUiController.Initialize();
        var ads = Child(managers, "Ads");
        var vorAd = ads.AddComponent<VorAd>();
        var keys = new PlatformSettings();
        // Android gets a key for each of the two environments, the test one ending in "-test"
        // ("lodgora-android-test"); iOS gets an entry for production only.
        keys.Android[AdEnvironment.Production] = new AdUnit { GameId = AdsAppKey };
        keys.Android[AdEnvironment.Test] = new AdUnit { GameId = AdsAppKey + "-test" };
        keys.IOS[AdEnvironment.Production] = new AdUnit { GameId = AdsAppKey };
        // The settings are filed under the identifier the running application reports at this
        // moment, not under a fixed name.
        vorAd._adUnitKeys[Application.Identifier] = keys;
        vorAd._bannerAdPosition = BannerPosition.Bottom;
        // ToArray gives the settings an array of their own, so a change to it cannot reach the
        // shared country list. CCPA below differs on both points: it names no locations and has
        // automatic consent on.
        vorAd.GDPR = new ConsentSettings { Locations = ConsentCountries.ToArray(), AutoConsent = false };
        vorAd.CCPA = new ConsentSettings { AutoConsent = true };
        ads.AddComponent<VorAdController>();
        ads.AddComponent<AdUiController>();
        Child(managers, "GamePauseOnAds").AddComponent<GamePauseOnAdsController>();
        Child(managers, "NoInternet").AddComponent<NoInternetController>();
        Child(managers, "Purchases").AddComponent<PurchaseManager>();
        Child(managers, "SpecialOffer").AddComponent<SpecialOfferTimeController>();
        // A HUD without the offer button gets no countdown; the time controller above is added
        // either way.
        if (hud.SpecialOfferButton is { } offerButton)
        {
            var countdown = offerButton.AddComponent<SpecialOfferPopupButtonCountdownUI>();
            var pill = UiKit.Panel(offerButton.Transform, "Countdown", new Vector2(96, 26), new Color(0, 0, 0, 0.55f), 13f, new Vector2(0, 40));
            // The pill lies over the button, so it must not catch touches meant for the button
            // itself.
            pill.RaycastTarget = false;
            countdown._countdownText = UiKit.PlainLabel(pill.Transform, "Time", "", 18f, Color.White, new Vector2(92, 24));
        }

        // The number 95 compares with 90 for the zone-change cover, 30 for the money bag popups
        // and 9 for the banner strip; weigh a new canvas against these.
        var fadeCanvas = UiKit.ScreenCanvas("InterstitialFade Canvas", 95);
        var fade = UiKit.Full(fadeCanvas.Transform, "Fade").GameObject.AddComponent<Image>();
        // The image spans the whole screen and would otherwise catch the touches meant for
        // whatever lies beneath it.
        fade.RaycastTarget = false;
        var interstitials = Child(managers, "Interstitials").AddComponent<InterstitialController>();
        interstitials._fadeBackground = fade;
        interstitials._bannerBg = BuildBannerBackground();

        var chestManager = Child(managers, "InterstitialChest").AddComponent<InterstitialChestManager>();
        chestManager._interstitialChest = BuildChest(chestManager.GameObject);
        // The follow target is a child of the chest and so moves with it, while the camera below
        // hangs on the manager and does not inherit the chest's movement.
        var follow = Child(chestManager._interstitialChest.GameObject, "ChestCamFollowTarget");
        chestManager._interstitialChestVCamFollowTarget = follow.Transform;
        var chestCam = Child(chestManager.GameObject, "ChestCam").AddComponent<VirtualCamera>();
        chestCam.Priority = 100;
        // The camera starts disabled, so its priority of 100 has no effect on the view until it is
        // enabled.
        chestCam.Enabled = false;
        chestManager._chestCam = chestCam;

        var bags = Child(managers, "MoneyBags").AddComponent<MoneyBagController>();
        // Each map lies at its own x origin and z is not shifted: the spot (20, -48) becomes x =
        // 180 on the summer map and x = -140 on the winter map.
        foreach (var (map, originX) in new[] { (Map.Normal, 0f), (Map.Summer, 160f), (Map.Winter, -160f) })
        {
            var record = new MoneyBagPosition { Map = map };
            var spots = map == Map.Normal ? NormalBagSpots : OtherBagSpots;
            // Three spots on each of three maps make nine bags, each with its own popup canvas.
            foreach (var (x, z) in spots) record.Positions.Add(BuildMoneyBag(bags.GameObject, new Vector3(originX + x, 0, z)));
            bags._moneyBagPositionList.Add(record);
        }
    }

    /// <summary>
    /// Spots are x and z offsets from the map's origin; the height is 0 for all of them.
    /// </summary>
    private static readonly ImmutableArray<(float X, float Z)> NormalBagSpots = [(-20, -47), (29, -2), (-29, 18)];
    /// <summary>
    /// Shared by the summer and winter maps: the normal spots with x mirrored, the first also one
    /// unit lower in z.
    /// </summary>
    private static readonly ImmutableArray<(float X, float Z)> OtherBagSpots = [(20, -48), (-29, -2), (29, 18)];

    /// <summary>The strip behind the banner at the bottom of the screen.</summary>
    private static GameObject BuildBannerBackground()
    {
        var canvas = UiKit.ScreenCanvas("BannerBackground Canvas", 9);
        // hung from the bottom edge of the screen by its own bottom edge; it places itself over the safe area's edge
        var strip = UiKit.Rect(canvas.Transform, "BannerBackground", new Vector2(UiKit.ReferenceSize.X, AdsNetworkSimulation.BannerHeight),
            Vector2.Zero, new Vector2(0.5f, 0f));
        strip.Pivot = new Vector2(0.5f, 0f);
        // The strip is only a backdrop, so its image does not take touches either.
        var image = strip.GameObject.AddComponent<Image>();
        image.Color = new Color(0.12f, 0.13f, 0.16f);
        image.RaycastTarget = false;
        strip.GameObject.AddComponent<BannerBackgroundElement>();
        return strip.GameObject;
    }

    private static InterstitialChest BuildChest(GameObject parent)
    {
        var go = Child(parent, "Chest");
        var model = go.AddComponent<ModelRenderer>();
        // The body is 0.6 high and centred at 0.3, so it stands on the chest's own zero height.
        model.AddPart(PrimitiveShape.Box, new Vector3(0, 0.3f, 0), new Vector3(1.2f, 0.6f, 0.8f), Color.Hex("#A0642D"));
        // The plate reaches from z = 0.39 to 0.43 and the body's front is at 0.4, so it stands out
        // by 0.03 instead of sharing the same plane.
        model.AddPart(PrimitiveShape.Box, new Vector3(0, 0.3f, 0.41f), new Vector3(0.2f, 0.25f, 0.04f), Color.Hex("#F2C94C"));
        var lid = Child(go, "Lid");
        // The lid's origin is the hinge: the body's top (0.6) at its rear edge (-0.4). The lid's
        // box is pushed 0.4 forward again to cover the body, so turning this transform swings the
        // lid about the rear edge; moving one offset without the other breaks that.
        lid.Transform.LocalPosition = new Vector3(0, 0.6f, -0.4f);
        lid.AddComponent<ModelRenderer>().AddPart(PrimitiveShape.Box, new Vector3(0, 0.1f, 0.4f), new Vector3(1.25f, 0.2f, 0.85f), Color.Hex("#8A5424"));
        var chest = go.AddComponent<InterstitialChest>();
        chest._topTransform = lid.Transform;

        // the money burst out of the open chest
        var burst = Child(go, "MoneyExplosion");
        burst.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        var particles = burst.AddComponent<ParticleEffect>();
        // Neither starting by itself nor looping, the burst waits to be played and then runs once:
        // 90 a second for 0.4 seconds is about 36 particles.
        particles.PlayOnAwake = false;
        particles.Loop = false;
        particles.Duration = 0.4f;
        particles.EmissionRate = 90f;
        particles.StartLifetime = 1.2f;
        particles.StartSpeed = 5f;
        particles.StartSize = 0.25f;
        particles.Gravity = 1f;
        particles.StartColor = UiPalette.Green;
        chest._moneyExplosionParticle = particles;

        // the floating reward panel above it: a coin and a plus that pop in facing the camera
        var canvas = UiKit.WorldCanvas("RewardCanvas", new Vector2(200, 100), 100f, go.Transform);
        canvas.Transform.LocalPosition = new Vector3(0, 1.8f, 0);
        var text = UiKit.Rect(canvas.Transform, "RewardText", new Vector2(200, 100));
        UiKit.PlainLabel(text, "Plus", "+", 64f, UiPalette.Label, new Vector2(60, 90), new Vector2(-40, 0)).Outlined(UiPalette.Outline, 4f);
        // A corner radius of half the size makes a circle: 40 for the coin's 80 and 32 for the
        // face's 64, which leaves an edge 8 wide.
        var coin = UiKit.Panel(text, "Coin", new Vector2(80, 80), UiPalette.CoinEdge, 40f, new Vector2(30, 0));
        coin.RaycastTarget = false;
        var face = UiKit.Panel(coin.Transform, "Face", new Vector2(64, 64), UiPalette.Coin, 32f);
        face.RaycastTarget = false;
        UiKit.PlainLabel(face.Transform, "Glyph", "$", 44f, UiPalette.CoinEdge, new Vector2(60, 60));
        // Only the reward canvas is hidden here; the chest itself is returned active. The chest
        // keeps both the canvas and the text group inside it.
        canvas.GameObject.SetActive(false);
        chest._canvas = canvas.GameObject;
        chest._textTransform = text;
        return chest;
    }

    /// <summary>One bag: a green sack with a gold "$" and an open lid, a trigger around it and its collect popup.</summary>
    private static GameObject BuildMoneyBag(GameObject parent, Vector3 position)
    {
        var go = Child(parent, "MoneyBag");
        // This is the world position, so the spots hold wherever the parent object stands.
        go.Transform.Position = position;
        var model = go.AddComponent<ModelRenderer>();
        model.AddPart(PrimitiveShape.Box, new Vector3(0, 0.35f, 0), new Vector3(1.0f, 0.7f, 0.7f), Color.Hex("#2E8B57"));
        // The quarter turn about x lays the cylinder's axis along z, so its round face looks out
        // of the front of the bag.
        model.AddPart(PrimitiveShape.Cylinder, new Vector3(0, 0.45f, 0.36f), new Vector3(0.35f, 0.04f, 0.35f), Color.Hex("#F2C94C"), new Vector3(90, 0, 0));
        var lid = Child(go, "Lid");
        // Hinged like the chest's lid: the origin is at the top rear edge (0.7, -0.35) and the box
        // is set 0.35 forward from it.
        lid.Transform.LocalPosition = new Vector3(0, 0.7f, -0.35f);
        lid.AddComponent<ModelRenderer>().AddPart(PrimitiveShape.Box, new Vector3(0, 0.05f, 0.35f), new Vector3(1.05f, 0.1f, 0.72f), Color.Hex("#24704A"));
        var trigger = go.AddComponent<SphereCollider>();
        // The radius reaches well past the bag, whose half width is 0.5, so the overlap begins
        // before anything touches the bag; as a trigger it does not block movement.
        trigger.Radius = 1.6f;
        trigger.IsTrigger = true;

        var popup = BuildCollectPopup();
        var bag = go.AddComponent<MoneyBagBehaviour>();
        bag._caseLid = lid.Transform;
        bag._canvas = popup.Canvas;
        bag._collectWithAdPopup = popup.Popup;
        // The popup's canvas is not created under the bag, so hiding the bag would not hide it;
        // each is switched off separately.
        popup.Canvas.SetActive(false);
        go.SetActive(false);
        return go;
    }

    /// <summary>The collect popup: the amount, the watch-a-video (or tickets) button and "no thanks".</summary>
    private static (GameObject Canvas, CollectWithAdPopup Popup) BuildCollectPopup()
    {
        var canvas = UiKit.ScreenCanvas("MoneyBag Canvas", 30);
        // the popup grows to twice its size when it opens, so its card is drawn at half scale inside it
        var holder = UiKit.Rect(canvas.Transform, "CollectPopup", new Vector2(300, 250), new Vector2(0, -120));
        var card = UiKit.Panel(holder, "Card", new Vector2(300, 250), UiPalette.Card, 28f);
        // The card's children inherit this scale, so their sizes are those seen when the popup is
        // fully open: 0.5 × 2 = 1.
        card.Transform.LocalScale = new Vector3(0.5f);
        var shine = UiKit.Panel(card.Transform, "Shine", new Vector2(150, 150), new Color(1f, 0.86f, 0.35f, 0.35f), 20f, new Vector2(0, 55));
        shine.RaycastTarget = false;
        UiKit.PlainLabel(card.Transform, "Coin", "$", 56f, UiPalette.Green, new Vector2(80, 70), new Vector2(-60, 55));
        var amount = UiKit.PlainLabel(card.Transform, "Amount", "350", 48f, UiPalette.Ink, new Vector2(160, 70), new Vector2(40, 55));
        var button = GameWidgets.Button(card.Transform, "CollectButton", "", new Vector2(230, 76), UiPalette.Green, new Vector2(0, -30));
        // The two groups share the same place on the button and both are left active here; the
        // popup receives both, along with the ticket text, to choose between them.
        var adsGroup = UiKit.Rect(button.Transform, "AdsGroup", new Vector2(220, 70));
        UiKit.PlainLabel(adsGroup, "Label", "▶  Watch", 32f, Color.White, new Vector2(220, 60));
        var ticketGroup = UiKit.Rect(button.Transform, "TicketGroup", new Vector2(220, 70));
        var tickets = UiKit.PlainLabel(ticketGroup, "Tickets", "10", 32f, Color.White, new Vector2(220, 60));
        // The fill is fully transparent, so only the label shows, on a button of 200 by 40.
        var noThanks = UiKit.Button<Button>(card.Transform, "NoThanksButton", new Vector2(200, 40), new Color(0, 0, 0, 0), 0f, new Vector2(0, -100));
        UiKit.Label(noThanks.Transform, "Label", "Common/No", 26f, UiPalette.Ink, new Vector2(200, 40));
        // The gate sits on the card and the popup on the holder around it, the object that grows;
        // the popup reaches the button through the gate.
        var gate = card.GameObject.AddComponent<RewardedButtonBehaviour>();
        gate.RewardedButton = button;
        gate.Reason = "MoneyBag";
        gate.IsReusable = true;
        var popup = holder.GameObject.AddComponent<CollectWithAdPopup>();
        popup._rewardedButton = gate;
        popup._moneyAmountText = amount;
        popup._noThanksButton = noThanks.GameObject;
        popup._bgShine = shine.Rect();
        popup._adsGroup = adsGroup.GameObject;
        popup._ticketGroup = ticketGroup.GameObject;
        popup._reqTicketText = tickets;
        noThanks.OnClick.AddListener(popup.RejectMoneyBag);
        // Hidden at first, with its listener already attached; the popup holds the object and can
        // show it later.
        noThanks.GameObject.SetActive(false);
        // The canvas is returned next to the popup because the popup sits on a child of it, and
        // the caller has to switch off the whole canvas.
        return (canvas.GameObject, popup);
    }
}
