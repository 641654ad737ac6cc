using System.Numerics;

namespace Lodgora.Engine;

/// <summary>How one voice starts: its clip position, effective volume and pitch, and where it sounds.</summary>
public readonly record struct AudioVoiceSettings(float StartTime, float Volume, float Pitch, Vector3 Position, float SpatialBlend, bool Paused);
