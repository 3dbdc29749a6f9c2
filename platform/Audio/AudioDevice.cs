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
    /// <summary>Game seconds at which the device opened (negative until it does): a capture of its
    /// output starts there.</summary>
    public static double OpenedAtGameSeconds { get; private set; } = -1;
    /// <summary>A headless run that is listened to (mix captures) opens the device too.</summary>
    public static bool OpenWhenHeadless { get; set; }

    /// <summary>Opens the device on first need; headless runs never do.</summary>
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

/// <summary>An output route with its own volume; a source plays at its volume times its group's.</summary>
public sealed class AudioMixerGroup
{
    float _volume = 1f;
    public AudioMixerGroup(string name, AudioMixerGroup? parent = null) { Name = name; Parent = parent; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; }
    public float Volume { get => _volume; set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; }
    public bool Muted { get; set; }
    /// <summary>Volume through this group and its parents (0 when any is muted).</summary>
    public float EffectiveVolume
    {
        get
        {
            float v = 1f;
            for (var g = this; g != null; g = g.Parent) { if (g.Muted) return 0f; v *= g._volume; }
            return v;
        }
    }
    public override string ToString() => Name;
}

/// <summary>One played sound as the journal keeps it.</summary>
public readonly record struct PlayedSound(string Name, string Group, float Volume, double RealTime, double GameTime, bool Audible);

/// <summary>The last played sounds (bounded), for tests and the run report.</summary>
public static class AudioJournal
{
    public const int Capacity = 512;
    static readonly PlayedSound[] Ring = new PlayedSound[Capacity];
    static int _start, _count;
    static long _total;

    /// <summary>Every sound started this run, including those the ring has already dropped.</summary>
    public static long TotalPlayed => Interlocked.Read(ref _total);

    /// <summary>Per sound name over the whole run: its group, how often it started and the loudest start.</summary>
    public readonly record struct SoundTally(string Group, long Plays, float LoudestVolume);

    // Counted in place, so a start in play allocates nothing once its name has been seen.
    sealed class Tallying { public string Group = ""; public long Plays; public float Loudest; }
    static readonly Dictionary<string, Tallying> Tallies = new(StringComparer.OrdinalIgnoreCase);

    internal static void Record(in PlayedSound s)
    {
        lock (Ring)
        {
            int at = (_start + _count) % Capacity;
            Ring[at] = s;
            if (_count < Capacity) _count++; else _start = (_start + 1) % Capacity;
            _total++;
            if (!Tallies.TryGetValue(s.Name, out var t)) Tallies[s.Name] = t = new Tallying { Group = s.Group, Loudest = s.Volume };
            t.Plays++;
            t.Loudest = MathF.Max(t.Loudest, s.Volume);
        }
        Harness.Set("soundsPlayed", Interlocked.Read(ref _total));
    }

    /// <summary>The kept entries, oldest first.</summary>
    public static PlayedSound[] Entries
    {
        get
        {
            lock (Ring)
            {
                var a = new PlayedSound[_count];
                for (int i = 0; i < _count; i++) a[i] = Ring[(_start + i) % Capacity];
                return a;
            }
        }
    }

    public static int CountOf(string name)
    {
        lock (Ring)
        {
            int n = 0;
            for (int i = 0; i < _count; i++) if (string.Equals(Ring[(_start + i) % Capacity].Name, name, StringComparison.OrdinalIgnoreCase)) n++;
            return n;
        }
    }

    /// <summary>Every sound name started this run with its tally, by name.</summary>
    public static SortedDictionary<string, SoundTally> Tally()
    {
        var all = new SortedDictionary<string, SoundTally>(StringComparer.OrdinalIgnoreCase);
        lock (Ring) foreach (var (name, t) in Tallies) all[name] = new SoundTally(t.Group, t.Plays, t.Loudest);
        return all;
    }

    public static void Clear() { lock (Ring) { _start = 0; _count = 0; _total = 0; Tallies.Clear(); } }
}
