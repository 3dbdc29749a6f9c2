using System.Collections;
using Floeshot.Platform;

namespace Velmora.Audio;

/// <summary>Runs routines for this scene only; it goes with its scene.</summary>
public sealed class ForThisScene : Component
{
    protected override void OnDestroy() => CoroutineHandler.SceneRunnerGone(this);
}
