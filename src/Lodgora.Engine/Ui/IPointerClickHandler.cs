/*
 * Hands a component a pointer click; InputField starts editing on it.
 */
using System.Numerics;

namespace Lodgora.Engine;

public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
