using Floeshot.Platform;
using Velmora.Audio;

namespace Floeshot.Game.Level;

/// <summary>A sound the level started and may stop again (the charge sound).</summary>
public sealed class LevelSoundHandle
{
    internal PlayingSound? Sound;
    public string Name { get; }
    public bool Stopped { get; private set; }
    public float FadeSeconds { get; private set; }

    internal LevelSoundHandle(string name, PlayingSound? sound) { Name = name; Sound = sound; }

    public void Stop() { Stopped = true; FadeSeconds = 0f; Sound?.Stop(); }
    public void FadeOut(float seconds) { Stopped = true; FadeSeconds = seconds; Sound?.Stop(seconds); }
}

/// <summary>
/// The level's sound effects, all in the FX stream group. Keeps the last requests so the bot,
/// the report and the tests can see what the level asked for.
/// </summary>
public static class LevelSound
{
    static readonly List<LevelSoundHandle> Recent = new();
    public const int RecentLimit = 64;

    static LevelSound() { Engine.Resetting += () => Recent.Clear(); }

    public static IReadOnlyList<LevelSoundHandle> Requests => Recent;

    public static LevelSoundHandle Play(string name, float volume, bool loop = false)
    {
        PlayingSound? sound = null;
        try { sound = AudioController.PlaySound(name, StreamGroup.FX, volume, loop); }
        catch (Exception ex) { Log.Error($"LevelSound: \"{name}\" could not play: {ex.Message}"); }
        var handle = new LevelSoundHandle(name, sound);
        if (Recent.Count >= RecentLimit) Recent.RemoveAt(0);
        Recent.Add(handle);
        return handle;
    }
}
