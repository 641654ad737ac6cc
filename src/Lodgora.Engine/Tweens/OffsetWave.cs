/*
 * Computes the offset that a punch or shake adds to a resting value at progress p. The factories
 * fix the settings and a seed, and At then depends on p alone, so the same wave can be sampled in
 * any order. A punch is a fading sine; a shake blends between jolts that Jolt derives from the
 * seed through Hash.
 */
using System.Numerics;

namespace Lodgora.Engine;

/// <summary>The offset curve of a punch (a decaying spring) or a shake (decaying random jolts). Zero at both ends.</summary>
internal readonly struct OffsetWave
{
    private readonly bool _shake;
    private readonly Vector3 _amount;
    private readonly int _vibrato;
    private readonly float _elasticity;
    private readonly float _randomness;
    private readonly uint _seed;

    private OffsetWave(bool shake, Vector3 amount, int vibrato, float elasticity, float randomness)
    {
        _shake = shake;
        _amount = amount;
        _vibrato = Math.Max(1, vibrato);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
        // Takes 0..180 and keeps it as a 0..1 blend weight.
        _randomness = Math.Clamp(randomness, 0f, 180f) / 180f;
        _seed = (uint)Rng.Range(1, int.MaxValue);
    }

    public static OffsetWave Punch(Vector3 punch, int vibrato, float elasticity) => new(false, punch, vibrato, elasticity, 0f);
    public static OffsetWave Shake(Vector3 strength, int vibrato, float randomness) => new(true, strength, vibrato, 1f, randomness);

    public Vector3 At(float p)
    {
        // Exact zero here, since the sine at a multiple of pi is only nearly zero in floats.
        if (p <= 0f || p >= 1f) return Vector3.Zero;
        if (!_shake)
        {
            float s = MathF.Sin(p * MathF.PI * _vibrato);
            // Scales only the backward swings; elasticity 0 removes them. With vibrato 2 and
            // elasticity 0.5, p 0.75 gives -1 * 0.5 * 0.25 = -0.125 of the amount.
            if (s < 0f) s *= _elasticity;
            return _amount * (s * (1f - p));
        }
        float steps = _vibrato;
        float x = p * steps;
        int k = (int)x;
        float f = x - k;
        // With vibrato 10, p 0.25 gives x 2.5, halfway between jolts 2 and 3.
        return Vector3.Lerp(Jolt(k), Jolt(k + 1), f);
    }

    private Vector3 Jolt(int k)
    {
        // The first and last jolts are zero, so the shake starts and ends at rest.
        if (k <= 0 || k >= _vibrato) return Vector3.Zero;
        float decay = 1f - (float)k / _vibrato;
        float sign = (k & 1) == 0 ? 1f : -1f;
        var random = new Vector3(Hash(k, 1), Hash(k, 2), Hash(k, 3));
        // Blends a regular back-and-forth along the amount with a random direction per axis.
        var dir = new Vector3(sign, sign, sign) * (1f - _randomness) + random * _randomness;
        return dir * _amount * decay;
    }

    private float Hash(int k, int axis)
    {
        uint h = _seed ^ ((uint)k * 0x9E3779B1u) ^ ((uint)axis * 0x85EBCA77u);
        h ^= h >> 16; h *= 0x7FEB352Du; h ^= h >> 15; h *= 0x846CA68Bu; h ^= h >> 16;
        // Maps the low 24 bits to about -1..1.
        return (h & 0xFFFFFF) / (float)0x7FFFFF - 1f;
    }
}
