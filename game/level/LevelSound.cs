using System.Collections;
using Floeshot.Platform;
using Velmora.Audio;

namespace Floeshot.Game.Level;

/// <summary>One sound the level asked for, as the bot, the report and the tests see it.</summary>
/// <remarks>An entry of a fixed ring: once <see cref="LevelSound.RecentLimit"/> newer requests have come, it holds another request.</remarks>
public sealed class LevelSoundRequest
{
    internal PlayingSound Sound;
    /// <summary>Counts the requests this entry has held, so a handle of an earlier one knows it is stale.</summary>
    internal int Version;
    public string Name { get; internal set; } = "";
    public bool Stopped { get; internal set; }
    public float FadeSeconds { get; internal set; }
    /// <summary>The requested sound still plays.</summary>
    public bool IsPlaying => Sound.IsPlaying();

    internal void Hold(string name, PlayingSound sound)
    {
        Version++;
        Name = name;
        Sound = sound;
        Stopped = false;
        FadeSeconds = 0f;
    }

    internal void Forget()
    {
        Version++;
        Name = "";
        Sound = default;
        Stopped = false;
        FadeSeconds = 0f;
    }
}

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

/// <summary>
/// The level's sound effects, all in the FX stream group. Keeps the last requests in a ring made once,
/// so the bot, the report and the tests can see what the level asked for.
/// </summary>
public static class LevelSound
{
    public const int RecentLimit = 64;
    static readonly LevelSoundRequest[] Ring = MakeRing();
    static int _start, _count;
    static readonly RecentView View = new();

    static LevelSound()
    {
        Engine.Resetting += () =>
        {
            for (int i = 0; i < Ring.Length; i++) Ring[i].Forget();
            _start = 0;
            _count = 0;
        };
    }

    static LevelSoundRequest[] MakeRing()
    {
        var ring = new LevelSoundRequest[RecentLimit];
        for (int i = 0; i < ring.Length; i++) ring[i] = new LevelSoundRequest();
        return ring;
    }

    /// <summary>The last requests, oldest first.</summary>
    public static IReadOnlyList<LevelSoundRequest> Requests => View;

    public static LevelSoundHandle Play(string name, float volume, bool loop = false)
    {
        PlayingSound sound = default;
        try { sound = AudioController.PlaySound(name, StreamGroup.FX, volume, loop); }
        catch (Exception ex) { Log.Error($"LevelSound: \"{name}\" could not play: {ex.Message}"); }
        LevelSoundRequest entry;
        if (_count < RecentLimit) entry = Ring[(_start + _count++) % RecentLimit];
        else
        {
            entry = Ring[_start];
            _start = (_start + 1) % RecentLimit;
        }
        entry.Hold(name, sound);
        return new LevelSoundHandle(entry);
    }

    sealed class RecentView : IReadOnlyList<LevelSoundRequest>
    {
        public int Count => _count;

        public LevelSoundRequest this[int index]
        {
            get
            {
                if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
                return Ring[(_start + index) % RecentLimit];
            }
        }

        public IEnumerator<LevelSoundRequest> GetEnumerator()
        {
            for (int i = 0; i < _count; i++) yield return this[i];
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
