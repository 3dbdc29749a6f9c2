namespace Floeshot.Platform;

/// <summary>Scenes by name and build index. Builders are registered in build order.</summary>
public sealed class SceneManager
{
    internal sealed record SceneEntry(string Name, int BuildIndex, Action<Scene> Builder);

    readonly List<SceneEntry> _entries = new();
    readonly List<Scene> _loaded = new();
    readonly List<SceneLoadOperation> _ops = new();
    SceneEntry? _pendingSingle;
    Scene _active;
    Scene? _staging;

    internal SceneManager()
    {
        Persistent = new Scene("DontDestroyOnLoad", -1) { IsActivated = true, IsLoaded = true };
        _active = new Scene("Untitled", -1) { IsActivated = true, IsLoaded = true };
        _loaded.Add(_active);
    }

    public Scene ActiveScene => _active;
    public Scene Persistent { get; }
    public IReadOnlyList<Scene> LoadedScenes => _loaded;
    public int SceneCountInBuild => _entries.Count;
    public event Action<Scene>? SceneLoaded;

    /// <summary>Where new root objects go: the scene being built, else the active scene.</summary>
    internal Scene CreationScene => _staging ?? _active;

    public void Register(string name, Action<Scene> builder)
    {
        foreach (var e in _entries)
            if (e.Name == name) throw new InvalidOperationException($"Scene '{name}' is already registered.");
        _entries.Add(new SceneEntry(name, _entries.Count, builder));
    }

    public bool HasScene(string name) { foreach (var e in _entries) if (e.Name == name) return true; return false; }

    SceneEntry Resolve(int index) =>
        index >= 0 && index < _entries.Count ? _entries[index] : throw new ArgumentOutOfRangeException(nameof(index), $"No scene with build index {index}.");

    SceneEntry Resolve(string name)
    {
        foreach (var e in _entries) if (e.Name == name) return e;
        throw new ArgumentException($"No scene named '{name}'.", nameof(name));
    }

    /// <summary>Replaces the loaded scenes at the end of this frame.</summary>
    public void LoadScene(string name) => _pendingSingle = Resolve(name);
    public void LoadScene(int buildIndex) => _pendingSingle = Resolve(buildIndex);

    /// <summary>Builds and activates a scene right now (start-up and tests).</summary>
    public Scene LoadSceneImmediate(string name) => SwitchTo(Build(Resolve(name)));
    public Scene LoadSceneImmediate(int buildIndex) => SwitchTo(Build(Resolve(buildIndex)));

    public SceneLoadOperation LoadSceneAsync(string name) => StartAsync(Resolve(name));
    public SceneLoadOperation LoadSceneAsync(int buildIndex) => StartAsync(Resolve(buildIndex));

    SceneLoadOperation StartAsync(SceneEntry e)
    {
        var op = new SceneLoadOperation(e);
        _ops.Add(op);
        return op;
    }

    Scene Build(SceneEntry e)
    {
        var scene = new Scene(e.Name, e.BuildIndex);
        var previous = _staging;
        _staging = scene;
        try { e.Builder(scene); }
        catch (Exception ex) { Log.Error($"SceneManager: building scene '{e.Name}' failed: {ex}"); }
        finally { _staging = previous; }
        scene.IsLoaded = true;
        return scene;
    }

    Scene SwitchTo(Scene scene)
    {
        // Single mode: everything not persistent goes.
        foreach (var old in _loaded.ToArray())
        {
            foreach (var root in old.Roots.ToArray()) Engine.Lifecycle.DestroyNow(root);
            old.IsLoaded = false;
        }
        _loaded.Clear();
        _loaded.Add(scene);
        _active = scene;
        scene.IsActivated = true;
        foreach (var root in scene.Roots.ToArray()) Engine.Lifecycle.RefreshActive(root);
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>
    /// A staged scene took over in this frame's end: its objects have not had a frame yet (no
    /// camera placed, no screen shown), so the frame is not drawn and the window goes on showing
    /// the loading screen for one frame more.
    /// </summary>
    internal bool ActivatedThisFrame;

    /// <summary>Advances background loads; runs in the engine's end-of-frame phase.</summary>
    internal void EndOfFrame()
    {
        if (_pendingSingle != null)
        {
            var e = _pendingSingle;
            _pendingSingle = null;
            SwitchTo(Build(e));
        }
        for (int i = 0; i < _ops.Count; i++)
        {
            var op = _ops[i];
            if (op.Staged == null)
            {
                // The build itself happens in one go, a frame after the request; progress reports it.
                op.FramesWaited++;
                if (op.FramesWaited < 2) { op.Progress = 0.1f; continue; }
                op.Staged = Build(op.Entry);
                op.Progress = 0.9f;
                continue;
            }
            if (op.AllowSceneActivation)
            {
                SwitchTo(op.Staged);
                ActivatedThisFrame = true;
                op.Progress = 1f;
                op.IsDone = true;
                _ops.RemoveAt(i--);
            }
        }
    }

    internal SceneObject? FindObject(string name)
    {
        foreach (var s in AllScenes())
            foreach (var r in s.Roots)
            {
                var f = FindIn(r, name);
                if (f != null) return f;
            }
        return null;
    }

    static SceneObject? FindIn(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Transform.Children)
        {
            var f = FindIn(c.SceneObject, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Loaded scenes plus the persistent one.</summary>
    public IEnumerable<Scene> AllScenes()
    {
        foreach (var s in _loaded) yield return s;
        yield return Persistent;
    }

    /// <summary>All live components of a type on active objects in loaded scenes.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var s in AllScenes())
            foreach (var r in s.Roots.ToArray())
                if (!r.IsDestroyed) r.CollectInChildren(list, includeInactive);
        return list;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var all = FindObjectsOfType<T>(includeInactive);
        return all.Count > 0 ? all[0] : null;
    }
}
