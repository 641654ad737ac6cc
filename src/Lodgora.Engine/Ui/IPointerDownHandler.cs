/*
 * Hands a component a pointer press, passing its position and pointer id.
 */
using System.Numerics;

namespace Lodgora.Engine;

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
