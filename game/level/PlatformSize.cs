namespace Floeshot.Game.Level;

/// <summary>Sizes of igloo platforms; the size picks the enemy sets of random levels.</summary>
public enum PlatformSize
{
    small = 0,
    medium = 1,
    large = 2,
}
