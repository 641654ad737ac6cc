using System.Numerics;

namespace Lodgora.Engine;

/// <summary>Calls into the installed backend; a failing backend is logged once and replaced by the silent one.</summary>
internal static class AudioOut
{
    public static int Play(AudioClip clip, in AudioVoiceSettings s)
    {
        try { return Math.Max(0, Platform.Audio.Play(clip, s)); }
        catch (Exception e) { Fail(e); return 0; }
    }

    // One method per call rather than a delegate: volumes, pitches and positions are sent every frame while
    // a sound fades or moves, and a closure per call would be garbage every frame.
    public static void Stop(int voice)
    {
        try { Platform.Audio.Stop(voice); }
        catch (Exception e) { Fail(e); }
    }

    public static void SetVolume(int voice, float volume)
    {
        try { Platform.Audio.SetVolume(voice, volume); }
        catch (Exception e) { Fail(e); }
    }

    public static void SetPitch(int voice, float pitch)
    {
        try { Platform.Audio.SetPitch(voice, pitch); }
        catch (Exception e) { Fail(e); }
    }

    public static void SetPaused(int voice, bool paused)
    {
        try { Platform.Audio.SetPaused(voice, paused); }
        catch (Exception e) { Fail(e); }
    }

    public static void SetPosition(int voice, Vector3 position, float spatialBlend)
    {
        try { Platform.Audio.SetPosition(voice, position, spatialBlend); }
        catch (Exception e) { Fail(e); }
    }

    private static void Fail(Exception e)
    {
        Log.Error($"Audio: the sound output failed ({e.GetType().Name}: {e.Message}); sound is off from now on.");
        Platform.Audio = new SilentAudioBackend();
    }
}
