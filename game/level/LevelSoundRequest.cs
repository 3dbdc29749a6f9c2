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
