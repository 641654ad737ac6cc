using System.Numerics;

namespace Lodgora.Engine;

/// <summary>Arithmetic a tween needs of its value type.</summary>
internal interface ITweenMath<T>
{
    static abstract T Lerp(T a, T b, float t);
    static abstract T Add(T a, T b);
    static abstract T Sub(T a, T b);
    static abstract T Mul(T a, float k);
    static abstract float Distance(T a, T b);
    static abstract T Snap(T v);
}
