/*
 * Hands a component a pointer release; Joystick ends its drag there.
 */
using System.Numerics;

namespace Lodgora.Engine;

public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
