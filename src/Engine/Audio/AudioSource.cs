using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Audio;

/// <summary>
/// Plays a clip on its object: <see cref="Play"/> starts it from its beginning, <see cref="Stop"/> ends it,
/// with a volume and an optional loop. Play time runs on real time (the time scale does not slow sounds),
/// advanced each frame, so <see cref="IsPlaying"/> and <see cref="Time"/> behave the same with and without an
/// audio device. A source that is disabled or destroyed stops.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [TemplateField] private float _volume = 1f;
    [TemplateField] private bool _loop;
    [NonSerialized] private AudioClip? _clip;
    [NonSerialized] private Sound? _voice;
    [NonSerialized] private AudioClip? _voiceClip;
    [NonSerialized] private double _time;

    /// <summary>The clip played; changing it stops the source.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip)) return;
            Stop();
            _clip = value;
        }
    }

    /// <summary>The loudness, 0 to 1 (values outside are held to that range).</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (LiveVoice() is { } voice) RL.SetSoundVolume(voice, _volume);
        }
    }

    /// <summary>Whether the clip starts over when it ends.</summary>
    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    /// <summary>True while the clip plays.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>The seconds into the clip.</summary>
    public float Time => (float)_time;

    /// <summary>Plays the clip from its beginning (again, when it already plays); nothing without a clip.</summary>
    public void Play()
    {
        if (_clip is null || IsDestroyed) return;
        _time = 0.0;
        IsPlaying = true;
        StartVoice();
    }

    /// <summary>Stops the clip and goes back to its beginning.</summary>
    public void Stop()
    {
        IsPlaying = false;
        _time = 0.0;
        if (LiveVoice() is { } voice) RL.StopSound(voice);
    }

    // A voice of a clip that was disposed is gone with it.
    private Sound? LiveVoice()
    {
        if (_voice is null) return null;
        if (_voiceClip is null || _voiceClip.IsDisposed)
        {
            _voice = null;
            _voiceClip = null;
        }
        return _voice;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!IsPlaying || _clip is null) return;
        _time += Engine.Clock.UnscaledDeltaTime;
        if (_time < _clip.Length) return;
        if (_loop && _clip.Length > 0f)
        {
            _time %= _clip.Length;
            StartVoice();
        }
        else
        {
            Stop();
        }
    }

    /// <inheritdoc />
    protected override void OnDisable() => Stop();

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        Stop();
        if (LiveVoice() is { } voice) _voiceClip!.ReleaseVoice(voice);
        _voice = null;
        _voiceClip = null;
    }

    private void StartVoice()
    {
        var live = LiveVoice();
        if (!ReferenceEquals(_voiceClip, _clip) || live is null)
        {
            if (live is { } old) _voiceClip!.ReleaseVoice(old);
            _voice = _clip!.MakeVoice();
            _voiceClip = _voice is null ? null : _clip;
        }
        if (_voice is not { } voice) return;
        RL.SetSoundVolume(voice, _volume);
        RL.StopSound(voice);
        RL.PlaySound(voice);
    }
}
