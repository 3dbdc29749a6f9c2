using System.Collections;
using Floeshot.Platform;

namespace Harbex;

/// <summary>
/// The loading screen's logic: the overall start-up progress and the background load of the
/// main scene, whose activation is held until the remote configuration fetch has ended.
/// Progress: services 0..0.45, scene load 0..0.5, and 0.05 once the fetch has ended.
/// </summary>
public class Preloader : Component
{
    public const int MainSceneBuildIndex = 1;

    float _progress;
    float _servicesLoadingProgress;
    SceneLoadOperation? _asyncOperation;
    bool _sceneActivationUnlocked;
    double _createdAt = -1;
    readonly System.Diagnostics.Stopwatch _loadWatch = new();
    SceneManager? _watchedScenes;

    public event Action<float>? ProgressChanged;

    public float Progress => _progress;
    public float ServicesLoadingProgress => _servicesLoadingProgress;
    public bool SceneActivationUnlocked => _sceneActivationUnlocked;
    public SceneLoadOperation? LoadOperation => _asyncOperation;

    /// <summary>
    /// Real seconds the loading screen stays up at the least, so a fast start does not flash it.
    /// Zero holds nothing back; the shipped first scene sets it from the settings.
    /// </summary>
    public float MinimumDisplaySeconds { get; set; }

    /// <summary>
    /// Real seconds after the start of the scene load after which activation is allowed even if
    /// the remote configuration has not reported its fetch; zero waits for ever.
    /// </summary>
    public float FetchTimeoutSeconds { get; set; }

    protected override void Awake()
    {
        if (_createdAt < 0) _createdAt = Time.RealTime;
    }

    protected override void OnEnable() => UpdateProgress();

    protected override void OnDestroy()
    {
        if (_watchedScenes != null) _watchedScenes.SceneLoaded -= OnSceneLoaded;
        _watchedScenes = null;
    }

    public void AddServicesLoadingProgress(float value)
    {
        _servicesLoadingProgress += value;
        UpdateProgress();
    }

    public void UnblockSceneActivation()
    {
        _sceneActivationUnlocked = true;
        UpdateProgress();
    }

    public void UpdateProgress()
    {
        if (!IsActiveAndEnabled) return;
        float services = MathHelpers.RescaleValue(_servicesLoadingProgress, 0f, 1f, 0f, 0.45f);
        float scene = _asyncOperation != null ? MathHelpers.RescaleValue(_asyncOperation.Progress, 0f, 0.9f, 0f, 0.5f) : 0f;
        float activation = _sceneActivationUnlocked ? 0.05f : 0f;
        _progress = services + scene + activation;
        ProgressChanged?.Invoke(_progress);
    }

    public void LoadMainScene()
    {
        if (_asyncOperation != null) return;
        _watchedScenes = Engine.Scenes;
        _watchedScenes.SceneLoaded += OnSceneLoaded;
        Harness.Milestone("mainSceneLoadStarted");
        _asyncOperation = Engine.Scenes.LoadSceneAsync(MainSceneBuildIndex);
        _asyncOperation.AllowSceneActivation = false;
        _loadWatch.Restart();
        StartRoutine(LoadRoutine(_asyncOperation));
    }

    IEnumerator LoadRoutine(SceneLoadOperation op)
    {
        while (true)
        {
            if (op.IsDone) { Hide(); yield break; }
            UpdateProgress();
            // The fetch runs on the wall clock (a worker thread), so its limit does too: headless frames
            // step the engine's clocks far faster than the fetch can answer.
            if (!_sceneActivationUnlocked && FetchTimeoutSeconds > 0f && _loadWatch.Elapsed.TotalSeconds >= FetchTimeoutSeconds)
            {
                Log.Warning("Preloader: the remote configuration has not reported its fetch after " + FetchTimeoutSeconds + " s; the main scene starts with the values at hand");
                UnblockSceneActivation();
            }
            // The loading screen covers the window while the scene waits: its world is drawn once
            // beneath it, so the first frame of the game compiles and uploads nothing.
            if (op.Progress >= 0.9f && op.WarmUpDrawing()) { yield return null; continue; }
            if (_sceneActivationUnlocked && op.Progress >= 0.9f && Time.RealTime - _createdAt >= MinimumDisplaySeconds)
            {
                if (!op.AllowSceneActivation) Harness.Milestone("mainSceneActivationAllowed");
                op.AllowSceneActivation = true;
            }
            yield return null;
        }
    }

    // The switch happens at the end of a frame, before drawing: hide right then, so the loading
    // screen is never drawn over the main scene.
    void OnSceneLoaded(Scene scene)
    {
        if (_asyncOperation == null || scene.BuildIndex != MainSceneBuildIndex) return;
        Harness.Milestone("mainSceneLoaded");
        if (_watchedScenes != null) _watchedScenes.SceneLoaded -= OnSceneLoaded;
        _watchedScenes = null;
        Hide();
    }

    public void Hide()
    {
        if (!IsDestroyed) SceneObject.SetActive(false);
    }

    public void Show()
    {
        if (IsDestroyed) return;
        UpdateProgress();
        SceneObject.SetActive(true);
    }
}
