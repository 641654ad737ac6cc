/*
 * Lets a component react when a pointer leaves, given that pointer's data.
 */
using System.Numerics;

namespace Lodgora.Engine;

public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
