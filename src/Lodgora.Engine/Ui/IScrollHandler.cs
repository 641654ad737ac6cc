/*
 * Hands a component wheel movement, which the event carries in ScrollDelta.
 */
using System.Numerics;

namespace Lodgora.Engine;

public interface IScrollHandler { void OnScroll(PointerEventData e); }
