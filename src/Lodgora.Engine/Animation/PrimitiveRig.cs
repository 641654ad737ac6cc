using System.Numerics;

namespace Lodgora.Engine;

/// <summary>
/// Poses a character made of primitives from its animator every frame, without allocating: the legs and arms of
/// its <see cref="ModelRenderer"/> swing about the hips and shoulders, arms lift forward, the whole figure bobs,
/// lowers to sit, leans forward from the hips and lies down on its back. Which parts are legs and arms is read once
/// from their rest placement (tall parts low beside the middle are legs, tall parts at shoulder height out to the
/// sides are arms, with what they hold); the rest is body. The animator is the one on this object or its parents.
/// </summary>
public sealed class PrimitiveRig : Component
{
    private const byte Body = 0, Leg = 1, Arm = 2;

    /// <summary>The figure's height, for telling legs and arms apart.</summary>
    public float Height = 1.8f;

    private ModelRenderer? _renderer;
    private Animator? _animator;
    private List<ModelPart>? _builtFor;
    private int _builtCount = -1;
    private ModelPart[] _parts = [];
    private Vector3[] _restPosition = [];
    private Vector3[] _restRotation = [];
    private byte[] _kind = [];
    private float[] _side = [];
    private float _hip, _shoulder;

    /// <summary>How many parts swing as legs and as arms (after the first posed frame).</summary>
    public (int Legs, int Arms) Limbs
    {
        get
        {
            int legs = 0, arms = 0;
            foreach (var k in _kind)
            {
                if (k == Leg) legs++;
                else if (k == Arm) arms++;
            }
            return (legs, arms);
        }
    }

    protected internal override void LateUpdate()
    {
        _renderer ??= GetComponent<ModelRenderer>();
        _animator ??= GetComponentInParent<Animator>(true);
        var renderer = _renderer;
        if (renderer is null || _animator?.Controller is null || !renderer.IsVisible) return;
        if (!ReferenceEquals(_builtFor, renderer.Parts) || _builtCount != renderer.Parts.Count) Classify(renderer.Parts);
        Apply(_animator.SamplePose());
    }

    private void Classify(List<ModelPart> parts)
    {
        Restore();
        _builtFor = parts;
        _builtCount = parts.Count;
        int n = parts.Count;
        _parts = new ModelPart[n];
        _restPosition = new Vector3[n];
        _restRotation = new Vector3[n];
        _kind = new byte[n];
        _side = new float[n];
        _hip = 0f;
        _shoulder = 0f;
        for (int i = 0; i < n; i++)
        {
            var p = parts[i];
            _parts[i] = p;
            _restPosition[i] = p.Position;
            _restRotation[i] = p.Rotation;
            float x = MathF.Abs(p.Position.X), y = p.Position.Y;
            bool tall = p.Size.Y >= p.Size.X && p.Size.Y >= p.Size.Z;
            if (tall && x > 0.05f && x < 0.25f && y < 0.36f * Height) _kind[i] = Leg;
            else if (x >= 0.25f && y > 0.35f * Height && y < 0.7f * Height && p.Size.Y > p.Size.X) _kind[i] = Arm;
            else continue;
            _side[i] = p.Position.X < 0f ? 1f : -1f;
            float top = y + p.Size.Y * 0.5f;
            if (_kind[i] == Leg) _hip = MathF.Max(_hip, top);
            else _shoulder = MathF.Max(_shoulder, MathF.Min(top, 0.62f * Height));
        }
    }

    /// <summary>Puts every posed part back at rest (before the part list is read again).</summary>
    private void Restore()
    {
        for (int i = 0; i < _parts.Length; i++)
        {
            _parts[i].Position = _restPosition[i];
            _parts[i].Rotation = _restRotation[i];
        }
    }

    private void Apply(in PoseSample pose)
    {
        float lower = pose.BodyBob - pose.Sit * 0.3f * Height;
        float waist = _hip + lower;
        // the torso tilts forward about the hips; lying turns the whole figure onto its back about its feet,
        // then lifts it by its own depth and centres it over where it stands
        float lean = pose.Lean * MathF.PI / 180f;
        float leanC = MathF.Cos(lean), leanS = MathF.Sin(lean);
        float lie = Math.Clamp(pose.Lie, 0f, 1f);
        float lieA = -MathF.PI * 0.5f * lie;
        float lieC = MathF.Cos(lieA), lieS = MathF.Sin(lieA);
        float lift = 0.2f * Height * lie, shift = 0.5f * Height * lie;
        float leanDeg = pose.Lean, lieDeg = -90f * lie;
        for (int i = 0; i < _parts.Length; i++)
        {
            var part = _parts[i];
            var rest = _restPosition[i];
            var rot = _restRotation[i];
            Vector3 at;
            float turn;
            byte kind = _kind[i];
            if (kind == Body)
            {
                at = rest + new Vector3(0f, lower, 0f);
                turn = 0f;
            }
            else
            {
                float angle, pivot;
                if (kind == Leg)
                {
                    angle = pose.LegSwing * _side[i] + 90f * pose.Sit;
                    pivot = _hip;
                }
                else
                {
                    angle = pose.ArmSwing * _side[i] + pose.ArmRaise;
                    pivot = _shoulder;
                }
                // a forward swing turns the limb's lower end toward +Z about the joint
                float r = -angle * MathF.PI / 180f;
                float c = MathF.Cos(r), s = MathF.Sin(r);
                float dy = rest.Y - pivot, dz = rest.Z;
                at = new Vector3(rest.X, pivot + dy * c - dz * s + lower, dy * s + dz * c);
                turn = -angle;
            }
            if (kind != Leg && leanDeg != 0f)
            {
                float dy = at.Y - waist, dz = at.Z;
                at = new Vector3(at.X, waist + dy * leanC - dz * leanS, dy * leanS + dz * leanC);
                turn += leanDeg;
            }
            if (lie > 0f)
            {
                at = new Vector3(at.X, at.Y * lieC - at.Z * lieS + lift, at.Y * lieS + at.Z * lieC + shift);
                turn += lieDeg;
            }
            part.Position = at;
            part.Rotation = turn == 0f ? rot : new Vector3(rot.X + turn, rot.Y, rot.Z);
        }
    }
}
