using Floeshot.Platform;

namespace Harbex;

/// <summary>What a leaderboard panel shows: one board (best first), or every board when Id is none.</summary>
public sealed record LeaderboardView(string? Id, IReadOnlyList<LeaderboardEntry> Entries, IReadOnlyList<string> AllIds);
