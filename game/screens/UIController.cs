using Floeshot.Platform;
using Harbex;

namespace Floeshot.Game.Screens;

/// <summary>
/// The scene's screen switcher: holds every screen group, in the order they are initialized,
/// hidden and searched, and shows and hides them on request. A request names a group by its
/// exact class; the first group of that class wins, and a class with no group does nothing.
/// </summary>
public sealed class UIController : SceneSingleton<UIController>
{
    /// <summary>Every screen group of the scene, set up with the scene.</summary>
    public List<IGroupUI> uiGroupElemnts = new();

    /// <summary>Runs every group's one-time set-up, in list order.</summary>
    public void Initialize()
    {
        for (int i = 0; i < uiGroupElemnts.Count; i++)
        {
            var g = uiGroupElemnts[i];
            if (!g.Alive()) continue;
            try { g.Initialize(); }
            catch (Exception ex) { Log.Error($"UIController: {g.GetType().Name}.Initialize threw: {ex}", g); }
        }
    }

    /// <summary>Hides every group whose object is active in itself (its own flag, not its parents').</summary>
    public void HideAll()
    {
        for (int i = 0; i < uiGroupElemnts.Count; i++)
        {
            var g = uiGroupElemnts[i];
            if (!g.Alive() || !g.SceneObject.ActiveSelf) continue;
            g.Hide(null);
        }
    }

    /// <summary>
    /// Hides every group without running what they would lead on to when they close: a jump
    /// away from whatever was on screen (the debug panel's level jump).
    /// </summary>
    public void CloseAll()
    {
        for (int i = 0; i < uiGroupElemnts.Count; i++)
            if (uiGroupElemnts[i].Alive()) uiGroupElemnts[i].DropFinishAction();
        HideAll();
    }

    /// <summary>Hides one group, found as a request finds it.</summary>
    public void HideGroup(Type iGroupUI) => Find(iGroupUI)?.Hide(null);

    public void ShowGroup(Type iGroupUI) => Find(iGroupUI)?.Show(null);
    public void ShowGroup<T>() where T : IGroupUI => ShowGroup(typeof(T));

    /// <summary>Hides every group, then shows the one asked for.</summary>
    public void ShowGroupOnly(Type iGroupUI)
    {
        HideAll();
        Find(iGroupUI)?.Show(null);
    }

    public void ShowGroupOnly<T>() where T : IGroupUI => ShowGroupOnly(typeof(T));

    /// <summary>Shows a group and hands it a step to run once it has closed (groups that do not keep it drop it).</summary>
    public void ShowGroupWithFinishAction(Type iGroupUI, Action? action) => Find(iGroupUI)?.Show(action);
    public void ShowGroupWithFinishAction<T>(Action? action) where T : IGroupUI => ShowGroupWithFinishAction(typeof(T), action);

    /// <summary>The first group whose own class is exactly this one, or null.</summary>
    public IGroupUI? Find(Type? iGroupUI)
    {
        if (iGroupUI == null) return null;
        for (int i = 0; i < uiGroupElemnts.Count; i++)
        {
            var g = uiGroupElemnts[i];
            if (g.Alive() && g.GetType() == iGroupUI) return g;
        }
        return null;
    }

    public T? Find<T>() where T : IGroupUI => Find(typeof(T)) as T;
}
