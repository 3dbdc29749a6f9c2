using System.Collections;
using Floeshot.Platform;
using Velmora.Audio;

namespace Floeshot.Game.Level;

/// <summary>
/// A sound the level started and may stop again (the charge sound). <c>default</c> stops nothing.
/// Once its ring entry holds a newer request the handle leaves that entry alone; it still stops its own
/// sound, which the sound handle keeps apart from any later play of the same stream.
/// </summary>
public readonly struct LevelSoundHandle
{
    readonly LevelSoundRequest? _entry;
    readonly int _version;
    readonly PlayingSound _sound;

    internal LevelSoundHandle(LevelSoundRequest entry)
    {
        _entry = entry;
        _version = entry.Version;
        _sound = entry.Sound;
    }

    /// <summary>The ring entry while it still holds this request; nothing once it was reused.</summary>
    public LevelSoundRequest? Request => _entry != null && _entry.Version == _version ? _entry : null;

    public void Stop()
    {
        if (_entry == null) return;
        var e = Request;
        if (e != null) { e.Stopped = true; e.FadeSeconds = 0f; }
        _sound.Stop();
    }

    public void FadeOut(float seconds)
    {
        if (_entry == null) return;
        var e = Request;
        if (e != null) { e.Stopped = true; e.FadeSeconds = seconds; }
        _sound.Stop(seconds);
    }
}
