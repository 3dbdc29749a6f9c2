using Raylib_cs;

namespace Floeshot.Platform;

/// <summary>The global listener: master volume and pause for every source that does not ignore it.</summary>
public static class AudioListener
{
    static float _volume = 1f;

    public static float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            if (AudioDevice.Ready) Raylib.SetMasterVolume(_volume);
        }
    }

    /// <summary>While set, sources that do not ignore the listener pause hold still (in sound and in time).</summary>
    public static bool Pause { get; set; }

    internal static void ResetForRun() { _volume = 1f; Pause = false; }
}
