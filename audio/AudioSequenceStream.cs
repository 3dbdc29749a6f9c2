/*
 * Steps through clips on one AudioStream's source, waiting intervals[i] before clip i and then for
 * the clip's end. The constructor registers the sequence on the stream and starts the routine; a
 * MoveNext handles one pause or one clip, and after the last clip it loops or calls
 * CompleteStream. With clips A and B and intervals {1} the steps are wait 1, A, B, complete.
 */
using System.Collections;
using Floeshot.Platform;
using Harbex;

namespace Velmora.Audio;

/// <summary>A timed run of clips with pauses between them; a routine on the persistent runner.</summary>
public sealed class AudioSequenceStream : IEnumerator
{
    public readonly AudioStream stream;
    public readonly AudioClip?[] clips;
    public readonly float[] intervals;
    public readonly float length;
    public bool loop;
    public int index;
    public bool delayNow = true;
    public readonly Routine coroutine;
    readonly WaitForEndAudioSource? _clipEnd;

    public AudioSequenceStream(AudioStream stream, AudioClip?[] clips, float[]? intervals, float length, bool loop)
    {
        this.stream = stream;
        this.clips = clips;
        this.intervals = intervals ?? Array.Empty<float>();
        this.length = length;
        this.loop = loop;
        if (stream.src != null) _clipEnd = new WaitForEndAudioSource(stream.src);
        // Set before the routine starts, since the first step may run inside Start and the stream
        // must already know its sequence.
        stream.sequence_playing = this;
        coroutine = CoroutineHandler.Start(this);
    }

    public object? Current { get; private set; }

    public bool MoveNext()
    {
        Current = null;
        var src = stream.src;
        if (src == null || !src.Alive()) return false;
        if (delayNow && index < intervals.Length)
        {
            float wait = intervals[index];
            // The pause follows the source's clock: real time when the source plays on through a
            // listener pause.
            Current = src.IgnoreListenerPause ? new WaitForSecondsRealtime(wait) : new WaitForSeconds(wait);
            delayNow = false;
            return true;
        }
        if (index < clips.Length)
        {
            var clip = clips[index];
            if (clip != null)
            {
                src.Clip = clip;
                src.Play();
                Current = _clipEnd;
            }
            // A missing clip leaves Current null, so there is no clip end to wait for.
            index++;
            delayNow = true;
            return true;
        }
        if (loop)
        {
            index = 0;
            delayNow = true;
            return true;
        }
        stream.CompleteStream();
        return false;
    }

    public void Reset() { index = 0; delayNow = true; }

    public void Stop() => CoroutineHandler.Stop(coroutine);
}
