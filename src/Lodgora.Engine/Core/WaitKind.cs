/*
 * Lists the kinds of wait; None is zero, the default value.
 */
using System.Collections;

namespace Lodgora.Engine;

internal enum WaitKind { None, Frame, Scaled, Real, Predicate, EndOfFrame, Fixed, Routine }
