/*
 * Turns a stream's stop callback into a flag that a waiting routine polls through KeepWaiting.
 */
using System.Collections;
using Floeshot.Platform;
using Harbex;

namespace Velmora.Audio;

/// <summary>Waits until a stream stops.</summary>
public sealed class WaitForEndAudio : IWait
{
    public bool isPlaying;
    public WaitForEndAudio(AudioStream stream)
    {
        isPlaying = stream.busy;
        // An idle stream needs no callback, because the wait is already over.
        if (isPlaying) stream.OnStop.Add(() => isPlaying = false);
    }
    public bool KeepWaiting => isPlaying;
}
