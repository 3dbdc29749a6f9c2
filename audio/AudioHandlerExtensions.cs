/*
 * Adds alternative names for AudioHandler's setters, several with default arguments. The methods
 * only forward, so the rules for changing a request before and after its start are those of
 * AudioHandler.
 */
using System.Globalization;
using Floeshot.Platform;
using Harbex;

namespace Velmora.Audio;

public static class AudioHandlerExtensions
{
    public static AudioHandler SetGroup(this AudioHandler handler, StreamGroup group = StreamGroup.FX) => handler.Group((int)group);
    public static AudioHandler Group(this AudioHandler handler) => handler.Group((int)StreamGroup.FX);
    public static AudioHandler SetVolume(this AudioHandler handler, float volume = 1f) => handler.Volume(volume);
    /// <summary>
    /// Called without an argument this turns looping off, since the default is false.
    /// </summary>
    public static AudioHandler SetLoop(this AudioHandler handler, bool loop = false) => handler.Loop(loop);
    public static AudioHandler SetPitch(this AudioHandler handler, float pitch = 1f) => handler.Pitch(pitch);
    public static AudioHandler SetIgnorePause(this AudioHandler handler, bool ignore_pause = false) => handler.IgnorePause(ignore_pause);
    public static AudioHandler SetIntervals(this AudioHandler handler, float[]? intervals) => handler.Intervals(intervals);
    public static AudioHandler SetMixerGroup(this AudioHandler handler, AudioMixerGroup? mixer_group) => handler.MixerGroup(mixer_group);
}
