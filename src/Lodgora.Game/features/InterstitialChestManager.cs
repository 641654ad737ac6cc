using System.Collections;
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Dresses an interstitial as a reward: a chest drops next to the player, the camera zooms in on it, the interstitial
/// plays, and when it has ended, whatever its result, the chest opens and pays a little money.
/// </summary>
public class InterstitialChestManager : SingletonBehaviour<InterstitialChestManager>
{
    public const float ZoomStartFieldOfView = 30f;
    public const float ZoomEndFieldOfView = 10f;
    public const float ZoomSeconds = 0.75f;

    public InterstitialChest? _interstitialChest;
    /// <summary>The zoom camera (off except during a sequence) and the point it follows, kept on the chest.</summary>
    public VirtualCamera? _chestCam;
    public Transform? _interstitialChestVCamFollowTarget;
    private PlayerController? _player;
    private Camera? _zoomedCamera;
    private float _cameraFieldOfView;
    private bool _listening;
    private Routine? _zoom;

    public bool IsPlaying { get; private set; }

    protected override void OnAwake()
    {
        _interstitialChest?.Initialize();
        if (_chestCam is not null) _chestCam.Enabled = false;
    }

    /// <summary>True while the zoom camera shows the chest.</summary>
    public bool ChestCamOn => _chestCam is not null && _chestCam.Enabled;

    protected override void Start() => _interstitialChest?.GameObject.SetActive(false);

    protected override void OnDestroy()
    {
        if (_listening && World.HasCurrent) VorAdController.AdFinished -= OnAdFinished;
        RestoreCamera();
    }

    private PlayerController? Player
        => _player is not null && Alive(_player) ? _player
            : _player = InGameController.HasInstance ? InGameController.Instance?.CurrentLevel?.Player : World.FindObjectOfType<PlayerController>();

    public void StartInterstitialChest()
    {
        if (IsPlaying || _interstitialChest is null) return;
        IsPlaying = true;
        _interstitialChest.GameObject.SetActive(true);
        _interstitialChest.StartMotion(Player, () =>
        {
            InitializeInterstitialChestVCam(_interstitialChestVCamFollowTarget ?? _interstitialChest.Transform, OnZoomComplete);
            InterstitialController.Instance?.TogglePlayerMovement(false);
        });
    }

    private void InitializeInterstitialChestVCam(Transform target, Action completed)
    {
        var camera = InGameController.HasInstance ? InGameController.Instance?.MainCam ?? Camera.Main : Camera.Main;
        if (camera is null) { completed(); return; }
        _zoomedCamera = camera;
        _cameraFieldOfView = camera.FieldOfView;
        camera.FieldOfView = ZoomStartFieldOfView;
        // the zoom camera takes the view over from the player's and follows the chest
        if (_chestCam is not null)
        {
            _chestCam.Follow = target;
            _chestCam.Enabled = true;
        }
        _zoom = StartRoutine(Zoom(camera, target, completed));
    }

    private IEnumerator Zoom(Camera camera, Transform target, Action completed)
    {
        float t = 0f;
        while (t < ZoomSeconds)
        {
            t += Time.UnscaledDeltaTime;
            camera.FieldOfView = ZoomStartFieldOfView + (ZoomEndFieldOfView - ZoomStartFieldOfView) * Math.Clamp(t / ZoomSeconds, 0f, 1f);
            yield return null;
        }
        _zoom = null;
        completed();
    }

    private void RestoreCamera()
    {
        _zoom?.Stop();
        _zoom = null;
        if (_chestCam is not null && Alive(_chestCam)) _chestCam.Enabled = false;
        if (_zoomedCamera is not null && Alive(_zoomedCamera)) _zoomedCamera.FieldOfView = _cameraFieldOfView;
        _zoomedCamera = null;
    }

    private void OnZoomComplete()
    {
        if (_listening) VorAdController.AdFinished -= OnAdFinished;
        _listening = true;
        VorAdController.AdFinished += OnAdFinished;
        InterstitialController.Instance?.StartInterstitial();
    }

    private void OnAdFinished(AdFormat format, AdUserResult result)
    {
        if (format != AdFormat.Interstitial) return;
        CompleteInterstitialChest();
    }

    /// <summary>The interstitial was refused (cooldown, or none to show after all): the chest ends as for a failed ad.</summary>
    public void OnInterstitialRefused()
    {
        if (IsPlaying && _listening) CompleteInterstitialChest();
    }

    private void CompleteInterstitialChest()
    {
        if (_listening) VorAdController.AdFinished -= OnAdFinished;
        _listening = false;
        _interstitialChest?.OpenChest(GainMoney);
        RestoreCamera();
        InterstitialController.Instance?.TogglePlayerMovement(true);
        IsPlaying = false;
    }

    public static int CalculateAmount()
    {
        int houses = PlayerData.UnlockedHouseCount;
        int amount = houses == 0 ? MoneyBagController.MoneyAmount : MoneyBagController.MoneyAmount * houses;
        return Math.Clamp(amount, MoneyBagController.MoneyAmount, GameConfig.MaxMoneyBagAmount) / 10;
    }

    private void GainMoney() => PlayerData.GainCurrency(CalculateAmount(), "MoneyBagInterstitial", AccrualType.Earned, false);
}
