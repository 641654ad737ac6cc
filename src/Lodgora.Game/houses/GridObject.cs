/*
 * Builds its matrix afresh from the fields on each read; a disabled place has zero scale and so
 * collapses to a point at its position.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>One place of a money stack's grid.</summary>
public sealed class GridObject
{
    public bool Enabled;
    public Vector3 Position;
    public Vector3 Rotation;
    public float EnabledScale;

    public Vector3 Scale => Enabled ? new Vector3(EnabledScale) : Vector3.Zero;

    /// <summary>
    /// Row-vector order: scale, then rotation, then translation.
    /// </summary>
    public Matrix4x4 TRS => Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(MathX.Euler(Rotation)) * Matrix4x4.CreateTranslation(Position);
}
