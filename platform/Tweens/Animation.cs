namespace Floeshot.Platform;

/// <summary>
/// Named animation clips on an object. A clip builds a sequence for the object each time it is
/// played; looping clips repeat without end. The default clip plays whenever the component is enabled.
/// </summary>
public sealed class Animation : Component
{
    sealed class Clip
    {
        public required Func<SceneObject, Sequence> Build;
        public bool Loop;
    }

    readonly Dictionary<string, Clip> _clips = new(StringComparer.Ordinal);
    Tween _playing;

    /// <summary>Clip played on enable, if set.</summary>
    public string? DefaultClip { get; set; }
    public string? CurrentClip { get; private set; }
    public bool IsPlaying => _playing.IsActive;
    /// <summary>The running clip's sequence (empty when none plays).</summary>
    public Tween Playing => _playing;

    public Animation AddClip(string name, Func<SceneObject, Sequence> build, bool loop = false)
    {
        if (string.IsNullOrEmpty(name) || build == null) { Log.Error("Animation: a clip needs a name and a builder.", this); return this; }
        _clips[name] = new Clip { Build = build, Loop = loop };
        return this;
    }

    public bool HasClip(string name) => name != null && _clips.ContainsKey(name);

    /// <summary>Stops the current clip where it is and plays this one from its start.</summary>
    public Tween Play(string name)
    {
        if (name == null || !_clips.TryGetValue(name, out var clip)) { Log.Error($"Animation: no clip '{name}' on '{Name}'.", this); return default; }
        if (!IsAlive) return default;
        Stop();
        Sequence seq;
        try { seq = clip.Build(SceneObject); }
        catch (Exception ex) { Log.Error($"Animation: clip '{name}' failed to build: {ex.Message}", this); return default; }
        seq.SetTarget(this);
        if (clip.Loop) seq.SetLoops(-1);
        _playing = seq;
        CurrentClip = name;
        return _playing;
    }

    /// <summary>Plays the default clip (when set).</summary>
    public Tween Play() => DefaultClip != null ? Play(DefaultClip) : default;

    /// <summary>Stops the running clip where it is (no completion).</summary>
    public void Stop()
    {
        _playing.Kill();
        _playing = default;
        CurrentClip = null;
    }

    protected internal override void OnEnable() { if (DefaultClip != null) Play(DefaultClip); }
    protected internal override void OnDisable() => Stop();
}
