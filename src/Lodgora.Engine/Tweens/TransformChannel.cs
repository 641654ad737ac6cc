using System.Numerics;

namespace Lodgora.Engine;

/// <summary>The transform values a tween can run on without a getter and setter of its own.</summary>
internal enum TransformChannel { Position, LocalPosition, LocalScale, EulerAngles, LocalEulerAngles }
