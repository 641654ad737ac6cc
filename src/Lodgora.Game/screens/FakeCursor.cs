using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Development aid for screen capture: a drawn cursor that follows the mouse; K and L pick the picture, Space hides or shows it.</summary>
public class FakeCursor : Component
{
    [SerializeField] private GameObject[] _cursors = [];
    [SerializeField] private int _current;
    [SerializeField] private bool _shown;

    public int Current => _current;
    public bool Shown => _shown;

    public void SetCursors(GameObject[] cursors) => _cursors = cursors;

    protected override void OnEnable()
    {
        Screen.CursorVisible = false;
        ShowOnly(_current);
        _shown = true;
    }

    protected override void OnDisable() => Screen.CursorVisible = true;

    private void ShowOnly(int index)
    {
        for (int i = 0; i < _cursors.Length; i++) _cursors[i].SetActive(i == index);
    }

    protected override void Update()
    {
        if (Transform is RectTransform rt && rt.Parent is RectTransform parent)
        {
            // The pointer is converted into the parent's space, because the anchored position is
            // relative to the parent.
            var local = parent.ScreenToLocal(Input.PointerPosition);
            rt.AnchoredPosition = local;
        }
        // Without pictures there is nothing to pick, and the modulo below would divide by zero.
        if (_cursors.Length == 0) return;
        if (Input.GetKeyDown(Key.K))
        {
            // Wraps at the ends: with three pictures, K goes from 0 to 2 and L from 2 to 0.
            _current = _current == 0 ? _cursors.Length - 1 : _current - 1;
            ShowOnly(_current);
        }
        else if (Input.GetKeyDown(Key.L))
        {
            _current = (_current + 1) % _cursors.Length;
            ShowOnly(_current);
        }
        else if (Input.GetKeyDown(Key.Space))
        {
            // Uses the old value of _shown, so the system cursor appears just as the drawn one is
            // hidden, and the reverse.
            Screen.CursorVisible = _shown;
            _cursors[_current].SetActive(!_shown);
            _shown = !_shown;
        }
    }
}
