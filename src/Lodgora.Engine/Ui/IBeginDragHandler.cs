/*
 * Hands a component the start of a drag; Joystick anchors itself there.
 */
using System.Numerics;

namespace Lodgora.Engine;

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
