/*
 * Hands a component the end of a drag; Joystick releases there.
 */
using System.Numerics;

namespace Lodgora.Engine;

public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
