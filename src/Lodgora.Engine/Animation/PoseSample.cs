namespace Lodgora.Engine;

/// <summary>
/// A light procedural pose for a character made of primitives. Angles are degrees, distances metres.
/// <list type="bullet">
/// <item><see cref="LegSwing"/>: forward swing of the left leg about the hip (the right leg takes minus it);</item>
/// <item><see cref="ArmSwing"/>: forward swing of the left arm about the shoulder (the right arm takes minus it);</item>
/// <item><see cref="ArmRaise"/>: both arms lifted forward from hanging (90 = straight ahead, 180 = straight up);</item>
/// <item><see cref="BodyBob"/>: the body's lift above its rest height;</item>
/// <item><see cref="Lean"/>: forward tilt of the torso;</item>
/// <item><see cref="Sit"/>: 0 standing to 1 seated (thighs forward, body lowered);</item>
/// <item><see cref="Lie"/>: 0 upright to 1 lying on the back;</item>
/// <item><see cref="Twist"/>: turn of the torso about the vertical.</item>
/// </list>
/// During a cross-fade the values are blended from the previous pose by <see cref="Blend"/>.
/// </summary>
public readonly struct PoseSample
{
    public Pose Kind { get; init; }
    /// <summary>Position in the current cycle, 0..1.</summary>
    public float Phase { get; init; }
    /// <summary>1 when no cross-fade runs; otherwise the weight of <see cref="Kind"/> against <see cref="PreviousPose"/>.</summary>
    public float Blend { get; init; }
    public Pose PreviousPose { get; init; }
    public float PreviousPhase { get; init; }

    public float LegSwing { get; init; }
    public float ArmSwing { get; init; }
    public float ArmRaise { get; init; }
    public float BodyBob { get; init; }
    public float Lean { get; init; }
    public float Sit { get; init; }
    public float Lie { get; init; }
    public float Twist { get; init; }

    private readonly record struct Values(float Leg, float Arm, float Raise, float Bob, float Lean, float Sit, float Lie, float Twist);

    internal static PoseSample Create(Pose kind, float phase, float intensity, float blend, Pose previous, float previousPhase, float previousIntensity)
    {
        var a = Evaluate(kind, phase, intensity);
        if (blend < 1f)
        {
            var b = Evaluate(previous, previousPhase, previousIntensity);
            float w = Math.Clamp(blend, 0f, 1f);
            a = new Values(L(b.Leg, a.Leg, w), L(b.Arm, a.Arm, w), L(b.Raise, a.Raise, w), L(b.Bob, a.Bob, w),
                L(b.Lean, a.Lean, w), L(b.Sit, a.Sit, w), L(b.Lie, a.Lie, w), L(b.Twist, a.Twist, w));
        }
        return new PoseSample
        {
            Kind = kind,
            Phase = phase,
            Blend = Math.Clamp(blend, 0f, 1f),
            PreviousPose = previous,
            PreviousPhase = previousPhase,
            LegSwing = a.Leg,
            ArmSwing = a.Arm,
            ArmRaise = a.Raise,
            BodyBob = a.Bob,
            Lean = a.Lean,
            Sit = a.Sit,
            Lie = a.Lie,
            Twist = a.Twist,
        };
    }

    private static float L(float a, float b, float t) => a + (b - a) * t;

    /// <summary>The values of one pose at a phase of its cycle.</summary>
    private static Values Evaluate(Pose kind, float phase, float k)
    {
        float w = phase * MathF.PI * 2f;
        float s = MathF.Sin(w), s2 = MathF.Sin(2f * w), abs = MathF.Abs(s);
        switch (kind)
        {
            case Pose.Walk: return new(30f * k * s, -25f * k * s, 0f, 0.03f * k * abs, 0f, 0f, 0f, 4f * k * s);
            case Pose.Run: return new(50f * k * s, -45f * k * s, 20f * k, 0.07f * k * abs, 12f * k, 0f, 0f, 6f * k * s);
            case Pose.Sit: return new(0f, 0f, 15f, 0.005f * s, 0f, 1f, 0f, 0f);
            case Pose.Sleep: return new(0f, 0f, 0f, 0.01f * s, 0f, 0f, 1f, 0f);
            case Pose.Lie: return new(0f, 0f, 0f, 0.005f * s, 0f, 0f, 1f, 0f);
            case Pose.Push: return new(20f * s, 0f, 80f, 0.02f * abs, 20f, 0f, 0f, 0f);
            case Pose.Carry: return new(25f * s, 0f, 150f, 0.02f * abs, 0f, 0f, 0f, 0f);
            case Pose.Interact: return new(0f, 10f * s, 60f + 15f * s, 0f, 6f, 0f, 0f, 0f);
            case Pose.Clean: return new(0f, 30f * s2, 50f, 0.01f * abs, 15f, 0f, 0f, 8f * s);
            case Pose.Repair: return new(0f, 20f * MathF.Sin(3f * w), 70f, 0f, 25f, 0.3f, 0f, 0f);
            case Pose.Dance: return new(15f * s2, 20f * s, 120f + 30f * s, 0.05f * MathF.Abs(s2), 0f, 0f, 0f, 20f * s);
            case Pose.Cheer: return new(0f, 15f * s2, 170f, 0.1f * MathF.Abs(s2), -5f, 0f, 0f, 0f);
            case Pose.Angry: return new(0f, 30f * MathF.Sin(3f * w), 40f, 0.02f * MathF.Abs(s2), 10f, 0f, 0f, 5f * s2);
            case Pose.Fall: { float f = Math.Clamp(phase * 3f, 0f, 1f); return new(20f * f, 60f * f, 90f * f, 0f, -10f * f, 0f, f, 0f); }
            case Pose.Catch: return new(10f * s, 0f, 110f + 10f * s, 0.02f * abs, 12f, 0f, 0f, 10f * s);
            case Pose.Wave: return new(0f, 25f * s2, 0f, 0f, 0f, 0f, 0f, 0f);
            case Pose.Sneak: return new(18f * k * s, -12f * k * s, 35f, 0.015f * k * abs, 22f, 0f, 0f, 0f);
            case Pose.Stagger: return new(24f * k * s, -10f * k * s, 35f + 10f * s2, 0.03f * k * abs, 8f + 7f * MathF.Sin(w + 1f), 0f, 0f, 8f * s);
            case Pose.Sway: return new(0f, 6f * s, 25f + 8f * s, 0.015f * s, 6f + 9f * s, 0f, 0f, 0f);
            default: return new(0f, 3f * s, 0f, 0.01f * s, 0f, 0f, 0f, 0f);
        }
    }
}
