/*
 * Switches one carousel dot between its lit and unlit images and, on the VIP slot only, runs a
 * pulsing ring with its decorations. StartVipAnim shows the parts and starts a routine that waits
 * before the tweens begin; StopVipAnim cancels whichever stage is running, and OnDisable goes
 * through it too. _vipDelay is non-null only while the wait is pending, which tells both methods
 * whether there is a routine to stop.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>One dot under the offer carousel: lit for the selected card; the VIP slot's dot can pulse a ring.</summary>
public class SelectionElement : Component
{
    public const float VipStartDelay = 0.2f;

    [SerializeField] private GameObject? _selectedImage;
    [SerializeField] private GameObject? _nonSelectedImage;
    [SerializeField] private bool _isVipSelection;
    [SerializeField] private Transform? _vipSelectionImage;
    [SerializeField] private List<GameObject> _vipImages = new();
    private Routine? _vipDelay;

    public bool IsSelected => _selectedImage is not null && _selectedImage.ActiveSelf;
    public bool IsVipSelection => _isVipSelection;

    /// <summary>True while the VIP pulse plays (its decorations are shown).</summary>
    public bool VipAnimPlaying => _vipImages.Count > 0 && _vipImages[0].ActiveSelf;

    public void SetParts(GameObject selected, GameObject nonSelected, bool isVip, Transform? vipRing, List<GameObject> vipImages)
    {
        _selectedImage = selected;
        _nonSelectedImage = nonSelected;
        _isVipSelection = isVip;
        _vipSelectionImage = vipRing;
        _vipImages = vipImages;
    }

    public void ToggleElement(bool selected)
    {
        _selectedImage?.SetActive(selected);
        _nonSelectedImage?.SetActive(!selected);
    }

    public void StartVipAnim()
    {
        if (!_isVipSelection || _vipSelectionImage is null) return;
        foreach (var image in _vipImages) image.SetActive(true);
        _vipSelectionImage.GameObject.SetActive(true);
        Tween.Kill(_vipSelectionImage);
        // A second start during the wait would otherwise leave two routines, each launching its
        // own pulse on the ring.
        if (_vipDelay is not null) StopRoutine(_vipDelay);
        var ring = _vipSelectionImage;
        _vipDelay = StartRoutine(PulseAfterDelay(ring));
    }

    private System.Collections.IEnumerator PulseAfterDelay(Transform ring)
    {
        yield return new WaitForSecondsRealtime(VipStartDelay);
        // From here the pulse is ended by killing the ring's tween, so the routine handle is
        // dropped.
        _vipDelay = null;
        // Shrinks to 0.9 once, then swings between 0.9 and 0.6, 1.5 seconds each way, until
        // killed.
        Tween.Scale(ring, 0.9f, 0.2f).SetUnscaled().OnComplete(() =>
            Tween.Scale(ring, 0.6f, 1.5f).SetEase(Ease.InCubic).SetLoops(-1, LoopType.Yoyo).SetUnscaled());
    }

    public void StopVipAnim()
    {
        if (_vipSelectionImage is null) return;
        if (_vipDelay is not null)
        {
            StopRoutine(_vipDelay);
            _vipDelay = null;
        }
        // The endless pulse must go first, or it would fight the tween back to full size.
        Tween.Kill(_vipSelectionImage);
        Tween.Scale(_vipSelectionImage, 1f, 0.1f).SetUnscaled();
        foreach (var image in _vipImages) image.SetActive(false);
    }

    protected override void OnDisable() => StopVipAnim();
}
