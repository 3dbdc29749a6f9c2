/*
 * Keeps one live controller in a static slot: Awake claims it or destroys the duplicate's object,
 * OnDestroy releases it, and an engine reset empties it. A derived class that overrides Awake or
 * OnDestroy must call the base version to keep the slot right.
 */
using Floeshot.Platform;

namespace Harbex;

/// <summary>Framework hook for a game that wants one pausable, persistent controller.</summary>
public abstract class HarbexGameController : Component
{
    static HarbexGameController? _baseInstance;

    static HarbexGameController()
    {
        Engine.Resetting += static () => _baseInstance = null;
    }

    /// <summary>The one live controller, or none.</summary>
    public static HarbexGameController? BaseInstance
    {
        get => _baseInstance != null && _baseInstance.IsAlive ? _baseInstance : null;
        private set => _baseInstance = value;
    }

    protected override void Awake()
    {
        if (BaseInstance != null && !ReferenceEquals(BaseInstance, this))
        {
            Log.Error("You are trying to create more than one instance of GameController");
            SceneObject.Destroy(SceneObject);
        }
        else
        {
            BaseInstance = this;
        }
        SceneObject.DontDestroyOnLoad();
    }

    protected override void OnDestroy()
    {
        // A duplicate being destroyed fails this test, so it cannot empty the slot held by the
        // first controller.
        if (ReferenceEquals(_baseInstance, this)) _baseInstance = null;
    }

    public abstract void PauseGame();
    public abstract void ResumeGame();
}
