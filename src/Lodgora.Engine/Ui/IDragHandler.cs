/*
 * Hands a component each drag movement; Joystick moves its knob by it.
 */
using System.Numerics;

namespace Lodgora.Engine;

public interface IDragHandler { void OnDrag(PointerEventData e); }
