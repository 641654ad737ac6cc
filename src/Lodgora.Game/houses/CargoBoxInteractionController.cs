/*
 * Runs a delivery box from arming to its return to the pool. OnEnable resets the box, then
 * SetObject gives it its furniture and either arms the trigger or, with the boost active, opens it
 * at once. Both ways go through OpenBox, OpenSequence and ScaleBoxAndObject, each step delayed by
 * a timer. They differ in when the house is told of the delivery: at the start with the boost,
 * after the furniture has grown when the player opens it.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The pooled box a purchase arrives in: it opens when the player walks into it, or by itself with the cargo boost.</summary>
public class CargoBoxInteractionController : Component
{
    private static readonly int s_openBox = Animator.StringToHash("BoxOpen");
    private static readonly int s_idle = Animator.StringToHash("Idle");

    [SerializeField] private Animator? _animator = default;
    [SerializeField] private ParticleEffect? _cargoFoamParticle = default;
    private BoxCollider? _boxCollider;
    private HouseObjectBase? _houseObject;
    private HouseController? _houseController;

    public HouseObjectBase? HouseObject => _houseObject;
    public bool IsArmed => _boxCollider is { Enabled: true };

    protected override void OnEnable()
    {
        _boxCollider = GetComponent<BoxCollider>();
        // A reused box was shrunk to 0 by its last opening, so its size is set again here.
        Transform.LocalScale = new Vector3(0.4f);
        // Stays off until SetObject, so a player already standing here can't open a box with no
        // furniture.
        if (_boxCollider is not null) _boxCollider.Enabled = false;
        if (_animator is not null && _animator.HasState(0, s_idle)) _animator.Play(s_idle);
    }

    public void SetObject(HouseObjectBase houseObject, HouseController house)
    {
        _houseObject = houseObject;
        _houseController = house;
        if (RewardedCargoUIController.RewardedCargoIsActive()) OpenBox(false);
        else if (_boxCollider is not null) _boxCollider.Enabled = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_houseObject is null || !PlayerColliders.IsPlayer(other)) return;
        OpenBox(true);
    }

    public void OpenBox(bool openedByPlayer)
    {
        // Goes first, so that walking in again can't start a second opening.
        if (_boxCollider is not null) _boxCollider.Enabled = false;
        if (openedByPlayer) OpenSequence(true);
        else
        {
            // The boost adds this second to the one in OpenSequence, so the furniture starts to
            // grow after 2 seconds instead of 1.
            CoroutineController.DoAfterGivenTime(1f, () => { if (Alive(this)) OpenSequence(false); });
            if (_houseObject is not null) _houseController?.OnObjectDelivered(_houseObject, false);
        }
    }

    private void OpenSequence(bool byPlayer)
    {
        if (_animator is not null && _animator.HasState(0, s_openBox)) _animator.Play(s_openBox);
        CoroutineController.DoAfterGivenTime(0.2f, () =>
        {
            if (!Alive(this)) return;
            if (byPlayer)
            {
                SoundManager.Instance?.PlayOpenFurnitureBox();
                Platform.Haptics.Medium();
            }
            _cargoFoamParticle?.Play();
        });
        CoroutineController.DoAfterGivenTime(1f, () => { if (Alive(this)) ScaleBoxAndObject(byPlayer); });
    }

    public void ScaleBoxAndObject(bool openedByPlayer)
    {
        Tween.Scale(Transform, 0f, 0.5f).SetRecyclable();
        // The tween's callback uses this local copy, as ReturnToPool clears the field.
        var o = _houseObject;
        if (o is null) { ReturnToPool(); return; }
        o.GameObject.SetActive(true);
        Tween.Scale(o.Transform, 1f, 0.5f).OnComplete(() =>
        {
            // With the boost, OpenBox has already reported the delivery, so a report here would be
            // a second one.
            if (openedByPlayer) _houseController?.OnObjectDelivered(o, true);
            ReturnToPool();
        }).SetRecyclable();
    }

    private void ReturnToPool()
    {
        _houseObject = null;
        _houseController = null;
        // Without a pool set up for cargo boxes the box is destroyed instead.
        if (ObjectPoolManager.HasInstance && ObjectPoolManager.Instance is { } pool && pool.Configuration.Any(p => p.ObjectType == ObjectType.CargoBox))
            pool.ReturnObjectToPool(GameObject);
        else Destroy(GameObject);
    }
}
