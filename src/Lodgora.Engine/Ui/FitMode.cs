/*
 * Sets whether an axis keeps its size or follows its content.
 */
using System.Numerics;

namespace Lodgora.Engine;

public enum FitMode { Unconstrained, PreferredSize, MinSize }
