namespace Floeshot.Platform;

/// <summary>
/// A listening filter for mix measurements: which sounds reach the sound device. Terms are stream
/// group names ("FX", "MUSIC") or sound names, compared ignoring case. Only the device output is
/// filtered; every source keeps its clock and volume, so the game plays exactly as it would.
/// </summary>
public static class AudioSolo
{
    static HashSet<string>? _solo;
    static HashSet<string>? _silence;

    /// <summary>True while any filter is set.</summary>
    public static bool Active => _solo != null || _silence != null;

    /// <summary>
    /// Only sounds matching a <paramref name="solo"/> term are heard (all when it is empty), and
    /// none matching a <paramref name="silence"/> term. Lists are comma-separated.
    /// </summary>
    public static void Configure(string? solo, string? silence)
    {
        _solo = Parse(solo);
        _silence = Parse(silence);
    }

    public static void Clear() => Configure(null, null);

    /// <summary>Whether a sound of this name, played in this group, reaches the device.</summary>
    public static bool Hears(string soundName, string group)
    {
        if (_silence != null && (_silence.Contains(soundName) || _silence.Contains(group))) return false;
        return _solo == null || _solo.Contains(soundName) || _solo.Contains(group);
    }

    static HashSet<string>? Parse(string? list)
    {
        if (string.IsNullOrWhiteSpace(list)) return null;
        var set = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var term in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)) set.Add(term);
        return set.Count > 0 ? set : null;
    }
}
