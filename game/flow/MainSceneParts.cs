using Floeshot.Game.Level;
using Floeshot.Game.Screens;
using Floeshot.Game.World;

namespace Floeshot.Game.Flow;

/// <summary>What the main scene holds, for the bot, the showcases and the tests.</summary>
public sealed class MainSceneParts
{
    public required WorldSetup World;
    public required LevelRig Level;
    public required ScreenSet Screens;
    public required SessionController Session;
    public required LevelContent Content;
}
