/*
 * Offers a play and gates it behind a rewarded step. Build assembles the popup once, inactive, and
 * registers it with the popup manager; Open then picks the video or the ticket face and readies
 * the button. A tap on play goes through the RewardedButtonBehaviour gate, whose AdResulted event
 * brings the outcome back. On success the popup closes and FindHouseMiniGameManager starts the
 * play; on failure the popup stays open with its button live again.
 */
using System.Globalization;
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The offer of a find-house play at a kiosk: a video or tickets, and the play starts.</summary>
public class FindHouseMiniGamePopup : PopupView
{
    [SerializeField] private RewardedButtonBehaviour? _rewardedButtonBehaviour = null;
    [SerializeField] private RectTransform? _sunburstTransform = null;
    [SerializeField] private GameObject? _adsGroup = null;
    [SerializeField] private GameObject? _ticketGroup = null;
    [SerializeField] private Text? _reqTicketText = null;

    public RewardedButtonBehaviour? Gate => _rewardedButtonBehaviour;

    public override void Open(PopupParams parameters)
    {
        // The ticket face needs both the ticket system switched on and enough tickets at hand; in
        // every other case, a missing gate included, the video face shows.
        bool tickets = GameConfig.TicketSystemEnabled && _rewardedButtonBehaviour is { IsThereEnoughTickets: true };
        _ticketGroup?.SetActive(tickets);
        _adsGroup?.SetActive(!tickets);
        if (_reqTicketText is not null) _reqTicketText.Value = GameConfig.ReqTicketsPerRewarded.Value.ToString(CultureInfo.InvariantCulture);
        if (InGameController.HasInstance && InGameController.Instance?.CurrentLevel?.Player is { } player) player.ForceStop();
        if (_sunburstTransform is not null)
        {
            var rays = _sunburstTransform;
            // The spin from an earlier opening is stopped first, or two endless tweens would write
            // the same rotation.
            Tween.Kill(rays);
            rays.LocalRotation = Quaternion.Identity;
            float turn = 0f;
            // A plain angle is tweened instead of the rotation, since 0 and 360 degrees are the
            // same orientation and would leave nothing to turn. One turn takes 6 s, so after 1.5 s
            // v is 90 and the rays stand at -90 degrees; the restart at 360 shows no jump.
            Tween.To(() => turn, v => { turn = v; rays.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -v * MathX.Deg2Rad); }, 360f, 6f)
                .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetUnscaled().SetTarget(rays);
        }
        // A successful play leaves the button switched off, so each opening has to switch it on
        // again.
        _rewardedButtonBehaviour?.ToggleRewardedButton(true);
        base.Open(parameters);
    }

    public override void OnClosed()
    {
        // The spin loops without end and stops only when killed.
        if (_sunburstTransform is not null) Tween.Kill(_sunburstTransform);
        base.OnClosed();
    }

    public void OnPlayButtonClicked()
    {
        var gate = _rewardedButtonBehaviour;
        if (gate is null) return;
        // Switched off before the request goes out, so a second tap cannot start another one while
        // the first is pending.
        gate.ToggleRewardedButton(false);
        gate.StartRewarded(gate.Reason, connected =>
        {
            if (!connected) { gate.ToggleRewardedButton(true); return; }
            // Listening begins only once connected; the handler removes itself when the result
            // comes, so the next attempt adds it afresh.
            gate.AdResulted += OnAdResulted;
        });
    }

    private void OnAdResulted(bool success)
    {
        if (_rewardedButtonBehaviour is { } gate) gate.AdResulted -= OnAdResulted;
        if (!success) { _rewardedButtonBehaviour?.ToggleRewardedButton(true); return; }
        // The manager closes its active popup; if this view is not the active one, it closes
        // itself, so no other popup is shut by mistake.
        if (Nav.Popup is { } popups && ReferenceEquals(popups.ActivePopupView, this)) popups.Close();
        else ClosePopup();
        if (FindHouseMiniGameManager.HasInstance) FindHouseMiniGameManager.Instance?.StartMiniGame();
    }

    /// <summary>Builds the popup and registers it with the popup manager.</summary>
    public static FindHouseMiniGamePopup Build(PopupManager popups)
    {
        var rt = UiKit.Full(popups.Transform, GameContentTypes.FindHouseMiniGamePopup);
        rt.GameObject.SetActive(false);
        var view = rt.GameObject.AddComponent<FindHouseMiniGamePopup>();
        popups.AddDefinition(GameContentTypes.FindHouseMiniGamePopup, view);
        var card = UiKit.Panel(rt, "Card", new Vector2(440, 520), UiPalette.Card, 32f);
        var c = card.Transform;
        var rays = UiKit.Rect(c, "Sunburst", new Vector2(300, 300), new Vector2(0, 40));
        // Each bar runs through the centre and so makes two opposite rays: six bars at 0, 30, up
        // to 150 degrees give twelve rays.
        for (int i = 0; i < 6; i++)
        {
            var ray = UiKit.Panel(rays, "Ray" + i, new Vector2(26, 300), UiPalette.Header.Alpha(0.35f), 13f);
            ray.RaycastTarget = false;
            ray.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * 30f * MathX.Deg2Rad);
        }
        view._sunburstTransform = rays;
        UiKit.PlainLabel(c, "Couple", "♥", 110f, UiPalette.Red, new Vector2(160, 160), new Vector2(0, 40)).Outlined(UiPalette.Outline, 3f);
        UiKit.Label(c, "Title", "FindHouse/Title", 34f, UiPalette.Ink, new Vector2(400, 70), new Vector2(0, 200));
        var play = GameWidgets.Button(c, "PlayButton", "", new Vector2(280, 84), UiPalette.Green, new Vector2(0, -170));
        var ads = UiKit.Rect(play.Transform, "Ads", new Vector2(280, 84));
        UiKit.PlainLabel(ads, "Icon", "▶", 32f, UiPalette.Label, new Vector2(44, 70), new Vector2(-96, 0)).Outlined(UiPalette.Outline);
        UiKit.Label(ads, "Text", "FindHouse/Play", 32f, UiPalette.Label, new Vector2(180, 70), new Vector2(22, 0)).Outlined(UiPalette.Outline);
        var tickets = UiKit.Rect(play.Transform, "Tickets", new Vector2(280, 84));
        // The amount here is overwritten by Open with the configured ticket price.
        var price = UiKit.PlainLabel(tickets, "Amount", "10", 30f, UiPalette.Label, new Vector2(120, 70), new Vector2(-20, 0)).Outlined(UiPalette.Outline);
        UiKit.PlainLabel(tickets, "Icon", "▣", 30f, UiPalette.Header, new Vector2(40, 70), new Vector2(50, 0)).Outlined(UiPalette.Outline);
        var gate = play.GameObject.AddComponent<RewardedButtonBehaviour>();
        gate.RewardedButton = play;
        gate.Reason = "FindHouseMiniGame";
        play.OnClick.AddListener(view.OnPlayButtonClicked);
        var close = GameWidgets.CloseButton(c);
        close.OnClick.AddListener(() => Nav.Popup?.Close());
        view._rewardedButtonBehaviour = gate;
        view._adsGroup = ads.GameObject;
        view._ticketGroup = tickets.GameObject;
        view._reqTicketText = price;
        return view;
    }
}
