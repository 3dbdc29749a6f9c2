using System.Collections;
using Floeshot.Platform;
using Harbex;

namespace Velmora.Audio;

/// <summary>Waits while a source plays or holds a position (a paused source is still waited for).</summary>
public sealed class WaitForEndAudioSource : IWait
{
    public readonly AudioSource source;
    public WaitForEndAudioSource(AudioSource source) { this.source = source; }
    public bool KeepWaiting
    {
        get
        {
            try { return source.Alive() && (source.IsPlaying || source.TimeSamples != 0); }
            catch (Exception) { return false; }
        }
    }
}
