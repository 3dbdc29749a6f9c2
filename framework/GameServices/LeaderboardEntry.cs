using System.Text.Json;
using Floeshot.Platform;

namespace Harbex;

/// <summary>One line of a leaderboard.</summary>
public sealed record LeaderboardEntry(string PlayerId, string PlayerName, long Score, DateTime ReportedUtc);
