/*
 * Lets game code address the sound groups by StreamGroup instead of by the integer index that
 * AudioControllerBase uses. The PlaySound overloads configure a handler with group, volume and
 * loop, then start it: single sounds take a rented handler, while arrays go through the inherited
 * Play. The group calls fetch a container and pass the request on to it.
 */
using System.Globalization;
using Floeshot.Platform;
using Harbex;

namespace Velmora.Audio;

/// <summary>The game's sound surface: play by name in a stream group and get a handle back.</summary>
public sealed class AudioController : AudioControllerBase
{
    AudioController() { }

    public static void Initialize() => LocalizationManager.StaticAwake();

    // These requests never reach the caller, so they come from the handler pool.
    public static PlayingSound PlaySound(string snd_name, StreamGroup group = StreamGroup.FX, float volume_override = 1f, bool loop = false)
    {
        // Of the PlaySound overloads, only this one reports to SoundRequests, since it has both a
        // name and a finished request to record.
        var sound = AudioHandler.StartAndReturn(AudioHandler.Rent(GetSound(snd_name)).Group((int)group).Volume(volume_override).Loop(loop));
        SoundRequests.Record(snd_name, group, volume_override, loop, sound);
        return sound;
    }

    public static PlayingSound PlaySound(AudioClip? clip, StreamGroup group = StreamGroup.FX, float volume_override = 1f, bool loop = false) =>
        AudioHandler.StartAndReturn(AudioHandler.Rent(clip).Group((int)group).Volume(volume_override).Loop(loop));

    public static PlayingSound PlaySound(AudioClip?[] clips, StreamGroup group = StreamGroup.FX, float[]? intervals = null, float volume_override = 1f, bool loop = false) =>
        Play(clips).Group((int)group).Volume(volume_override).Loop(loop).Intervals(intervals).Start();

    public static PlayingSound PlaySound(string[] snd_name, StreamGroup group = StreamGroup.FX, float interval = 0f, float volume_override = 1f, bool loop = false)
    {
        var h = Play(snd_name).Group((int)group).Volume(volume_override).Loop(loop);
        // One equal entry per name, pause markers included: three names at 0.5 add {0.5, 0.5,
        // 0.5}. Zero or less leaves just the intervals that Play worked out from the markers.
        if (interval > 0 && snd_name != null)
        {
            var add = new float[snd_name.Length];
            Array.Fill(add, interval);
            h.AddIntervals(add);
        }
        return h.Start();
    }

    /// <summary>
    /// The cast picks the base lookup by index, which logs and returns null for an unknown group;
    /// the caller then gets 0 here, and the calls below do nothing or return 0 or false.
    /// </summary>
    public static int StopSound(string snd_name, StreamGroup group) => GetGroup((int)group)?.StopSound(snd_name) ?? 0;
    public static void Release(StreamGroup group) => GetGroup((int)group)?.Release();
    public static void MuteStreams(StreamGroup group, bool param, bool save_settings = false) => GetGroup((int)group)?.Mute(param, save_settings);
    public static void SetStreamsVolume(StreamGroup group, float volume) => GetGroup((int)group)?.SetVolume(volume, false);
    public static float GetGroupVolume(StreamGroup group) => GetGroup((int)group)?.Volume ?? 0f;
    public static bool GetGroupSoloMode(StreamGroup group) => GetGroup((int)group)?.Solo ?? false;
    public static bool IsSoundPlaying(string snd_name, StreamGroup group) => GetGroup((int)group)?.IsSoundPlaying(snd_name) ?? false;
    /// <summary>
    /// Indexes the array directly, so it expects a defined group; the overload taking an int is the
    /// one that checks the range.
    /// </summary>
    public static AudioStreamContainer GetGroup(StreamGroup group) => groups[(int)group];
}
