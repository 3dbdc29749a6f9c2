using Floeshot.Platform;

namespace Harbex;

/// <summary>The loading bar's value, following the preloader's progress.</summary>
public class PreloaderSlider : Component
{
    Preloader? _subscribed;

    /// <summary>The bar's value, 0..1.</summary>
    public float Value { get; private set; }

    public bool IsSubscribed => _subscribed != null;

    protected override void Awake() => TrySubscribe();

    // The first scene's objects may wake in any order: if the provider was not there yet at
    // creation, try again before the first frame.
    protected override void Start() { if (_subscribed == null) TrySubscribe(); }

    void TrySubscribe()
    {
        var preloader = ServiceProvider.Preloader;
        if (preloader == null) return;
        _subscribed = preloader;
        preloader.ProgressChanged += UpdateProgress;
        UpdateProgress(preloader.Progress);
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null && _subscribed.IsAlive) _subscribed.ProgressChanged -= UpdateProgress;
        _subscribed = null;
    }

    public void UpdateProgress(float value) => Value = value;
}
