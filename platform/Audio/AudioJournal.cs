using Raylib_cs;

namespace Floeshot.Platform;

/// <summary>The last played sounds (bounded), for tests and the run report.</summary>
public static class AudioJournal
{
    public const int Capacity = 512;
    static readonly PlayedSound[] Ring = new PlayedSound[Capacity];
    static int _start, _count;
    static long _total;

    /// <summary>Every sound started this run, including those the ring has already dropped.</summary>
    public static long TotalPlayed => Interlocked.Read(ref _total);

    /// <summary>Per sound name over the whole run: its group, how often it started and the loudest start.</summary>
    public readonly record struct SoundTally(string Group, long Plays, float LoudestVolume);

    // Counted in place, so a start in play allocates nothing once its name has been seen.
    sealed class Tallying { public string Group = ""; public long Plays; public float Loudest; }
    static readonly Dictionary<string, Tallying> Tallies = new(StringComparer.OrdinalIgnoreCase);

    internal static void Record(in PlayedSound s)
    {
        lock (Ring)
        {
            int at = (_start + _count) % Capacity;
            Ring[at] = s;
            if (_count < Capacity) _count++; else _start = (_start + 1) % Capacity;
            _total++;
            if (!Tallies.TryGetValue(s.Name, out var t)) Tallies[s.Name] = t = new Tallying { Group = s.Group, Loudest = s.Volume };
            t.Plays++;
            t.Loudest = MathF.Max(t.Loudest, s.Volume);
        }
        Harness.Set("soundsPlayed", Interlocked.Read(ref _total));
    }

    /// <summary>The kept entries, oldest first.</summary>
    public static PlayedSound[] Entries
    {
        get
        {
            lock (Ring)
            {
                var a = new PlayedSound[_count];
                for (int i = 0; i < _count; i++) a[i] = Ring[(_start + i) % Capacity];
                return a;
            }
        }
    }

    public static int CountOf(string name)
    {
        lock (Ring)
        {
            int n = 0;
            for (int i = 0; i < _count; i++) if (string.Equals(Ring[(_start + i) % Capacity].Name, name, StringComparison.OrdinalIgnoreCase)) n++;
            return n;
        }
    }

    /// <summary>Every sound name started this run with its tally, by name.</summary>
    public static SortedDictionary<string, SoundTally> Tally()
    {
        var all = new SortedDictionary<string, SoundTally>(StringComparer.OrdinalIgnoreCase);
        lock (Ring) foreach (var (name, t) in Tallies) all[name] = new SoundTally(t.Group, t.Plays, t.Loudest);
        return all;
    }

    public static void Clear() { lock (Ring) { _start = 0; _count = 0; _total = 0; Tallies.Clear(); } }
}
