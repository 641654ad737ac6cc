/*
 * Reads a start value, works out the values between it and a target, and stores them, for plain
 * values, transforms, punches, shakes, turns and timers. ValueTweener takes its arithmetic from a
 * static ITweenMath struct, and its subclasses replace how the value is read, stored or evaluated.
 * Capture, or ApplyFrom for a tween that starts at its argument, must fill the state that
 * ApplyEased and ApplyExact then build on. The offset and rotation tweeners derive from Tweener
 * directly and compute from a captured _base, so their steps do not pile up.
 */
using System.Numerics;

namespace Lodgora.Engine;

/// <summary>Arithmetic a tween needs of its value type.</summary>
internal interface ITweenMath<T>
{
    /// <summary>
    /// The implementations leave t unclamped, so an ease that overshoots carries past the end: 0 to
    /// 10 at t = 1.1 gives 11.
    /// </summary>
    static abstract T Lerp(T a, T b, float t);
    static abstract T Add(T a, T b);
    static abstract T Sub(T a, T b);
    /// <summary>
    /// ValueTweener passes a loop number as k, so k can be well above 1.
    /// </summary>
    static abstract T Mul(T a, float k);
    /// <summary>
    /// Divided by the speed to get the seconds of a speed-based tween, so it must not be negative.
    /// </summary>
    static abstract float Distance(T a, T b);
    static abstract T Snap(T v);
}

internal struct FloatMath : ITweenMath<float>
{
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
    public static float Add(float a, float b) => a + b;
    public static float Sub(float a, float b) => a - b;
    public static float Mul(float a, float k) => a * k;
    public static float Distance(float a, float b) => MathF.Abs(b - a);
    /// <summary>
    /// Midpoints go to the even number: 2.5 becomes 2 and 3.5 becomes 4.
    /// </summary>
    public static float Snap(float v) => MathF.Round(v);
}

internal struct DoubleMath : ITweenMath<double>
{
    public static double Lerp(double a, double b, float t) => a + (b - a) * t;
    public static double Add(double a, double b) => a + b;
    public static double Sub(double a, double b) => a - b;
    public static double Mul(double a, float k) => a * k;
    public static float Distance(double a, double b) => (float)Math.Abs(b - a);
    public static double Snap(double v) => Math.Round(v);
}

internal struct IntMath : ITweenMath<int>
{
    /// <summary>
    /// Widening to double keeps b - a from overflowing int. Midpoints round away from zero, so
    /// halfway from 0 to 3 is 2 and halfway from 0 to -3 is -2.
    /// </summary>
    public static int Lerp(int a, int b, float t) => (int)Math.Round(a + ((double)b - a) * t, MidpointRounding.AwayFromZero);
    public static int Add(int a, int b) => a + b;
    public static int Sub(int a, int b) => a - b;
    public static int Mul(int a, float k) => (int)Math.Round(a * (double)k, MidpointRounding.AwayFromZero);
    /// <summary>
    /// Converting before subtracting avoids int overflow, at the cost of float precision for large
    /// values.
    /// </summary>
    public static float Distance(int a, int b) => MathF.Abs((float)b - a);
    public static int Snap(int v) => v;
}

internal struct LongMath : ITweenMath<long>
{
    /// <summary>
    /// Double holds whole numbers exactly only up to 2^53, so larger values come out approximate
    /// here; ApplyExact writes the stored ends without passing through this.
    /// </summary>
    public static long Lerp(long a, long b, float t) => (long)Math.Round(a + ((double)b - a) * t, MidpointRounding.AwayFromZero);
    public static long Add(long a, long b) => a + b;
    public static long Sub(long a, long b) => a - b;
    public static long Mul(long a, float k) => (long)Math.Round(a * (double)k, MidpointRounding.AwayFromZero);
    public static float Distance(long a, long b) => MathF.Abs((float)b - a);
    public static long Snap(long v) => v;
}

internal struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public static Vector2 Sub(Vector2 a, Vector2 b) => a - b;
    public static Vector2 Mul(Vector2 a, float k) => a * k;
    public static float Distance(Vector2 a, Vector2 b) => Vector2.Distance(a, b);
    public static Vector2 Snap(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));
}

internal struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public static Vector3 Sub(Vector3 a, Vector3 b) => a - b;
    public static Vector3 Mul(Vector3 a, float k) => a * k;
    public static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);
    public static Vector3 Snap(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
}

internal struct ColorMath : ITweenMath<Color>
{
    public static Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);
    public static Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static Color Sub(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
    public static Color Mul(Color a, float k) => a * k;
    public static float Distance(Color a, Color b)
        => MathF.Sqrt((b.R - a.R) * (b.R - a.R) + (b.G - a.G) * (b.G - a.G) + (b.B - a.B) * (b.B - a.B) + (b.A - a.A) * (b.A - a.A));
    /// <summary>
    /// Returns the colour unchanged, so snapping has no effect on a colour tween.
    /// </summary>
    public static Color Snap(Color v) => v;
}

/// <summary>Rotations: relative means "turned further by", distance is in degrees.</summary>
internal struct QuaternionMath : ITweenMath<Quaternion>
{
    /// <summary>
    /// Slerp takes the shorter arc, and normalizing keeps rounding errors from changing the length.
    /// </summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t));
    /// <summary>
    /// With b on the right, the extra turn is about the axes of a.
    /// </summary>
    public static Quaternion Add(Quaternion a, Quaternion b) => Quaternion.Normalize(a * b);
    /// <summary>
    /// The inverse stands on the left to match Add: Add(b, Sub(a, b)) gives a again.
    /// </summary>
    public static Quaternion Sub(Quaternion a, Quaternion b) => Quaternion.Normalize(Quaternion.Inverse(b) * a);
    /// <summary>
    /// Scales a turn by moving from no rotation toward it; k above 1 extrapolates, so a 30 degree
    /// turn with k = 3 becomes 90 degrees.
    /// </summary>
    public static Quaternion Mul(Quaternion a, float k) => Quaternion.Normalize(Quaternion.Slerp(Quaternion.Identity, a, k));
    public static float Distance(Quaternion a, Quaternion b) => MathX.Angle(a, b);
    public static Quaternion Snap(Quaternion v) => v;
}

/// <summary>A tween of one value read and written through a getter and a setter (or a subclass's own access).</summary>
internal class ValueTweener<T, TMath> : Tweener where TMath : ITweenMath<T>
{
    private readonly Func<T>? _getter;
    private readonly Action<T>? _setter;
    /// <summary>
    /// The target as the caller gave it: a value, or an offset when _relative is set. It stays
    /// apart from _end because it can only be resolved once the current value is read.
    /// </summary>
    private protected T _endArg;
    private protected T _start = default!, _end = default!;
    /// <summary>
    /// Set once ApplyFrom has fixed both ends, which tells Capture not to read them again.
    /// </summary>
    private bool _fromApplied;

    internal ValueTweener(Func<T> getter, Action<T> setter, T end, float duration) : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _endArg = end;
    }

    /// <summary>For a subclass that reads and writes the value itself (<see cref="Read"/>, <see cref="Store"/>).</summary>
    private protected ValueTweener(T end, float duration) : base(duration) => _endArg = end;

    /// <summary>Makes a tween taken back from the spares a new one toward <paramref name="end"/>.</summary>
    private protected void ResetValue(T end, float duration)
    {
        ResetForReuse(duration);
        _endArg = end;
        _start = default!;
        _end = default!;
        // Left set, this would make Capture skip reading and run between the two defaults above.
        _fromApplied = false;
    }

    /// <summary>
    /// Again keeps the getter and setter, so a tween fits a new request only if it holds the very
    /// same delegate objects; equal-looking lambdas created separately do not match.
    /// </summary>
    internal bool Accesses(Func<T> getter, Action<T> setter) => ReferenceEquals(_getter, getter) && ReferenceEquals(_setter, setter);

    /// <summary>The same tween made new toward <paramref name="end"/> (see <see cref="Tween.ToAgain"/>).</summary>
    internal ValueTweener<T, TMath> Again(T end, float duration)
    {
        ResetValue(end, duration);
        return this;
    }

    /// <summary>
    /// _getter and _setter are null after the constructor without delegates, so a subclass using
    /// that one must override both Read and Store.
    /// </summary>
    private protected virtual T Read() => _getter!();

    private protected virtual void Store(T value) => _setter!(value);

    /// <summary>
    /// Fixes the ends from the value as it is now. A relative tween with argument 3 on a value of
    /// 10 runs from 10 to 13.
    /// </summary>
    private protected override void Capture()
    {
        if (!_fromApplied)
        {
            _start = Read();
            _end = _relative ? TMath.Add(_start, _endArg) : _endArg;
        }
        if (_speedBased)
        {
            float distance = TMath.Distance(_start, _end);
            // On entry _duration holds a speed in units per second, and seconds replace it:
            // distance 10 at speed 5 gives 2. A speed of zero or less gives a duration of 0.
            _duration = _duration > 0f ? distance / _duration : 0f;
        }
    }

    /// <summary>
    /// Runs the tween backwards: the argument becomes the start and the current value the end. With
    /// a current value of 10 and a relative argument of 3 it goes from 13 to 10.
    /// </summary>
    private protected override void ApplyFrom()
    {
        // A second pass would read the start value written below and take it for the end.
        if (_started || _fromApplied) return;
        var current = Read();
        _start = _relative ? TMath.Add(current, _endArg) : _endArg;
        _end = current;
        _fromApplied = true;
        // Stores the start at once, so the value does not wait for the first step to jump there.
        Write(_start, 0);
    }

    /// <summary>
    /// Ignores p; it is passed for overrides such as the one in JumpTweener, whose hops do not
    /// follow the ease.
    /// </summary>
    private protected virtual T Evaluate(float eased, float p) => TMath.Lerp(_start, _end, eased);

    private protected override void ApplyEased(float eased, float p, int loop) => Write(Evaluate(eased, p), loop);

    /// <summary>
    /// Uses the stored end rather than a Lerp at 0 or 1, which could miss it by a rounding error.
    /// </summary>
    private protected override void ApplyExact(bool atEnd, int loop) => Write(atEnd ? _end : _start, loop);

    private void Write(T value, int loop)
    {
        // Shifts by the whole distance per finished loop: from 0 to 10, halfway through loop 2,
        // the value is 5 + 20 = 25.
        if (_loopType == LoopType.Incremental && loop > 0)
            value = TMath.Add(value, TMath.Mul(TMath.Sub(_end, _start), loop));
        // Snapping comes after the shift so that the value stored is the rounded one.
        if (_snapping) value = TMath.Snap(value);
        Store(value);
    }
}

/// <summary>The transform values a tween can run on without a getter and setter of its own.</summary>
internal enum TransformChannel { Position, LocalPosition, LocalScale, EulerAngles, LocalEulerAngles }

/// <summary>A vector value of a transform: no delegates to make, so a move or scale costs one object.</summary>
internal sealed class TransformVectorTweener(Transform transform, TransformChannel channel, Vector3 end, float duration)
    : ValueTweener<Vector3, Vector3Math>(end, duration)
{
    /// <summary>
    /// The initializer reads the constructor parameter, while the methods see this field, which
    /// Reuse can point at another transform.
    /// </summary>
    private Transform transform = transform;
    private TransformChannel channel = channel;

    /// <summary>
    /// Hands back this same object, so a reference kept from its earlier use now refers to the new
    /// tween.
    /// </summary>
    internal TransformVectorTweener Reuse(Transform t, TransformChannel c, Vector3 to, float seconds)
    {
        ResetValue(to, seconds);
        transform = t;
        channel = c;
        return this;
    }

    /// <summary>
    /// Euler angles are interpolated as plain numbers: from 350 to 10 the path goes back through
    /// 180, not across 360.
    /// </summary>
    private protected override Vector3 Read() => channel switch
    {
        TransformChannel.Position => transform.Position,
        TransformChannel.LocalPosition => transform.LocalPosition,
        TransformChannel.LocalScale => transform.LocalScale,
        TransformChannel.EulerAngles => transform.EulerAngles,
        _ => transform.LocalEulerAngles,
    };

    /// <summary>
    /// Must pair channels as Read does; in both, a channel without a case ends up at
    /// LocalEulerAngles.
    /// </summary>
    private protected override void Store(Vector3 value)
    {
        switch (channel)
        {
            case TransformChannel.Position: transform.Position = value; break;
            case TransformChannel.LocalPosition: transform.LocalPosition = value; break;
            case TransformChannel.LocalScale: transform.LocalScale = value; break;
            case TransformChannel.EulerAngles: transform.EulerAngles = value; break;
            default: transform.LocalEulerAngles = value; break;
        }
    }
}

/// <summary>A transform's world or local rotation, without delegates.</summary>
internal sealed class TransformRotationTweener(Transform transform, bool local, Quaternion end, float duration)
    : ValueTweener<Quaternion, QuaternionMath>(end, duration)
{
    private Transform transform = transform;
    private bool local = local;

    internal TransformRotationTweener Reuse(Transform t, bool isLocal, Quaternion to, float seconds)
    {
        ResetValue(to, seconds);
        transform = t;
        local = isLocal;
        return this;
    }

    private protected override Quaternion Read() => local ? transform.LocalRotation : transform.Rotation;

    private protected override void Store(Quaternion value)
    {
        if (local) transform.LocalRotation = value;
        else transform.Rotation = value;
    }
}

/// <summary>Moves to a point while hopping <c>count</c> times up to <c>power</c> units above the straight line.</summary>
internal sealed class JumpTweener(Transform transform, bool local, Vector3 end, float power, int count, float duration)
    : ValueTweener<Vector3, Vector3Math>(end, duration)
{
    private Transform transform = transform;
    private bool local = local;
    private float _power = power;
    /// <summary>
    /// Zero or a negative count becomes one hop.
    /// </summary>
    private int _count = Math.Max(1, count);

    internal JumpTweener Reuse(Transform t, bool isLocal, Vector3 to, float hopPower, int hops, float seconds)
    {
        ResetValue(to, seconds);
        transform = t;
        local = isLocal;
        _power = hopPower;
        _count = Math.Max(1, hops);
        return this;
    }

    private protected override Vector3 Read() => local ? transform.LocalPosition : transform.Position;

    private protected override void Store(Vector3 value)
    {
        if (local) transform.LocalPosition = value;
        else transform.Position = value;
    }

    /// <summary>
    /// The ease shapes the travel along the line, while p times the hops evenly.
    /// </summary>
    private protected override Vector3 Evaluate(float eased, float p)
    {
        var flat = Vector3Math.Lerp(_start, _end, eased);
        float hop = p * _count;
        float f = hop - MathF.Floor(hop);
        // 4f(1 - f) is 0 at both ends of a hop and 1 in its middle. With two hops, p = 0.25 gives
        // f = 0.5 and full power, and p = 0.5 gives f = 0, back on the line.
        return flat + new Vector3(0f, _power * 4f * f * (1f - f), 0f);
    }
}

/// <summary>The offset curve of a punch (a decaying spring) or a shake (decaying random jolts). Zero at both ends.</summary>
internal readonly struct OffsetWave
{
    private readonly bool _shake;
    private readonly Vector3 _amount;
    private readonly int _vibrato;
    private readonly float _elasticity;
    private readonly float _randomness;
    /// <summary>
    /// Drawn once per wave, so At gives the same offset for the same p and a repeated loop repeats
    /// its jolts.
    /// </summary>
    private readonly uint _seed;

    private OffsetWave(bool shake, Vector3 amount, int vibrato, float elasticity, float randomness)
    {
        _shake = shake;
        _amount = amount;
        // At least 1, since Jolt divides by it.
        _vibrato = Math.Max(1, vibrato);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
        // Turns 0 to 180 into a blend weight of 0 to 1, so 90 becomes 0.5.
        _randomness = Math.Clamp(randomness, 0f, 180f) / 180f;
        _seed = (uint)Rng.Range(1, int.MaxValue);
    }

    public static OffsetWave Punch(Vector3 punch, int vibrato, float elasticity) => new(false, punch, vibrato, elasticity, 0f);
    public static OffsetWave Shake(Vector3 strength, int vibrato, float randomness) => new(true, strength, vibrato, 1f, randomness);

    public Vector3 At(float p)
    {
        if (p <= 0f || p >= 1f) return Vector3.Zero;
        if (!_shake)
        {
            // Vibrato counts half swings: with 4, the first peak is at p = 0.125, where the fade
            // below leaves 0.875 of the amount.
            float s = MathF.Sin(p * MathF.PI * _vibrato);
            // Elasticity scales only the swings against the punch; 0 removes them and 1 keeps them
            // full.
            if (s < 0f) s *= _elasticity;
            return _amount * (s * (1f - p));
        }
        float steps = _vibrato;
        // Splits the time into vibrato steps and blends between neighbouring jolts: with 10 steps,
        // p = 0.25 gives x = 2.5, halfway from jolt 2 to jolt 3.
        float x = p * steps;
        int k = (int)x;
        float f = x - k;
        return Vector3.Lerp(Jolt(k), Jolt(k + 1), f);
    }

    private Vector3 Jolt(int k)
    {
        // Zero at the first and last step lets the shake start and end without a jump; a vibrato
        // of 1 has no jolt in between.
        if (k <= 0 || k >= _vibrato) return Vector3.Zero;
        float decay = 1f - (float)k / _vibrato;
        float sign = (k & 1) == 0 ? 1f : -1f;
        var random = new Vector3(Hash(k, 1), Hash(k, 2), Hash(k, 3));
        // With no randomness the three axes swing together, changing sign from step to step; full
        // randomness uses only the hashed direction.
        var dir = new Vector3(sign, sign, sign) * (1f - _randomness) + random * _randomness;
        return dir * _amount * decay;
    }

    /// <summary>
    /// A repeatable pseudo-random number from about -1 to 1 for a step and axis. At evaluates a
    /// jolt again on later calls, so it must not change between them.
    /// </summary>
    private float Hash(int k, int axis)
    {
        uint h = _seed ^ ((uint)k * 0x9E3779B1u) ^ ((uint)axis * 0x85EBCA77u);
        h ^= h >> 16; h *= 0x7FEB352Du; h ^= h >> 15; h *= 0x846CA68Bu; h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0x7FFFFF - 1f;
    }
}

/// <summary>Adds a punch or a shake to a vector value and puts the value back exactly at the end.</summary>
internal sealed class OffsetTweener(Func<Vector3> getter, Action<Vector3> setter, OffsetWave wave, float duration) : Tweener(duration)
{
    private Vector3 _base;

    private protected override void Capture()
    {
        _base = getter();
        // An offset has no distance to divide by a speed, so the duration is kept as it is.
        if (_speedBased) _speedBased = false;
    }

    /// <summary>
    /// Follows p and ignores the ease. Adding to _base instead of the current value keeps offsets
    /// from accumulating, and overwrites changes made elsewhere meanwhile.
    /// </summary>
    private protected override void ApplyEased(float eased, float p, int loop) => setter(_base + wave.At(p));
    private protected override void ApplyExact(bool atEnd, int loop) => setter(_base);
}

/// <summary>Punches or shakes a rotation by euler degrees about the object's own axes.</summary>
internal sealed class RotationOffsetTweener(Transform transform, bool local, OffsetWave wave, float duration) : Tweener(duration)
{
    private Quaternion _base;

    private protected override void Capture()
    {
        _base = local ? transform.LocalRotation : transform.Rotation;
        _speedBased = false;
    }

    /// <summary>
    /// Turns from the captured rotation, not the current one, so ApplyExact can restore it without
    /// drift.
    /// </summary>
    private protected override void ApplyEased(float eased, float p, int loop) => Set(_base * MathX.Euler(wave.At(p)));
    private protected override void ApplyExact(bool atEnd, int loop) => Set(_base);

    private void Set(Quaternion q)
    {
        if (local) transform.LocalRotation = q;
        else transform.Rotation = q;
    }
}

/// <summary>Turns by euler degrees added about the world axes or the object's own axes.</summary>
internal sealed class RotationAddTweener(Transform transform, bool local, bool worldAxes, Vector3 euler, float duration) : Tweener(duration)
{
    private Quaternion _base;

    private protected override void Capture()
    {
        _base = local ? transform.LocalRotation : transform.Rotation;
        if (_speedBased)
        {
            // The length of the euler vector stands for the angle: (0, 90, 0) at a speed of 45
            // takes 2 seconds.
            float degrees = euler.Length();
            _duration = _duration > 0f ? degrees / _duration : 0f;
        }
    }

    private protected override void ApplyEased(float eased, float p, int loop) => Set(eased, loop);
    private protected override void ApplyExact(bool atEnd, int loop) => Set(atEnd ? 1f : 0f, loop);

    private void Set(float amount, int loop)
    {
        // Counts finished loops as whole turns: halfway through loop 2 the amount is 2.5.
        if (_loopType == LoopType.Incremental) amount += loop;
        // Scaling the angles before making the quaternion allows more than a full turn; 720
        // degrees really goes round twice.
        var add = MathX.Euler(euler * amount);
        // On the left the turn is about the outer axes, which for a local rotation are the
        // parent's; on the right it is about the object's own.
        var q = worldAxes ? add * _base : _base * add;
        if (local) transform.LocalRotation = q;
        else transform.Rotation = q;
    }
}

/// <summary>A tween without a value: a timer whose completion is the point (delayed calls).</summary>
internal sealed class TimerTweener(float duration) : Tweener(duration)
{
    internal TimerTweener Reuse(float seconds)
    {
        ResetForReuse(seconds);
        return this;
    }

    /// <summary>
    /// There is no value to read or write, so these overrides do nothing and leave the duration
    /// untouched.
    /// </summary>
    private protected override void Capture() { }
    private protected override void ApplyEased(float eased, float p, int loop) { }
    private protected override void ApplyExact(bool atEnd, int loop) { }
}
