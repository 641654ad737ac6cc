using System.Numerics;

namespace Lodgora.Engine;

/// <summary>
/// The sound output the host installs in <see cref="Platform.Audio"/>. The engine keeps all timing (a clip
/// ends, a loop starts again as a new voice) and only tells the backend to start, change and stop voices.
/// A voice handle is a positive number the backend chooses; 0 means the voice could not start. The volume
/// given is already the effective one (source volume, one-shot scale, mute and the listener's volume).
/// Calls come from the main thread. A backend that throws is replaced by the silent one, with an error line.
/// </summary>
public interface IAudioBackend
{
    int Play(AudioClip clip, in AudioVoiceSettings settings);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    void SetPaused(int voice, bool paused);
    void SetPosition(int voice, Vector3 position, float spatialBlend);
}
