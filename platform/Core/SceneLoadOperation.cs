namespace Floeshot.Platform;

/// <summary>Handle of a background scene load. Progress runs 0..0.9 and holds there until activation is allowed.</summary>
public sealed class SceneLoadOperation : IWait
{
    internal SceneLoadOperation(SceneManager.SceneEntry entry) { Entry = entry; }
    internal SceneManager.SceneEntry Entry { get; }
    internal Scene? Staged;
    internal int FramesWaited;

    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>While false, the load stops at 0.9 and the scene stays staged.</summary>
    public bool AllowSceneActivation { get; set; } = true;
    public bool KeepWaiting => !IsDone;

    int _warmSteps;

    /// <summary>
    /// Once the scene is staged: draws its world once in the next frame beneath what covers the
    /// window (a loading screen over all of it), and the frame after that the screens a backdrop
    /// covers it with, out of sight, so their first shown frames have nothing to upload or compile.
    /// False while there is nothing staged yet or it was done.
    /// </summary>
    public bool WarmUpDrawing()
    {
        if (Staged == null || _warmSteps >= 2 || IsDone || Engine.IsHeadless) return false;
        if (_warmSteps++ == 0) Floeshot.Platform.World.World.WarmUp(Staged);
        else UISystem.WarmUpNextFrame(Staged);
        return true;
    }
}
