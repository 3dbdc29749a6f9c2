/*
 * Plays the level's sounds and records each request in a ring of 64 reused entries, even when
 * playing threw an exception. Play picks a slot, fills it and returns a LevelSoundHandle that
 * remembers the entry's version, so stopping marks the entry only while it still holds that
 * request.
 */
using System.Collections;
using Floeshot.Platform;
using Velmora.Audio;

namespace Floeshot.Game.Level;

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
            // Forget raises the entry's Version, so handles from before the reset no longer mark
            // it once it is reused.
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
        // _start is the oldest entry. The 65th request overwrites slot 0 and moves _start to 1, so
        // Requests[0] is then slot 1.
        if (_count < RecentLimit) entry = Ring[(_start + _count++) % RecentLimit];
        else
        {
            entry = Ring[_start];
            _start = (_start + 1) % RecentLimit;
        }
        // Must come before the handle is made, which copies the entry's Version and Sound.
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
                // The cast turns a negative index into a large number, so one comparison covers
                // both ends.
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
