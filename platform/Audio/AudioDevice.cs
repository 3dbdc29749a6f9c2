using Raylib_cs;

namespace Floeshot.Platform;

/// <summary>
/// The sound device, opened lazily and only with a window. Without one every source still runs
/// its clock, so sounds are "played" in silence; that is said once per run, not per sound.
/// </summary>
public static class AudioDevice
{
    static bool _tried, _ready;
    static int _warnings;

    public const string NoDeviceWarning = "Audio: no sound device is available; sounds play silently";

    static AudioDevice() { Engine.Resetting += Reset; }

    /// <summary>True once the device is open and usable.</summary>
    public static bool Ready => _ready;
    /// <summary>How many no-device warnings this run has written (0 or 1).</summary>
    public static int WarningCount => _warnings;
    /// <summary>Tests can keep the windowed path from touching the device.</summary>
    public static bool Disabled { get; set; }
    /// <summary>A headless run that is listened to (mix captures) opens the device too.</summary>
    public static bool OpenWhenHeadless { get; set; }
    /// <summary>Game seconds at which the device opened (negative until it does): a capture of its
    /// output starts there.</summary>
    public static double OpenedAtGameSeconds { get; private set; } = -1;

    /// <summary>Opens the device on first need; headless runs only when they are listened to.</summary>
    internal static bool Ensure()
    {
        if (_tried) return _ready;
        if (Engine.IsHeadless && !OpenWhenHeadless) return false;
        _tried = true;
        if (!Disabled)
        {
            try
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                Raylib.InitAudioDevice();
                _ready = Raylib.IsAudioDeviceReady();
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException)
            {
                _ready = false;
            }
        }
        if (!_ready) { _warnings++; Log.Warning(NoDeviceWarning); }
        else
        {
            Raylib.SetMasterVolume(AudioListener.Volume);
            OpenedAtGameSeconds = Time.GameTime;
        }
        return _ready;
    }

    static void Reset()
    {
        if (_ready)
        {
            try { Raylib.CloseAudioDevice(); } catch (DllNotFoundException) { }
        }
        _tried = false; _ready = false; _warnings = 0; OpenedAtGameSeconds = -1;
        AudioListener.ResetForRun();
        AudioJournal.Clear();
    }
}
