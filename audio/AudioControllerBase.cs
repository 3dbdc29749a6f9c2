/*
 * Keeps the static state of the sound system: the group containers, built from Table on first
 * access, and the valid_play flag. Play resolves names to clips and returns a handler that the
 * caller still has to start, while PlayMusic and PlayVoice start theirs and return the playing
 * sound. The global switches walk the groups and use IsMusicLike to tell music from the rest. An
 * engine reset drops the containers, and the next access to groups builds them again.
 */
using System.Globalization;
using Floeshot.Platform;
using Harbex;

namespace Velmora.Audio;

/// <summary>The static sound controller: play requests, the groups and global switches.</summary>
public class AudioControllerBase
{
    public const string PAUSE = "||";
    const string Prefix = "AudioController: ";

    static AudioStreamContainer[]? _groups;
    public static bool valid_play = true;

    /// <summary>
    /// Subscribed once per process; clearing _groups is what makes the getter build fresh
    /// containers for the next run.
    /// </summary>
    static AudioControllerBase() { Engine.Resetting += () => { _groups = null; valid_play = true; }; }

    // Effects at full level: their files are mastered for the volumes the game plays them at.
    static readonly AudioGroupSettings[] Table =
    {
        new(false, false, 1.0f),
        new(false, false, 1.0f),
        new(true, true, 0.3f),
    };

    /// <summary>The three group containers, built on first use (and again for a new engine run).</summary>
    public static AudioStreamContainer[] groups
    {
        get
        {
            if (_groups == null)
            {
                // A container's position is its StreamGroup value cast to int, so the rows of
                // Table must keep the order of that enum. The field is set only once the array is
                // full, so a failure midway leaves nothing half built.
                var g = new AudioStreamContainer[Table.Length];
                for (int i = 0; i < Table.Length; i++) g[i] = new AudioStreamContainer(Table[i], AudioGroupSettings.GetDefaultNameGroup(i));
                _groups = g;
                // Fresh containers start unpaused, so a pause set before the first access to
                // groups ends here.
                AudioListener.Pause = false;
            }
            return _groups;
        }
    }

    public static AudioHandler Play(params AudioClip?[]? clips)
    {
        if (clips == null || clips.Length == 0)
        {
            LogMessage("ArgumentNull - AudioClips can not be empty!", true);
            // An empty handler instead of null lets callers go on chaining Group, Volume and
            // Start.
            return new AudioHandler(null);
        }
        return new AudioHandler(clips);
    }

    public static AudioHandler Play(params string[]? names)
    {
        if (names == null || names.Length == 0)
        {
            LogMessage("ArgumentNull - Audio clip names can not be empty!", true);
            return new AudioHandler(null);
        }
        // A single name skips the queue parsing below: no intervals are set, and a missing sound
        // gives an empty handler.
        if (names.Length == 1)
        {
            var clip = GetSound(names[0]);
            return new AudioHandler(clip != null ? new[] { clip } : null);
        }
        var clips = new List<AudioClip?>(names.Length);
        var intervals = new List<float>(names.Length + 1);
        // Pause time gathered since the last clip that was found. For "a", "||0.5", "||0.25", "b",
        // "||1" the clips are a and b, and the intervals 0, 0.75 and 1.
        float pending = 0f;
        foreach (var name in names)
        {
            if (name == null) continue;
            if (name.StartsWith(PAUSE, StringComparison.Ordinal))
            {
                // Text that is not a finite number adds no time, but the entry still counts as a
                // marker and is never looked up as a sound. The invariant culture keeps the
                // decimal point the same on every system.
                if (float.TryParse(name.AsSpan(PAUSE.Length), NumberStyles.Float, CultureInfo.InvariantCulture, out var p) && float.IsFinite(p))
                    pending += p;
                continue;
            }
            var clip = GetSound(name);
            // Leaves pending untouched, so a pause before a missing sound carries over to the next
            // one found.
            if (clip == null) continue;
            intervals.Add(pending);
            clips.Add(clip);
            pending = 0f;
        }
        if (clips.Count == 0)
        {
            LogMessage("No sound was found for a queue! Sound Names: " + string.Join(", ", names), true);
            return new AudioHandler(null);
        }
        // A pause after the last clip makes the intervals one longer than the clips, hence the
        // extra capacity above.
        if (pending != 0f) intervals.Add(pending);
        return new AudioHandler(clips.ToArray()).Intervals(intervals.ToArray());
    }

    public static AudioHandler PlayRandom(params string[]? names)
    {
        // Play logs the error and supplies the empty handler, so Rand is never asked to choose
        // from nothing.
        if (names == null || names.Length == 0) return Play(names);
        return Play(new[] { names[Rand.Range(0, names.Length)] });
    }

    public static AudioHandler PlayRandom(params AudioClip?[]? clips)
    {
        if (clips == null || clips.Length == 0) return Play(clips);
        return Play(new[] { clips[Rand.Range(0, clips.Length)] });
    }

    public static PlayingSound PlayMusic(string name, float volume = 1f, bool loop = true) => PlayMusic(GetSound(name), volume, loop);

    public static PlayingSound PlayMusic(AudioClip? clip, float volume = 1f, bool loop = true)
    {
        // Music is the only request here that turns duplicates off; effects and voices leave that
        // setting alone.
        var h = AudioHandler.Rent(clip).Group((int)StreamGroup.MUSIC).Volume(volume).AllowDuplicate(false).Loop(loop);
        return AudioHandler.StartAndReturn(h);
    }

    public static PlayingSound PlayVoice(string snd_name, float volume_override = 1f, bool loop = false) =>
        AudioHandler.StartAndReturn(AudioHandler.Rent(GetSound(snd_name)).Group((int)StreamGroup.VOICE).Volume(volume_override).Loop(loop));

    public static void SetVolume(float volume) => AudioListener.Volume = volume;

    public static void SetSoundsVolume(float volume, bool save_settings = false)
    {
        // Groups are told apart by IsMusicLike and not by index, so a group added to Table is
        // covered by these switches without changes here.
        foreach (var g in groups) if (!g.IsMusicLike()) g.SetVolume(volume, save_settings);
    }

    public static void SetMusicVolume(float volume, bool save_settings = false)
    {
        foreach (var g in groups) if (g.IsMusicLike()) g.SetVolume(volume, save_settings);
    }

    public static void MuteAllStreams(bool param, bool save_settings = false)
    {
        foreach (var g in groups) g.Mute(param, save_settings);
    }

    public static void EnableSounds(bool param, bool save_settings = false) => MuteAllStreams(!param, save_settings);

    /// <summary>Mutes or unmutes every group that is not music-like (effects and voices).</summary>
    public static void MuteSounds(bool param, bool save_settings = false)
    {
        foreach (var g in groups) if (!g.IsMusicLike()) g.Mute(param, save_settings);
    }

    /// <summary>Mutes or unmutes every music-like group.</summary>
    public static void MuteMusic(bool param, bool save_settings = false)
    {
        foreach (var g in groups) if (g.IsMusicLike()) g.Mute(param, save_settings);
    }

    public static void Pause(bool param) => AudioListener.Pause = param;

    public static int StopSound(string snd_name)
    {
        // Adds up what each group reports; a name can be playing in several groups at once.
        int n = 0;
        foreach (var g in groups) n += g.StopSound(snd_name);
        return n;
    }

    public static void Release(bool leave_music = false)
    {
        if (leave_music) { ReleaseLeaveMusic(); return; }
        foreach (var g in groups) g.Release();
    }

    public static void ReleaseLeaveMusic()
    {
        foreach (var g in groups) if (!g.IsMusicLike()) g.Release();
    }

    public static AudioStreamContainer? GetGroup(int index)
    {
        // Reading the property builds the containers if needed, so the range check always has a
        // real array. A bad index is logged and gives null, which callers must handle.
        var g = groups;
        if (index < 0 || index >= g.Length)
        {
            Utils.LogException(new ArgumentOutOfRangeException(nameof(index), index, "no stream group with this index"), "Audio Groups are not initialized!");
            return null;
        }
        return g[index];
    }

    public static AudioClip? GetSound(string snd_name) => LocalizationManager.GetSound(snd_name);

    public static bool IsEnabledSounds()
    {
        // One unmuted group is enough, music included; IsSoundsMuted leaves music out of its
        // answer.
        foreach (var g in groups) if (!g.IsMuted()) return true;
        return false;
    }

    /// <summary>True when every group that is not music-like is muted.</summary>
    public static bool IsSoundsMuted()
    {
        foreach (var g in groups) if (!g.IsMusicLike() && !g.IsMuted()) return false;
        return true;
    }

    /// <summary>True when every music-like group is muted.</summary>
    public static bool IsMusicMuted()
    {
        foreach (var g in groups) if (g.IsMusicLike() && !g.IsMuted()) return false;
        return true;
    }

    public static bool IsSoundPlaying(string snd_name)
    {
        foreach (var g in groups) if (g.IsSoundPlaying(snd_name)) return true;
        return false;
    }

    public static bool IsPaused() => AudioListener.Pause;

    public static bool IsValidPlay()
    {
        valid_play = true;
        return valid_play;
    }

    public static void OnSceneTransitionStart()
    {
        // Music plays on across the scene change, while the other groups are released before
        // valid_play goes false.
        ReleaseLeaveMusic();
        valid_play = false;
    }

    /// <summary>
    /// The flag follows each report: 0.5 still gives false, 0.51 gives true, and a later lower
    /// value would turn it off again.
    /// </summary>
    public static void OnSceneLoadProgressChange(float percent) => valid_play = percent > 0.5f;

    public static void ReleaseOnChangeScene(bool enabled) { _ = enabled; }

    /// <summary>Only errors are written; the controller's chatter stays quiet.</summary>
    public static void LogMessage(string msg, bool error = false)
    {
        if (error) Log.Error(Prefix + msg);
    }

    internal static void LogWarning(string msg) => Log.Warning(Prefix + msg);
}
