/*
 * Keeps the score boards in memory and mirrors them to one JSON file. The constructor loads the
 * file once; after that, reads come from the dictionary and each accepted Report rewrites the
 * whole file. Load and Save catch and log their file errors, so memory can be ahead of the disk.
 * The property names written by Save must match those Load looks up.
 */
using System.Text.Json;
using Floeshot.Platform;

namespace Harbex;

/// <summary>
/// Our stand-in leaderboards: one JSON file in the data folder, one list per leaderboard id, best
/// score per player. Written atomically (temporary file, then rename) so a crash never leaves half a file.
/// </summary>
public sealed class LocalLeaderboard
{
    public const string FileName = "leaderboard.json";
    const int Format = 1;
    readonly string _path;
    readonly Dictionary<string, List<LeaderboardEntry>> _boards = new(StringComparer.Ordinal);

    public LocalLeaderboard(string folder)
    {
        _path = Path.Combine(folder, FileName);
        Load();
    }

    public string FilePath => _path;

    /// <summary>
    /// This is a live view of the keys; copy it before a Report that may add a board, which would
    /// break a running enumeration.
    /// </summary>
    public IReadOnlyCollection<string> Ids => _boards.Keys;

    /// <summary>The board's entries, best first (empty when it has none).</summary>
    public IReadOnlyList<LeaderboardEntry> Entries(string id) =>
        _boards.TryGetValue(id, out var list) ? list.ToArray() : Array.Empty<LeaderboardEntry>();

    /// <summary>Keeps the player's best score on the board; true when it changed.</summary>
    public bool Report(string id, string playerId, string playerName, long score, DateTime nowUtc)
    {
        if (!_boards.TryGetValue(id, out var list)) _boards[id] = list = new List<LeaderboardEntry>();
        int at = list.FindIndex(e => e.PlayerId == playerId);
        // An equal score is no improvement: with 50 stored, 50 or 40 returns false and keeps the
        // old time, while 60 replaces the entry.
        if (at >= 0 && list[at].Score >= score) return false;
        if (at >= 0) list.RemoveAt(at);
        list.Add(new LeaderboardEntry(playerId, playerName, score, nowUtc));
        // Higher scores come first, and on a tie the earlier report ranks higher.
        list.Sort(static (a, b) => b.Score != a.Score ? b.Score.CompareTo(a.Score) : a.ReportedUtc.CompareTo(b.ReportedUtc));
        Save();
        return true;
    }

    void Load()
    {
        if (!File.Exists(_path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(_path));
            var boards = doc.RootElement.GetProperty("boards");
            foreach (var board in boards.EnumerateObject())
            {
                var list = new List<LeaderboardEntry>();
                foreach (var e in board.Value.EnumerateArray())
                    list.Add(new LeaderboardEntry(e.GetProperty("player").GetString() ?? "", e.GetProperty("name").GetString() ?? "",
                        e.GetProperty("score").GetInt64(), e.GetProperty("time").GetDateTime().ToUniversalTime()));
                list.Sort(static (a, b) => b.Score.CompareTo(a.Score));
                // Boards are stored as they are parsed, so a bad entry in a later one leaves these
                // behind until the catch clears them.
                _boards[board.Name] = list;
            }
        }
        catch (Exception ex)
        {
            // A corrupt file must not stop the game: start empty and keep the broken file aside.
            _boards.Clear();
            Log.Warning("LocalLeaderboard: '" + _path + "' is unreadable (" + ex.Message + "); starting empty");
            // Moving the file away keeps the next Save from overwriting it; a failed move is
            // ignored.
            try { File.Move(_path, _path + ".corrupt", overwrite: true); } catch (Exception) { }
        }
    }

    void Save()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            var tmp = _path + ".tmp";
            // The inner block closes the stream before the rename below, which can fail on a file
            // still open.
            using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write))
            using (var w = new Utf8JsonWriter(f, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteNumber("format", Format);
                w.WriteStartObject("boards");
                foreach (var (id, list) in _boards)
                {
                    w.WriteStartArray(id);
                    foreach (var e in list)
                    {
                        w.WriteStartObject();
                        w.WriteString("player", e.PlayerId);
                        w.WriteString("name", e.PlayerName);
                        w.WriteNumber("score", e.Score);
                        w.WriteString("time", e.ReportedUtc);
                        w.WriteEndObject();
                    }
                    w.WriteEndArray();
                }
                w.WriteEndObject();
                w.WriteEndObject();
                w.Flush();
                // The contents must reach the disk before the rename, or a power cut could leave
                // the final name on incomplete data.
                f.Flush(flushToDisk: true);
            }
            File.Move(tmp, _path, overwrite: true);
        }
        catch (Exception ex)
        {
            // The score stays in memory and Report still returns true; the next accepted score
            // writes every board again.
            Log.Warning("LocalLeaderboard: cannot write '" + _path + "': " + ex.Message);
        }
    }
}
