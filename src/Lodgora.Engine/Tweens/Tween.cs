using System.Numerics;

namespace Lodgora.Engine;

/// <summary>
/// Tween factories and controls on the current world's <see cref="TweenRunner"/>. A transform tween targets
/// its transform (so <see cref="Kill"/> with the transform stops it, and it ends quietly when the object is
/// destroyed). Generic tweens run a getter/setter pair; UI helpers are thin wrappers over
/// <see cref="To(Func{float}, Action{float}, float, float)"/> and its overloads plus <see cref="Tweener.SetTarget"/>.
/// </summary>
public static class Tween
{
    /// <summary>Ease of the run's new tweens that set none (sequences are linear); each world starts at OutQuad.</summary>
    public static Ease DefaultEase { get => Runner.DefaultEase; set => Runner.DefaultEase = value; }

    /// <summary>False: the run's new tweens run in game time, frozen at time scale 0. True: real time. Each world starts at false.</summary>
    public static bool DefaultUnscaled { get => Runner.DefaultUnscaled; set => Runner.DefaultUnscaled = value; }

    private static TweenRunner Runner => World.Current.Tweens;

    private static T Register<T>(T tween, object? target) where T : Tweener
    {
        var runner = Runner;
        tween._ease = runner.DefaultEase;
        tween._unscaled = runner.DefaultUnscaled;
        if (target is not null) tween.SetTarget(target);
        runner.Add(tween);
        return tween;
    }

    private static Tweener V3(Transform t, TransformChannel channel, Vector3 to, float duration)
        => Register(Runner.TakeVector(t, channel, to, duration), t);

    private static Tweener F(Transform t, Func<float> get, Action<float> set, float to, float duration)
        => Register(new ValueTweener<float, FloatMath>(get, set, to, duration), t);

    // ------------------------------------------------------------------ position

    public static Tweener Move(Transform t, Vector3 to, float duration) => V3(t, TransformChannel.Position, to, duration);
    public static Tweener MoveLocal(Transform t, Vector3 to, float duration) => V3(t, TransformChannel.LocalPosition, to, duration);

    public static Tweener MoveX(Transform t, float to, float duration) => F(t, () => t.Position.X, v => { var p = t.Position; p.X = v; t.Position = p; }, to, duration);
    public static Tweener MoveY(Transform t, float to, float duration) => F(t, () => t.Position.Y, v => { var p = t.Position; p.Y = v; t.Position = p; }, to, duration);
    public static Tweener MoveZ(Transform t, float to, float duration) => F(t, () => t.Position.Z, v => { var p = t.Position; p.Z = v; t.Position = p; }, to, duration);
    public static Tweener MoveLocalX(Transform t, float to, float duration) => F(t, () => t.LocalPosition.X, v => { var p = t.LocalPosition; p.X = v; t.LocalPosition = p; }, to, duration);
    public static Tweener MoveLocalY(Transform t, float to, float duration) => F(t, () => t.LocalPosition.Y, v => { var p = t.LocalPosition; p.Y = v; t.LocalPosition = p; }, to, duration);
    public static Tweener MoveLocalZ(Transform t, float to, float duration) => F(t, () => t.LocalPosition.Z, v => { var p = t.LocalPosition; p.Z = v; t.LocalPosition = p; }, to, duration);

    /// <summary>Moves to <paramref name="to"/> (world) in <paramref name="count"/> hops of height <paramref name="power"/>.</summary>
    public static Tweener Jump(Transform t, Vector3 to, float power, int count, float duration)
        => Register(Runner.TakeJump(t, false, to, power, count, duration), t);

    public static Tweener JumpLocal(Transform t, Vector3 to, float power, int count, float duration)
        => Register(Runner.TakeJump(t, true, to, power, count, duration), t);

    /// <summary>Springs the local position out by <paramref name="punch"/> and back, <paramref name="vibrato"/> times.</summary>
    public static Tweener PunchPosition(Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Register(new OffsetTweener(() => t.LocalPosition, v => t.LocalPosition = v, OffsetWave.Punch(punch, vibrato, elasticity), duration), t);

    public static Tweener ShakePosition(Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f)
        => Register(new OffsetTweener(() => t.LocalPosition, v => t.LocalPosition = v, OffsetWave.Shake(strength, vibrato, randomness), duration), t);

    // ------------------------------------------------------------------ rotation

    /// <summary>Turns the world rotation to (or, for the add modes, by) <paramref name="euler"/> degrees.</summary>
    public static Tweener Rotate(Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) => RotateCore(t, false, euler, duration, mode);

    public static Tweener RotateLocal(Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) => RotateCore(t, true, euler, duration, mode);

    private static Tweener RotateCore(Transform t, bool local, Vector3 euler, float duration, RotateMode mode)
    {
        switch (mode)
        {
            case RotateMode.FastBeyond360:
                return V3(t, local ? TransformChannel.LocalEulerAngles : TransformChannel.EulerAngles, euler, duration);
            case RotateMode.WorldAxisAdd:
            case RotateMode.LocalAxisAdd:
                return Register(new RotationAddTweener(t, local, mode == RotateMode.WorldAxisAdd, euler, duration), t);
            default:
                return local
                    ? RotateLocalQuaternion(t, MathX.Euler(euler), duration)
                    : RotateQuaternion(t, MathX.Euler(euler), duration);
        }
    }

    public static Tweener RotateQuaternion(Transform t, Quaternion to, float duration)
        => Register(Runner.TakeRotation(t, false, to, duration), t);

    public static Tweener RotateLocalQuaternion(Transform t, Quaternion to, float duration)
        => Register(Runner.TakeRotation(t, true, to, duration), t);

    /// <summary>Turns to face the world point <paramref name="towards"/>.</summary>
    public static Tweener LookAt(Transform t, Vector3 towards, float duration, Vector3? up = null)
    {
        var dir = towards - t.Position;
        var to = dir.LengthSquared() < 1e-12f ? t.Rotation : MathX.LookRotation(dir, up ?? Vector3.UnitY);
        return RotateQuaternion(t, to, duration);
    }

    public static Tweener PunchRotation(Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Register(new RotationOffsetTweener(t, true, OffsetWave.Punch(punch, vibrato, elasticity), duration), t);

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees per axis, fading out.</summary>
    public static Tweener ShakeRotation(Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f)
        => Register(new RotationOffsetTweener(t, true, OffsetWave.Shake(strength, vibrato, randomness), duration), t);

    // ------------------------------------------------------------------ scale

    public static Tweener Scale(Transform t, float to, float duration) => Scale(t, new Vector3(to), duration);
    public static Tweener Scale(Transform t, Vector3 to, float duration) => V3(t, TransformChannel.LocalScale, to, duration);
    public static Tweener ScaleX(Transform t, float to, float duration) => F(t, () => t.LocalScale.X, v => { var s = t.LocalScale; s.X = v; t.LocalScale = s; }, to, duration);
    public static Tweener ScaleY(Transform t, float to, float duration) => F(t, () => t.LocalScale.Y, v => { var s = t.LocalScale; s.Y = v; t.LocalScale = s; }, to, duration);
    public static Tweener ScaleZ(Transform t, float to, float duration) => F(t, () => t.LocalScale.Z, v => { var s = t.LocalScale; s.Z = v; t.LocalScale = s; }, to, duration);

    public static Tweener PunchScale(Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Register(new OffsetTweener(() => t.LocalScale, v => t.LocalScale = v, OffsetWave.Punch(punch, vibrato, elasticity), duration), t);

    public static Tweener ShakeScale(Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f)
        => Register(new OffsetTweener(() => t.LocalScale, v => t.LocalScale = v, OffsetWave.Shake(strength, vibrato, randomness), duration), t);

    // ------------------------------------------------------------------ generic values

    public static Tweener To(Func<float> getter, Action<float> setter, float to, float duration)
        => Register(new ValueTweener<float, FloatMath>(getter, setter, to, duration), null);

    /// <summary>
    /// As <see cref="To(Func{float}, Action{float}, float, float)"/>, for an owner that keeps one handle of a float
    /// tween over the same getter and setter and is its only holder: once that tween ended and left the runner, its
    /// object runs the new tween (so tweening the value again and again allocates nothing); otherwise a new one is made.
    /// </summary>
    public static Tweener ToAgain(Tweener? kept, Func<float> getter, Action<float> setter, float to, float duration)
    {
        if (kept is ValueTweener<float, FloatMath> v && v.GetType() == typeof(ValueTweener<float, FloatMath>)
            && v.CanServeAgain && v.Accesses(getter, setter))
            return Register(v.Again(to, duration), null);
        Runner.Release(kept);
        return To(getter, setter, to, duration);
    }

    public static Tweener To(Func<int> getter, Action<int> setter, int to, float duration)
        => Register(new ValueTweener<int, IntMath>(getter, setter, to, duration), null);

    public static Tweener To(Func<long> getter, Action<long> setter, long to, float duration)
        => Register(new ValueTweener<long, LongMath>(getter, setter, to, duration), null);

    public static Tweener To(Func<double> getter, Action<double> setter, double to, float duration)
        => Register(new ValueTweener<double, DoubleMath>(getter, setter, to, duration), null);

    public static Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration)
        => Register(new ValueTweener<Vector2, Vector2Math>(getter, setter, to, duration), null);

    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
        => Register(new ValueTweener<Vector3, Vector3Math>(getter, setter, to, duration), null);

    public static Tweener To(Func<Color> getter, Action<Color> setter, Color to, float duration)
        => Register(new ValueTweener<Color, ColorMath>(getter, setter, to, duration), null);

    public static Tweener To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion to, float duration)
        => Register(new ValueTweener<Quaternion, QuaternionMath>(getter, setter, to, duration), null);

    /// <summary>Fades only the alpha of a colour value (the colour's other channels are read at every step).</summary>
    public static Tweener ToAlpha(Func<Color> getter, Action<Color> setter, float alpha, float duration)
        => To(() => getter().A, a => setter(getter() with { A = a }), alpha, duration);

    /// <summary>A punch on any vector value (anchored positions, sizes).</summary>
    public static Tweener Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Register(new OffsetTweener(getter, setter, OffsetWave.Punch(punch, vibrato, elasticity), duration), null);

    /// <summary>A shake on any vector value.</summary>
    public static Tweener Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f)
        => Register(new OffsetTweener(getter, setter, OffsetWave.Shake(strength, vibrato, randomness), duration), null);

    // ------------------------------------------------------------------ timers and sequences

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/>; null for <paramref name="unscaled"/> takes <see cref="DefaultUnscaled"/>.</summary>
    public static Tweener Delay(float seconds, Action callback, bool? unscaled = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var t = Register(Runner.TakeTimer(seconds), null);
        t._ease = Ease.Linear;
        if (unscaled.HasValue) t._unscaled = unscaled.Value;
        t.OnComplete(callback);
        return t;
    }

    /// <summary>
    /// As <see cref="Delay(float, Action, bool?)"/>, for an owner that keeps one delay handle and is its only holder:
    /// once that delay ended and left the runner, its object is used again for the new delay (so repeating the wait
    /// allocates nothing); otherwise a new delay is made, and the old one's object becomes a spare once it has left
    /// the runner. Pass the handle only when no one else keeps it.
    /// </summary>
    public static Tweener DelayAgain(Tweener? kept, float seconds, Action callback, bool? unscaled = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var t = Register(Runner.TakeTimer(kept, seconds), null);
        t._ease = Ease.Linear;
        if (unscaled.HasValue) t._unscaled = unscaled.Value;
        t.OnComplete(callback);
        return t;
    }

    public static Sequence Sequence()
    {
        var s = Register(new Sequence(), null);
        s._ease = Ease.Linear;
        return s;
    }

    // ------------------------------------------------------------------ controls

    /// <summary>
    /// Kills the tween behind a handle its owner kept alone and now drops, and lets its object serve again as a spare
    /// once it has left the runner (a move, turn, jump or delay; other kinds are only killed).
    /// </summary>
    public static void Release(Tweener? handle)
    {
        if (handle is null) return;
        handle.Kill();
        Runner.Release(handle);
    }

    /// <summary>Kills every tween whose target (or id) is <paramref name="targetOrId"/>; returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false) => Runner.Kill(targetOrId, complete);

    /// <summary>True while a tween with that target or id is alive and not finished.</summary>
    public static bool IsTweening(object targetOrId) => Runner.IsTweening(targetOrId);

    public static void KillAll(bool complete = false) => Runner.KillAll(complete);

    public static void CompleteAll() => Runner.CompleteAll();

    public static int Pause(object targetOrId) => Runner.SetPaused(targetOrId, true);

    public static int Play(object targetOrId) => Runner.SetPaused(targetOrId, false);

    /// <summary>Tweens running now in the current world (alive, not paused, not finished).</summary>
    public static int TotalPlaying => Runner.PlayingCount;
}
