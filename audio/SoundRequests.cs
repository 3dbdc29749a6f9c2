/*
 * Remembers the latest sound requests in a ring of reusable entries. Record fills free slots first
 * and then overwrites the oldest, moving _start along. Recent reads the same ring through a live
 * view, so index 0 is the oldest request held. An engine reset empties the entries in place and
 * keeps the ring.
 */
using System.Collections;
using Floeshot.Platform;

namespace Velmora.Audio;

/// <summary>
/// The last sounds asked for by name through <see cref="AudioController.PlaySound(string, StreamGroup, float, bool)"/>,
/// oldest first, in a ring made once (recording makes nothing per request).
/// </summary>
public static class SoundRequests
{
    public const int Limit = 64;
    static readonly SoundRequest[] Ring = MakeRing();
    static int _start, _count;
    static readonly RecentView View = new();

    static SoundRequests()
    {
        Engine.Resetting += () =>
        {
            for (int i = 0; i < Ring.Length; i++) Ring[i].Forget();
            _start = 0;
            _count = 0;
        };
    }

    static SoundRequest[] MakeRing()
    {
        var ring = new SoundRequest[Limit];
        for (int i = 0; i < ring.Length; i++) ring[i] = new SoundRequest();
        return ring;
    }

    /// <summary>The last requests, oldest first.</summary>
    public static IReadOnlyList<SoundRequest> Recent => View;

    internal static void Record(string name, StreamGroup group, float volume, bool loop, PlayingSound sound)
    {
        SoundRequest entry;
        // While filling, the old _count picks the slot and then grows.
        if (_count < Limit) entry = Ring[(_start + _count++) % Limit];
        else
        {
            // When full, request 65 lands in slot 0 and _start becomes 1, so slot 1 is now the
            // oldest.
            entry = Ring[_start];
            _start = (_start + 1) % Limit;
        }
        entry.Hold(name, group, volume, loop, sound);
    }

    sealed class RecentView : IReadOnlyList<SoundRequest>
    {
        public int Count => _count;

        public SoundRequest this[int index]
        {
            get
            {
                // The unsigned cast turns a negative index into a huge number, so one comparison
                // covers both ends.
                if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
                return Ring[(_start + index) % Limit];
            }
        }

        public IEnumerator<SoundRequest> GetEnumerator()
        {
            for (int i = 0; i < _count; i++) yield return this[i];
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
