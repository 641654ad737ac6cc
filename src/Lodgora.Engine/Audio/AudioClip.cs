using System.Buffers.Binary;

namespace Lodgora.Engine;

/// <summary>
/// A sound file of the content (shared, never copied with a template). <see cref="Load"/> reads only the WAV
/// header for the format and the length; the audio backend reads the samples from <see cref="FullPath"/>.
/// </summary>
public sealed class AudioClip : ISharedAsset
{
    private static readonly Dictionary<string, AudioClip?> s_cache = new(StringComparer.Ordinal);
    private static readonly object s_lock = new();

    public string name;

    /// <summary>The content path the clip was loaded from ("Sounds/click"), empty for a made clip.</summary>
    public string Path { get; }

    /// <summary>The file on disk, or null for a made clip.</summary>
    public string? FullPath { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length { get; }

    public int Channels { get; }
    public int Frequency { get; }
    public int BitsPerSample { get; }

    /// <summary>Sample frames (one per channel group).</summary>
    public long Samples { get; }

    private AudioClip(string name, string path, string? fullPath, float length, int channels, int frequency, int bits, long samples)
    {
        this.name = name;
        Path = path;
        FullPath = fullPath;
        Length = length;
        Channels = channels;
        Frequency = frequency;
        BitsPerSample = bits;
        Samples = samples;
    }

    /// <summary>A clip without a file (silent on every backend): for tests and made-up content.</summary>
    public static AudioClip Create(string name, float lengthSeconds, int frequency = 44100, int channels = 1)
    {
        if (!(lengthSeconds >= 0) || float.IsInfinity(lengthSeconds)) lengthSeconds = 0;
        return new AudioClip(name, "", null, lengthSeconds, channels, frequency, 16, (long)(lengthSeconds * frequency));
    }

    /// <summary>
    /// Loads a WAV clip by content path ("Sounds/click" or "Sounds/click.wav", under <see cref="ContentPaths.Root"/>).
    /// Clips are cached by content root and path, for the whole process. Null, with an error line, when the file is missing, outside the content folder
    /// or not a readable WAV file.
    /// </summary>
    public static AudioClip? Load(string contentPath)
    {
        if (string.IsNullOrWhiteSpace(contentPath)) return null;
        string key = contentPath.Replace('\\', '/').Trim();
        if (key.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) key = key[..^4];
        // shared by every world that loads from the same content root
        string root = ContentPaths.Root;
        string cacheKey = root + "|" + key;
        lock (s_lock)
        {
            if (s_cache.TryGetValue(cacheKey, out var cached)) return cached;
            var clip = LoadUncached(root, key);
            s_cache[cacheKey] = clip;
            return clip;
        }
    }

    /// <summary>Forgets loaded clips (after the content root changed).</summary>
    public static void ClearCache()
    {
        lock (s_lock) s_cache.Clear();
    }

    private static AudioClip? LoadUncached(string contentRoot, string key)
    {
        string root = System.IO.Path.GetFullPath(contentRoot);
        string full = System.IO.Path.GetFullPath(System.IO.Path.Combine(root, key + ".wav"));
        string rootWithSep = root.EndsWith(System.IO.Path.DirectorySeparatorChar) ? root : root + System.IO.Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal))
        {
            Log.Error($"Audio: the clip path \"{key}\" leaves the content folder; refused.");
            return null;
        }
        if (!File.Exists(full))
        {
            Log.Error($"Audio: no clip at \"{key}.wav\".");
            return null;
        }
        try
        {
            using var fs = File.OpenRead(full);
            if (!TryReadWavHeader(fs, out var h, out string? error))
            {
                Log.Error($"Audio: \"{key}.wav\" is not a readable WAV file ({error}).");
                return null;
            }
            long frames = h.DataBytes / h.BlockAlign;
            float length = (float)((double)frames / h.SampleRate);
            string clipName = System.IO.Path.GetFileName(key);
            return new AudioClip(clipName, key, full, length, h.Channels, h.SampleRate, h.BitsPerSample, frames);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Audio: cannot read \"{key}.wav\": {e.Message}");
            return null;
        }
    }

    internal readonly record struct WavHeader(int Channels, int SampleRate, int BitsPerSample, int BlockAlign, long DataBytes);

    /// <summary>Reads the RIFF/WAVE "fmt " and "data" chunk headers. A data size beyond the file end is cut to the file.</summary>
    internal static bool TryReadWavHeader(Stream s, out WavHeader header, out string? error)
    {
        header = default;
        Span<byte> b = stackalloc byte[12];
        if (s.ReadAtLeast(b, 12, throwOnEndOfStream: false) < 12) { error = "too short"; return false; }
        if (!b[..4].SequenceEqual("RIFF"u8) || !b[8..12].SequenceEqual("WAVE"u8)) { error = "no RIFF/WAVE header"; return false; }

        int channels = 0, rate = 0, bits = 0, align = 0;
        bool haveFmt = false;
        Span<byte> ch = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        while (true)
        {
            if (s.ReadAtLeast(ch, 8, throwOnEndOfStream: false) < 8) { error = haveFmt ? "no data chunk" : "no fmt chunk"; return false; }
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(ch[4..]);
            if (ch[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || s.ReadAtLeast(fmt, 16, throwOnEndOfStream: false) < 16) { error = "short fmt chunk"; return false; }
                ushort format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                align = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                if (format is not (1 or 3 or 0xFFFE)) { error = $"unsupported sample format {format}"; return false; }
                if (channels == 0 || rate <= 0 || align == 0) { error = "bad format values"; return false; }
                haveFmt = true;
                Skip(s, size - 16 + (size & 1));
            }
            else if (ch[..4].SequenceEqual("data"u8))
            {
                if (!haveFmt) { error = "data before fmt"; return false; }
                long available = s.CanSeek ? Math.Max(0, s.Length - s.Position) : size;
                header = new WavHeader(channels, rate, bits, align, Math.Min(size, available));
                error = null;
                return true;
            }
            else Skip(s, size + (size & 1));
        }
    }

    private static void Skip(Stream s, long count)
    {
        if (count <= 0) return;
        if (s.CanSeek) { s.Seek(count, SeekOrigin.Current); return; }
        Span<byte> tmp = stackalloc byte[256];
        while (count > 0)
        {
            int n = s.Read(tmp[..(int)Math.Min(tmp.Length, count)]);
            if (n <= 0) return;
            count -= n;
        }
    }

    public override string ToString() => $"{name} (AudioClip, {Length:0.###} s)";
}
