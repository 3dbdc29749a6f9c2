// Interim: the owner's full version replaces this file.
using Floeshot.Game.Level;
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

public sealed class LevelIndicator : Component
{
    public int Stage { get; private set; }

    public void StartLevel(LevelAsset? level) => Stage = 0;
    public void ChangeStage() => Stage++;
    public void SelectStage() { }
}
