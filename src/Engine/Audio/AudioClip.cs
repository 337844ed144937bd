using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Audio;

/// <summary>
/// Decoded sound data: a name, its channels, sample rate and length. Made from an audio file's bytes (WAV,
/// OGG, MP3, FLAC or QOA) or from a file; decoding needs no audio device. Dispose it to free the samples.
/// </summary>
public sealed class AudioClip : IDisposable
{
    /// <summary>Fills a streamed clip's next block of samples.</summary>
    public delegate void ReadSamplesCallback(float[] data);

    /// <summary>Told the sample position a streamed clip is moved to.</summary>
    public delegate void SetPositionCallback(int position);

    private Wave _wave;
    private Sound _sound;
    private bool _soundMade;
    private bool _disposed;
    private readonly List<Sound> _voices = new();

    private AudioClip(string name, Wave wave)
    {
        Name = name;
        _wave = wave;
        Channels = (int)wave.Channels;
        Frequency = (int)wave.SampleRate;
        // Raylib counts a wave's samples per channel (frames).
        Frames = (int)wave.SampleCount;
        Length = Frequency > 0 ? (float)((double)Frames / Frequency) : 0f;
    }

    /// <summary>The clip's name.</summary>
    public string Name { get; }

    /// <summary>The number of channels (1 mono, 2 stereo).</summary>
    public int Channels { get; }

    /// <summary>The samples per second of each channel.</summary>
    public int Frequency { get; }

    /// <summary>The number of samples of each channel.</summary>
    public int Frames { get; }

    /// <summary>The length in seconds.</summary>
    public float Length { get; }

    /// <summary>Decodes a clip from the bytes of an audio file of kind <paramref name="fileType"/> (".wav", ".ogg", ".mp3", ".flac", ".qoa"); throws <see cref="InvalidDataException"/> when they do not decode.</summary>
    public static AudioClip FromBytes(string name, string fileType, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentException.ThrowIfNullOrEmpty(fileType);
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length == 0) throw new InvalidDataException("the audio '" + name + "' is empty");
        var wave = RL.LoadWaveFromMemory(fileType.StartsWith('.') ? fileType : "." + fileType, data);
        if (!RL.IsWaveValid(wave)) throw new InvalidDataException("the audio '" + name + "' could not be decoded as " + fileType);
        return new AudioClip(name, wave);
    }

    /// <summary>Decodes a clip from an audio file; throws <see cref="InvalidDataException"/> when it does not decode.</summary>
    public static AudioClip Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var bytes = File.ReadAllBytes(path);
        return FromBytes(Path.GetFileNameWithoutExtension(path), Path.GetExtension(path), bytes);
    }

    /// <summary>A sound of its own for one source, sharing the clip's samples; none without an audio device.</summary>
    internal Sound? MakeVoice()
    {
        if (_disposed || !AudioDevice.IsAvailable) return null;
        if (!_soundMade)
        {
            _sound = RL.LoadSoundFromWave(_wave);
            _soundMade = true;
        }
        if (!RL.IsSoundValid(_sound)) return null;
        var voice = RL.LoadSoundAlias(_sound);
        _voices.Add(voice);
        return voice;
    }

    internal void ReleaseVoice(Sound voice)
    {
        if (_disposed || !_voices.Remove(voice)) return;
        RL.StopSound(voice);
        RL.UnloadSoundAlias(voice);
    }

    internal bool IsDisposed => _disposed;

    /// <summary>Frees the samples; sources playing the clip fall silent.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // The voices share the sound's samples, so they go first.
        foreach (var voice in _voices)
        {
            RL.StopSound(voice);
            RL.UnloadSoundAlias(voice);
        }
        _voices.Clear();
        if (_soundMade) RL.UnloadSound(_sound);
        RL.UnloadWave(_wave);
        _wave = default;
    }

    /// <inheritdoc />
    public override string ToString() => Name + " (AudioClip)";
}
