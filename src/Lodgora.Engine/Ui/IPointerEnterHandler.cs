/*
 * Lets a component react when a pointer enters, given that pointer's data.
 */
using System.Numerics;

namespace Lodgora.Engine;

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
