// Interim: the owner's full version replaces this file.
using Floeshot.Platform;

namespace Floeshot.Game.World;

public sealed class FinalGFController : Component
{
    public bool IsGenerating { get; private set; }
    public void StartStage() => IsGenerating = true;
    public void StopGenerate() => IsGenerating = false;
}
