using System.Collections;
using Floeshot.Platform;
using Floeshot.Platform.World;
using Velmora.Audio;

namespace Floeshot.Game.World;

/// <summary>Root of a weather preset: the light and water look it gives, its music and ambience.</summary>
public sealed class WeatherPreset : Component
{
    internal string[] _ambientSound = Array.Empty<string>();
    internal string[] _otherSound = Array.Empty<string>();
    internal float _musicVolume = DefaultMusicVolume;
    internal float _otherSoundVolume = DefaultAmbienceVolume;
    internal PlayingSound _playingSound;
    /// <summary>The light the water's highlights come from under this preset.</summary>
    internal SunLight? _light;
    internal WaterMaterial? _waterMaterial;
    /// <summary>Sun, ambient, fog and sky of this preset (its water look is <see cref="_waterMaterial"/>).</summary>
    internal WorldLighting? _lighting;

    Routine? _music;
    PlayingSound _track;

    public SunLight? GetLight => _light;
    public WaterMaterial? GetWaterMaterial => _waterMaterial;
    public WorldLighting? GetLighting => _lighting;
    public bool IsActive { get; private set; }
    public PlayingSound CurrentTrack => _track;

    public void Activate()
    {
        IsActive = true;
        if (_music != null) StopRoutine(_music);
        _music = IsActiveAndEnabled ? StartRoutine(Music()) : null;
        if (_otherSound.Length > 0)
        {
            var name = _otherSound[Rand.Range(0, _otherSound.Length)];
            _playingSound = AudioController.PlaySound(name, StreamGroup.FX, _otherSoundVolume, true);
        }
    }

    public void Deactivate()
    {
        IsActive = false;
        _playingSound.Stop();
        _playingSound = default;
        if (_music != null) StopRoutine(_music);
        _music = null;
        _track.Stop();
        _track = default;
    }

    IEnumerator Music()
    {
        if (_ambientSound.Length == 0) yield break;
        int misses = 0;
        while (true)
        {
            var name = _ambientSound[Rand.Range(0, _ambientSound.Length)];
            _track = AudioController.PlayMusic(name, _musicVolume, true);
            float left = _track.TimeLeft();
            if (left > 0f && float.IsFinite(left))
            {
                misses = 0;
                yield return _trackWait.For(left);
                continue;
            }
            // A missing clip gives no time at all: try again next frame rather than spin in place,
            // and after a few rounds of misses rest a while so a broken preset does not flood the log.
            if (++misses >= _ambientSound.Length * 3)
            {
                misses = 0;
                // Said once a run: a missing file stays missing, and the retries every few seconds
                // (and every level's new copy of the preset) would fill a long run's log.
                if (!_missReported)
                    Log.Once(LogLevel.Warning, "WeatherPreset music " + Name, $"WeatherPreset: none of the music of '{Name}' could be played; trying again every {MissPause:0} s.");
                _missReported = true;
                yield return _trackWait.For(MissPause);
            }
            else yield return null;
        }
    }

    /// <summary>
    /// A wait of game seconds kept by the preset and set anew for every track, ending at the first
    /// frame whose game time reaches the start plus the seconds, as a fresh wait per track would.
    /// </summary>
    sealed class GameSecondsWait : IWait
    {
        double _until;
        public GameSecondsWait For(float seconds) { _until = Time.GameTime + seconds; return this; }
        public bool KeepWaiting => Time.GameTime < _until;
    }

    readonly GameSecondsWait _trackWait = new();

    // The beds and ambiences are mastered for these (tools/soundgen); a preset may set its own.
    public const float DefaultMusicVolume = 0.8f;
    public const float DefaultAmbienceVolume = 0.22f;

    /// <summary>Rest after rounds of missing music tracks.</summary>
    public const float MissPause = 5f;
    bool _missReported;

    protected override void OnDestroy()
    {
        if (IsActive) Deactivate();
    }
}
