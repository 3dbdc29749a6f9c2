using System.Collections;
using Floeshot.Platform;

namespace Velmora.Audio;

/// <summary>The persistent object that hosts the library's components across scene changes.</summary>
public static class ServiceContainer
{
    static SceneObject? _container;
    /// <summary>A second slot kept for screen-space helpers; nothing fills it.</summary>
    public static SceneObject? canvas_container;

    static ServiceContainer() { Engine.Resetting += () => { _container = null; canvas_container = null; }; }

    public static SceneObject container
    {
        get
        {
            if (!_container.Alive())
            {
                _container = new SceneObject("ServiceContainer");
                _container.DontDestroyOnLoad();
            }
            return _container!;
        }
    }

    public static T AddComponent<T>() where T : Component, new() => container.AddComponent<T>();
}
