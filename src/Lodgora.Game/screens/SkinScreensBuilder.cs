/*
 * Creates the popup's whole object tree in code, along with a separate stage where a preview
 * character is filmed. Build makes one render texture and hands it to both the stage camera and
 * the popup's picture, which is the only link between the two trees. It then lays out the tiles
 * from the Tiles table, wires each button to a handler of the popup view, and passes the parts
 * over with SetParts. Tile colours come from SkinPreviewDresser.Looks, so a tile and the previewed
 * character match.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Builds the skin popup ("SkinCustomizationPopup") and its preview stage: the character, its camera and the picture.</summary>
public static class SkinScreensBuilder
{
    /// <summary>The object layer of the preview stage: only the preview camera sees it.</summary>
    public const int PreviewLayer = 8;
    /// <summary>
    /// The distance keeps the stage apart from the town, on top of the layer separation; the
    /// preview camera's far plane is only 20 units away.
    /// </summary>
    public static readonly Vector3 StagePosition = new(0, -300f, 0);
    public static readonly Vector2 PictureSize = new(220, 330);
    /// <summary>
    /// Tiles sit on a grid of 120 units, so this size leaves a gap of 8 between neighbours.
    /// </summary>
    public static readonly Vector2 TileSize = new(112, 112);
    /// <summary>The share of the town's light the preview is rendered with.</summary>
    public const float PreviewExposure = 1.25f;

    /// <summary>
    /// The tiles: skin, how it is unlocked, its price and the videos it needs. A skin shown while not owned becomes
    /// owned once its watched videos reach the count, whatever its unlock type, so a skin sold for cash, gems or in the
    /// shop (whose count of watched videos stays 0) needs a count above 0.
    /// </summary>
    public static readonly System.Collections.Immutable.ImmutableArray<(SkinType Skin, UnlockType Unlock, int Price, int Ads)> Tiles =
    [
        (SkinType.Basic, UnlockType.None, 0, 0),
        (SkinType.Astronaut, UnlockType.Purchase, 0, 1),
        (SkinType.Cat, UnlockType.Rewarded, 0, 3),
        (SkinType.Hen, UnlockType.Gem, 20, 1),
        (SkinType.HotDog, UnlockType.Money, 2000, 1),
        (SkinType.Jessie, UnlockType.Rewarded, 0, 2),
        (SkinType.Rugby, UnlockType.Gem, 40, 1),
        (SkinType.Unicorn, UnlockType.Money, 8000, 1),
    ];

    /// <summary>
    /// Each call creates a further stage and popup and adds a definition to the given manager. The
    /// returned view is hidden and fully wired.
    /// </summary>
    public static SkinCustomizationPopup Build(PopupManager popups)
    {
        // Twice the picture's size on each axis, 440 by 660 pixels, which keeps the proportions of
        // PictureSize so the character is not stretched.
        var picture = new RenderTexture((int)PictureSize.X * 2, (int)PictureSize.Y * 2);
        BuildStage(picture);

        var rt = UiKit.Full(popups.Transform, GameContentTypes.SkinCustomizationPopup);
        // The popup is hidden while it is being assembled, before its view has received any parts.
        rt.GameObject.SetActive(false);
        var view = rt.GameObject.AddComponent<SkinCustomizationPopup>();
        popups.AddDefinition(GameContentTypes.SkinCustomizationPopup, view);
        var card = UiKit.Panel(rt, "Card", new Vector2(510, 800), UiPalette.Card, 32f);
        var c = card.Transform;
        var header = UiKit.Panel(c, "Header", new Vector2(510, 92), UiPalette.Blue, 32f, new Vector2(0, -46), new Vector2(0.5f, 1f));
        UiKit.Label(header.Transform, "Title", "Other/Skins", 38f, UiPalette.Label, new Vector2(340, 76)).Outlined(UiPalette.Outline);
        var close = GameWidgets.RoundButton(c, "CloseButton", "X", 60f, UiPalette.Red, new Vector2(-26, -26), new Vector2(1f, 1f));
        close.OnClick.AddListener(view.OnCloseButtonClicked);
        // the popup's close button: hidden while the popup scales in or out, and the back key closes the popup as it would
        view.CloseButton.Button = close.GameObject;

        // the preview picture, turned by dragging
        var stageBack = UiKit.Panel(c, "PreviewBack", PictureSize + new Vector2(12, 12), Color.Hex("#DCEBFF"), 24f, new Vector2(-128, 66));
        var raw = UiKit.Create(stageBack.Transform, "Preview");
        var rawRect = raw.Rect();
        rawRect.SizeDelta = PictureSize;
        var rawImage = raw.AddComponent<RawImage>();
        rawImage.Texture = picture;
        raw.AddComponent<RenderCharacterRotationController>();

        // the tiles
        var content = UiKit.Rect(c, "Content", new Vector2(240, 4 * 120), new Vector2(122, 66));
        var tiles = new SkinItemElement[Tiles.Length];
        // The array keeps the order of the Tiles table, and the popup falls back to its first
        // entry when no tile matches the saved skin.
        for (int i = 0; i < Tiles.Length; i++) tiles[i] = BuildTile(content, i);

        // the action area
        var area = UiKit.Rect(c, "ActionArea", new Vector2(480, 180), new Vector2(0, -270));
        // This panel, the video panel, the shop button and the equip button all occupy the same
        // area; the popup's SetBuyButton decides which is visible.
        var locked = UiKit.Rect(area, "LockedUI", new Vector2(480, 180));
        var unlock = GameWidgets.Button(locked, "UnlockButton", "", new Vector2(300, 88), UiPalette.Green);
        UiKit.Label(unlock.Transform, "Label", "Other/Unlock", 28f, UiPalette.Label, new Vector2(130, 44), new Vector2(-70, 0)).Outlined(UiPalette.Outline);
        // Price and icon start without content because ShowPrice fills them for the tapped tile.
        var price = UiKit.PlainLabel(unlock.Transform, "Price", "", 30f, UiPalette.Label, new Vector2(100, 44), new Vector2(52, 0)).Outlined(UiPalette.Outline);
        var priceIcon = UiKit.Image(unlock.Transform, "PriceIcon", new Vector2(40, 40), new Vector2(120, 0), Color.White);
        priceIcon.RaycastTarget = false;
        unlock.OnClick.AddListener(view.OnBuyButtonClicked);

        var rewarded = UiKit.Rect(area, "RewardedLockedUI", new Vector2(480, 180));
        // The text is a placeholder: SetBuyButton writes the tile's own counts before it shows
        // this panel.
        var progress = UiKit.PlainLabel(rewarded, "Progress", "0 / 3", 32f, UiPalette.Ink, new Vector2(200, 44), new Vector2(0, 62));
        var watch = GameWidgets.Button(rewarded, "WatchButton", "", new Vector2(300, 88), UiPalette.Blue, new Vector2(0, -10));
        UiKit.PlainLabel(watch.Transform, "Icon", "▶", 30f, UiPalette.Label, new Vector2(40, 40), new Vector2(-100, 0)).Outlined(UiPalette.Outline);
        UiKit.Label(watch.Transform, "Label", "Other/Watch", 28f, UiPalette.Label, new Vector2(160, 44), new Vector2(10, 0)).Outlined(UiPalette.Outline);
        var ticketMark = UiKit.Panel(watch.Transform, "TicketRewarded", new Vector2(60, 36), UiPalette.Header, 18f, new Vector2(130, 34));
        UiKit.PlainLabel(ticketMark.Transform, "Amount", "▣", 24f, UiPalette.Label, new Vector2(56, 34)).Outlined(UiPalette.Outline);
        var gate = watch.GameObject.AddComponent<RewardedButtonBehaviour>();
        gate.RewardedButton = watch;
        gate.Reason = "Skin";
        // One watch button serves the video skins together, and a skin may need several videos, so
        // the gate has to work more than once.
        gate.IsReusable = true;
        // The click goes to the popup, which then starts the gate itself so that it can follow the
        // connection and the result.
        watch.OnClick.AddListener(view.OnRewardedBuyButtonClicked);

        var purchase = GameWidgets.Button(area, "PurchaseLockedUI", "Other/Shop", new Vector2(300, 88), UiPalette.Purple);
        purchase.OnClick.AddListener(view.OnPurchaseButtonClicked);

        // "Equip" on an owned skin; on the worn one "Equipped" lies over it and does nothing
        var equip = GameWidgets.Button(area, "EquipButton", "Other/Equip", new Vector2(300, 88), UiPalette.Green, default, 32f);
        equip.OnClick.AddListener(view.OnEquipButtonClicked);
        // Created after the equip button so that it lies on top; SetBuyButton leaves both active
        // for the worn skin.
        var equipped = GameWidgets.Button(area, "EquippedButton", "Other/Equipped", new Vector2(300, 88), UiPalette.Gray, default, 32f);
        var equipText = equip;
        var unequipText = equipped;

        // Six of these arguments are plain GameObjects and two are sprites, so a swapped pair
        // still compiles but shows the wrong panel or icon. Keep the order of SetParts.
        view.SetParts(tiles, content, locked.GameObject, unlock, price, priceIcon, Sprite.Load("Sprites/coins_few.png"), Sprite.Load("Sprites/gem.png"),
            rewarded.GameObject, progress, gate, ticketMark.GameObject, purchase.GameObject, equipText.GameObject, unequipText.GameObject);
        return view;
    }

    /// <summary>
    /// Builds one tile from its table row and leaves all its marks in place; Initialize decides
    /// which are visible when the popup opens.
    /// </summary>
    private static SkinItemElement BuildTile(RectTransform content, int index)
    {
        var (skin, unlock, price, ads) = Tiles[index];
        // The skin's number is the index into Looks, so a new skin needs an entry there at the
        // same position, or this line throws.
        var look = SkinPreviewDresser.Looks[(int)skin];
        // Fills row by row from the top left: index 0 lands at (-60, 180), index 3 at (60, 60) and
        // index 7 at (60, -180).
        var pos = new Vector2(-60 + (index % 2) * 120, 180 - (index / 2) * 120);
        var holder = UiKit.Rect(content, "Skin" + skin, TileSize, pos);
        // Made before the button and 10 units larger, so it shows as a rim of 5 around the tile.
        var selected = UiKit.Panel(holder, "Selected", TileSize + new Vector2(10, 10), UiPalette.Blue, 24f);
        // The tile's decorations do not take part in hit testing, so a tap on any of them still
        // reaches the button.
        selected.RaycastTarget = false;
        var button = UiKit.Button<VorButton>(holder, "Tile", TileSize, UiPalette.Row, 20f);
        var body = UiKit.Panel(button.Transform, "Body", new Vector2(44, 56), look.Body, 20f, new Vector2(0, 0));
        body.RaycastTarget = false;
        var head = UiKit.Panel(button.Transform, "Head", new Vector2(34, 34), Color.Hex("#F1C7A5"), 17f, new Vector2(0, 36));
        head.RaycastTarget = false;
        if (look.HeadPiece.Length > 0)
        {
            // Only the first part of the head piece gives its colour, made opaque: the astronaut's
            // helmet is translucent on the character but solid here. The basic skin has no head
            // piece and skips this.
            var piece = UiKit.Panel(button.Transform, "HeadPiece", new Vector2(30, 14), look.HeadPiece[0].Color with { A = 1f }, 7f, new Vector2(0, 52));
            piece.RaycastTarget = false;
        }
        var name = UiKit.Label(button.Transform, "Name", "Skins/" + skin, 18f, UiPalette.Ink, new Vector2(104, 22), new Vector2(0, -44));
        name.RaycastTarget = false;
        // The lock, the equipped tick and the video mark belong to the holder rather than the
        // button, and sit at different spots so that they can show together.
        var lockMark = UiKit.Panel(holder, "Lock", new Vector2(34, 34), UiPalette.Ink, 10f, new Vector2(38, 38));
        lockMark.RaycastTarget = false;
        UiKit.Panel(lockMark.Transform, "Shackle", new Vector2(18, 14), UiPalette.Gray, 7f, new Vector2(0, 12)).RaycastTarget = false;
        UiKit.Panel(lockMark.Transform, "Hole", new Vector2(6, 10), UiPalette.Coin, 3f, new Vector2(0, -4)).RaycastTarget = false;
        var equipped = UiKit.Panel(holder, "Equipped", new Vector2(34, 34), UiPalette.Green, 17f, new Vector2(-38, 38));
        equipped.RaycastTarget = false;
        UiKit.PlainLabel(equipped.Transform, "Tick", "✓", 24f, UiPalette.Label, new Vector2(32, 32)).RaycastTarget = false;
        var adMark = UiKit.Panel(holder, "AdUnlockable", new Vector2(40, 26), UiPalette.Blue, 13f, new Vector2(-36, -12));
        adMark.RaycastTarget = false;
        UiKit.PlainLabel(adMark.Transform, "Glyph", "▶", 18f, UiPalette.Label, new Vector2(38, 24)).RaycastTarget = false;
        var element = holder.GameObject.AddComponent<SkinItemElement>();
        // Also attaches the tile's click handler to the button, so it should be called once per
        // tile.
        element.SetParts(skin, unlock, price, ads, button, lockMark.GameObject, selected.GameObject, equipped.GameObject, adMark.GameObject);
        return element;
    }

    /// <summary>The preview stage far below the town, on its own layer: the character, the camera and its picture.</summary>
    private static void BuildStage(RenderTexture picture)
    {
        // Clears bit 8 (value 256) from the main camera's mask and keeps the others. It applies
        // only to a main camera that exists at this moment.
        if (Camera.Main is { } main) main.CullingMask &= ~(1 << PreviewLayer);
        var stage = new GameObject("SkinPreviewStage") { Layer = PreviewLayer };
        stage.Transform.Position = StagePosition;
        var character = new GameObject("PreviewCharacter") { Layer = PreviewLayer };
        // Keeps the local values, so the character stands at the stage's own position instead of
        // the world origin.
        character.Transform.SetParent(stage.Transform, false);
        // facing the camera, which stands on the sunny side
        character.Transform.LocalEulerAngles = new Vector3(0, 180f, 0);
        var model = character.AddComponent<ModelRenderer>();
        model.CastShadow = false;
        var skinColour = Color.Hex("#F1C7A5");
        // The body and arms are kept in variables because the dresser recolours exactly these
        // three; legs, head and eyes keep the colours given here.
        var body = model.AddPart(PrimitiveShape.Capsule, new Vector3(0, 1.05f, 0), new Vector3(0.5f, 0.7f, 0.34f), Color.Hex("#F2C94C"));
        var armL = model.AddPart(PrimitiveShape.Box, new Vector3(-0.34f, 1.05f, 0), new Vector3(0.13f, 0.5f, 0.13f), Color.Hex("#F2C94C"));
        var armR = model.AddPart(PrimitiveShape.Box, new Vector3(0.34f, 1.05f, 0), new Vector3(0.13f, 0.5f, 0.13f), Color.Hex("#F2C94C"));
        model.AddPart(PrimitiveShape.Box, new Vector3(-0.12f, 0.38f, 0), new Vector3(0.16f, 0.6f, 0.18f), Color.Hex("#2F6FD6"));
        model.AddPart(PrimitiveShape.Box, new Vector3(0.12f, 0.38f, 0), new Vector3(0.16f, 0.6f, 0.18f), Color.Hex("#2F6FD6"));
        model.AddPart(PrimitiveShape.Sphere, new Vector3(0, 1.6f, 0), new Vector3(0.42f, 0.42f, 0.42f), skinColour);
        // The eyes lie on the positive Z side, which makes that the front of the model; the half
        // turn above points it at the camera on the negative side.
        model.AddPart(PrimitiveShape.Sphere, new Vector3(-0.08f, 1.64f, 0.19f), new Vector3(0.06f, 0.06f, 0.04f), Color.Hex("#2B2D42"));
        model.AddPart(PrimitiveShape.Sphere, new Vector3(0.08f, 1.64f, 0.19f), new Vector3(0.06f, 0.06f, 0.04f), Color.Hex("#2B2D42"));
        // The stage stays active while the popup is closed, so the dresser still hears of a skin
        // bought in the shop and stores it as the worn one.
        character.AddComponent<SkinPreviewDresser>().SetParts(model, [body, armL, armR]);
        character.AddComponent<RenderCharacterRotator>();

        var camGo = new GameObject("SkinPreviewCamera") { Layer = PreviewLayer };
        camGo.Transform.SetParent(stage.Transform, false);
        // The camera stands 4.6 units in front of the character, well between its clip planes at
        // 0.5 and 20.
        camGo.Transform.LocalPosition = new Vector3(0, 1.15f, -4.6f);
        camGo.Transform.LocalEulerAngles = new Vector3(4f, 0f, 0);
        var cam = camGo.AddComponent<Camera>();
        cam.TargetTexture = picture;
        // The preview camera draws layer 8 alone, so objects added to the stage later need that
        // layer to appear in the picture.
        cam.CullingMask = 1 << PreviewLayer;
        cam.FieldOfView = 30f;
        cam.NearClip = 0.5f;
        cam.FarClip = 20f;
        cam.Background = Color.Hex("#DCEBFF");
        // seen from the front, which the sun lights from aside: brighter than the town, so the character wears the
        // colours of its tile
        cam.Exposure = PreviewExposure;
        cam.Priority = -100;
        // Starts switched off, so nothing is rendered until the popup reports that it is open and
        // the controller below enables it.
        cam.Enabled = false;
        stage.AddComponent<SkinRenderTextureCameraController>().RenderCamera = cam;
    }
}
