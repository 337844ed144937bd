using RL = Raylib_cs.Raylib;

namespace Engine.Audio;

/// <summary>
/// The sound output, opened on first use through Raylib's audio. Where the machine has no audio device the
/// output stays closed and every sound is silent: sources still play, on their own clock, so nothing that
/// waits for a sound to end behaves differently. The one place besides the window code that calls Raylib.
/// </summary>
public static class AudioDevice
{
    private static bool _tried;
    private static bool _ready;
    private static readonly object Gate = new();

    /// <summary>True when sounds are heard; false on machines without an audio device.</summary>
    public static bool IsAvailable
    {
        get
        {
            lock (Gate)
            {
                if (_tried) return _ready;
                _tried = true;
                try
                {
                    RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
                    RL.InitAudioDevice();
                    _ready = RL.IsAudioDeviceReady();
                }
                catch (DllNotFoundException)
                {
                    _ready = false;
                }
                return _ready;
            }
        }
    }
}
