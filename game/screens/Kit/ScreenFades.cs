using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>
/// The screens fading out just now, so a screen that comes in their place waits for them: two
/// screens laid out for the same canvas never show through each other (a title over the score
/// coming in, a panel over a half-faded grid).
/// </summary>
public static class ScreenFades
{
    static readonly List<(IGroupUI Group, double EndsAt)> Running = new(8);

    static ScreenFades() { Engine.Resetting += Running.Clear; }

    /// <summary>The group has begun to fade out over <paramref name="seconds"/> of game time.</summary>
    public static void FadingOut(IGroupUI group, float seconds)
    {
        Forget(group);
        Running.Add((group, Time.GameTime + seconds));
    }

    /// <summary>The group's fade-out has ended, or it is shown again.</summary>
    public static void Forget(IGroupUI group)
    {
        for (int i = Running.Count - 1; i >= 0; i--)
            if (ReferenceEquals(Running[i].Group, group)) Running.RemoveAt(i);
    }

    /// <summary>
    /// Seconds a group about to fade in waits for the others still fading out (0 when none is).
    /// A group shown again stops counting as fading out itself.
    /// </summary>
    public static float WaitBeforeFadeIn(IGroupUI group)
    {
        Forget(group);
        double now = Time.GameTime, last = now;
        for (int i = Running.Count - 1; i >= 0; i--)
        {
            var (g, endsAt) = Running[i];
            if (endsAt <= now || !g.Alive()) { Running.RemoveAt(i); continue; }
            if (endsAt > last) last = endsAt;
        }
        return (float)(last - now);
    }
}
