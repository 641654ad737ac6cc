/*
 * Selects the axis a slider runs along and the end its MinValue sits at.
 */
using System.Numerics;

namespace Lodgora.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }
