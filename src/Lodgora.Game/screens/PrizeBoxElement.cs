/*
 * Runs the prize box from tap to payment. The rank-ready flag, the claimed level and the coins
 * still owed live in PlayerData, and this component shows and changes them. A tap on a ready box
 * opens the chest popup or, in the rank-up tutorial, claims directly. A claim stores the coins
 * owed, raises the level and starts the coin flight, whose first coin pays and settles the debt.
 * Whatever debt is left is paid when the component next starts.
 */
using System.Collections;
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The prize box on the rank phone: each earned rank level unlocks one box; claiming it pays the level's coins
/// when the first of ten flying coins lands, raises the shown rank and may show the next box at once. The
/// amounts are saved before the coins fly, so a claim cut short by closing the game is paid at the next start.
/// </summary>
public class PrizeBoxElement : Component
{
    public const int CoinCount = 10;
    public const float CoinGap = 0.05f;
    public const float CoinFlightTime = 2f;
    public const float CoinFlightSpread = 0.2f;
    public const float ShinePeriod = 6f;
    public const float TutorialCloseDelay = 2f;
    public const string ChestSource = "Chest";
    public const string LevelEventPrefix = "player_reached_lvl";

    [SerializeField] private GameObject? _prizeBoxAnim;
    [SerializeField] private GameObject? _standartPrize;
    [SerializeField] private Transform? _sunBurst;
    [SerializeField] private Canvas? _boxCanvas;
    [SerializeField] private GameObject? _tutorialUIMask = null;
    [SerializeField] private Transform? _currencyParent;
    private PhoneRankPanelComponent? _phoneRankPanelComponent;
    private PlayerController? _playerController;
    private Tweener? _shine;

    public bool IsReadyLook => _prizeBoxAnim is not null && _prizeBoxAnim.ActiveSelf;
    public bool IsShining => _shine is { IsActive: true };
    public bool BoxShown => _boxCanvas is null || _boxCanvas.Enabled;
    public GameObject? ReadyBox => _prizeBoxAnim;
    public GameObject? ClosedBox => _standartPrize;

    public GameObject? TutorialMask => _tutorialUIMask;

    /// <summary>Scene wiring: the rank-up tutorial's hand over the box.</summary>
    public void SetTutorialMask(GameObject mask) => _tutorialUIMask = mask;

    /// <summary>Scene wiring of the box's parts.</summary>
    public void SetParts(GameObject readyBox, GameObject closedBox, Transform sunBurst, Canvas boxCanvas, Transform currencyParent)
    {
        _prizeBoxAnim = readyBox;
        _standartPrize = closedBox;
        _sunBurst = sunBurst;
        _boxCanvas = boxCanvas;
        _currencyParent = currencyParent;
    }

    protected override void Start()
    {
        _playerController = FindObjectOfType<PlayerController>();
        _phoneRankPanelComponent = GetComponentInParent<PhoneRankPanelComponent>(true);
        PayLeftovers();
    }

    /// <summary>Pays what a claim cut short by closing the game still owed.</summary>
    public static void PayLeftovers()
    {
        // The two debts are stored apart because they are booked differently: a rewarded claim of
        // 100 coins owes 100 as Earned and 200 as Bought. Zeroing each after payment makes a
        // repeated call pay nothing.
        if (PlayerData.RemainingClaimCoin != 0)
        {
            PlayerData.GainCurrency(PlayerData.RemainingClaimCoin, ChestSource, AccrualType.Earned);
            PlayerData.RemainingClaimCoin = 0;
        }
        if (PlayerData.RemainingRewardedClaimCoin != 0)
        {
            PlayerData.GainCurrency(PlayerData.RemainingRewardedClaimCoin, ChestSource, AccrualType.Bought);
            PlayerData.RemainingRewardedClaimCoin = 0;
        }
    }

    /// <summary>
    /// Kept within 0 to 14, so a claimed level of 15 or more still gives index 14.
    /// </summary>
    private static int ShownRankIndex => Math.Clamp(PlayerData.PrizeBoxLevel, 0, 14);

    /// <summary>
    /// Shows either the ready box with its sunburst or the closed box. With no rank manager, or an
    /// index past the rank table, all three are hidden.
    /// </summary>
    public void SetPrizeBoxStatus(bool ready)
    {
        ToggleShineTween(false);
        var rank = RankManager.Instance;
        if (rank is not null && ShownRankIndex < rank.RankTypes.Count)
        {
            _prizeBoxAnim?.SetActive(ready);
            _sunBurst?.GameObject.SetActive(ready);
            if (ready) ToggleShineTween(true);
            _standartPrize?.SetActive(!ready);
        }
        else
        {
            _prizeBoxAnim?.SetActive(false);
            _standartPrize?.SetActive(false);
            _sunBurst?.GameObject.SetActive(false);
        }
    }

    public void ToggleShineTween(bool on)
    {
        // The old spin is killed first, so repeated calls never leave two endless tweens turning
        // the same burst.
        _shine?.Kill();
        _shine = null;
        if (!on || _sunBurst is null) return;
        var burst = _sunBurst;
        // v runs from 0 to 1 in six seconds, one full turn per loop: at 1.5 seconds it is 0.25 and
        // the angle is -90. Linear easing keeps the speed even where one loop meets the next.
        _shine = Tween.To(() => 0f, v => burst.LocalEulerAngles = new Vector3(0, 0, -360f * v), 1f, ShinePeriod)
            .SetEase(Ease.Linear).SetLoops(-1).SetTarget(burst);
    }

    public void BoxCanvasToggle(bool on)
    {
        if (_boxCanvas is not null) _boxCanvas.Enabled = on;
    }

    private static bool RankUpTutorialDone
    {
        get
        {
            var step = TutorialManager.HasInstance ? TutorialManager.Instance?.RankUpTutorialStep : null;
            // A missing or destroyed step counts as done, so the tap then takes the normal popup
            // path.
            return step is null || !Alive(step) || step.IsTutorialCompleted;
        }
    }

    /// <summary>The box's tap: the chest popup while a box is ready (the rank-up tutorial claims at once).</summary>
    public void OnClickPrizeBox()
    {
        if (_playerController is null || !Alive(_playerController)) _playerController = FindObjectOfType<PlayerController>();
        // Undoes the freeze that the rank button's tutorial guide puts on the player. It stands
        // before the ready check, so a tap on a closed box releases the player too.
        _playerController?.GetComponent<PlayerMovementController>()?.TogglePlayerMovement(true);
        // Only a ready box answers: a claim from the chest popup would otherwise take a video or tickets and pay nothing.
        if (!PlayerData.ClaimPrizeBox) return;
        ToggleShineTween(false);
        if (RankUpTutorialDone)
        {
            _phoneRankPanelComponent?.ToggleCanvas(false);
            Nav.Popup?.Register(new ChestRewardedPopupParams(this, _phoneRankPanelComponent));
            return;
        }
        ClaimPrize(false);
        _tutorialUIMask?.SetActive(false);
        // The wait leaves time for the coins to fly. The step and the phone are looked at again
        // inside the callback, since either may be gone or finished by then.
        CoroutineController.DoAfterGivenTime(TutorialCloseDelay, () =>
        {
            var step = TutorialManager.HasInstance ? TutorialManager.Instance?.RankUpTutorialStep : null;
            if (step is not null && Alive(step) && !step.IsTutorialCompleted) step.OnTutorialCompleted();
            if (_phoneRankPanelComponent is not null && Alive(_phoneRankPanelComponent)) _phoneRankPanelComponent.Close();
        });
    }

    public void ClaimPrize(bool rewarded)
    {
        if (!PlayerData.ClaimPrizeBox) return;
        // Cleared at once, so a second call for the same box stops at the check above.
        PlayerData.ClaimPrizeBox = false;
        var rank = RankManager.Instance;
        // The debt must be stored before PlayCoinAnim, because the flight takes its amounts from
        // PlayerData.
        PlayerData.RemainingClaimCoin = rank?.GetRewardedCoin() ?? 0;
        // The extra comes on top of the plain coins, so a reward of 100 adds 200 and pays 300 in
        // all.
        if (rewarded) PlayerData.RemainingRewardedClaimCoin = 2 * PlayerData.RemainingClaimCoin;
        PlayerData.PrizeBoxLevel += 1;
        PlayCoinAnim(rewarded);
        // Comes before SetUIData, which may light the box again for the next earned level; the
        // reverse order would hide that box.
        SetPrizeBoxStatus(false);
        if (Platform.Haptics.Enabled) Platform.Haptics.Medium();
        SoundManager.Instance?.PlayCollectMoney();
        _phoneRankPanelComponent?.SetUIData();
        TrySendPlayerLevelIncreasedEvent();
    }

    public void TrySendPlayerLevelIncreasedEvent()
    {
        // Uses the level after the claim plus one: the first claim moves the level from 0 to 1 and
        // reports player_reached_lvl2. The clamp makes lvl15 the highest name.
        var name = LevelEventPrefix + (ShownRankIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (VorGMAppsFlyerController.HasInstance) VorGMAppsFlyerController.Instance?.Report(name);
    }

    public void PlayCoinAnim(bool rewarded) => StartRoutine(CoinFlight(rewarded));

    private IEnumerator CoinFlight(bool rewarded)
    {
        // Amounts are copied at the start of the flight, so the payment does not depend on what
        // these fields hold when the coin lands.
        int plain = PlayerData.RemainingClaimCoin;
        int extra = PlayerData.RemainingRewardedClaimCoin;
        var pool = ObjectPoolManager.HasInstance ? ObjectPoolManager.Instance : null;
        var from = (_prizeBoxAnim ?? GameObject).Transform;
        var target = _phoneRankPanelComponent?.CurrencyElement;
        bool paid = false;
        void Pay()
        {
            if (paid) return;
            paid = true;
            if (rewarded)
            {
                PlayerData.GainCurrency(plain + extra, ChestSource, AccrualType.Earned);
                PlayerData.RemainingClaimCoin -= plain;
                PlayerData.RemainingRewardedClaimCoin -= extra;
            }
            else
            {
                PlayerData.GainCurrency(plain, ChestSource, AccrualType.Earned);
                PlayerData.RemainingClaimCoin -= plain;
            }
        }
        for (int i = 0; i < CoinCount; i++)
        {
            // The callbacks need their own copy: a for loop shares one i between its closures, and
            // by landing time it would be 10, so no coin would match index 0 and nothing would be
            // paid.
            int index = i;
            var start = from.Position + Rng.Range(-20, 20) * Vector3.UnitY + Rng.Range(-20, 20) * Vector3.UnitX;
            var coin = pool?.SpawnObject(ObjectType.UICoin, start, Quaternion.Identity);
            // Without a live currency icon the coin stays where it started, but its tween still
            // completes and pays.
            var to = target is not null && Alive(target) ? target.GetCurrencyImagePosition() : start;
            // Between 1.8 and 2.2 seconds, so the coins do not land in step.
            float duration = CoinFlightTime + Rng.Range(-CoinFlightSpread, CoinFlightSpread);
            if (coin is null)
            {
                // With no coin to land, a timer of the same length makes the payment in its place.
                if (index == 0) CoroutineController.DoAfterGivenTime(duration, Pay);
            }
            else
            {
                if (_currencyParent is not null) coin.Transform.SetParent(_currencyParent, true);
                coin.Transform.Position = start;
                Tween.Move(coin.Transform, to, duration).SetTarget(coin.Transform).OnComplete(() =>
                {
                    if (index == 0) Pay();
                    pool!.ReturnObjectToPool(coin);
                });
            }
            // Real time keeps the coins coming while game time is paused. The tenth starts about
            // 0.45 seconds after the first, well before the first lands.
            yield return new WaitForSecondsRealtime(CoinGap);
        }
    }
}
