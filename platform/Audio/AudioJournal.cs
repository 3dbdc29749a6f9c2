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

    internal static void Record(in PlayedSound s)
    {
        lock (Ring)
        {
            int at = (_start + _count) % Capacity;
            Ring[at] = s;
            if (_count < Capacity) _count++; else _start = (_start + 1) % Capacity;
            _total++;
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

    public static void Clear() { lock (Ring) { _start = 0; _count = 0; _total = 0; } }
}
