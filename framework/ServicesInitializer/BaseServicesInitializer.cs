using Floeshot.Platform;

namespace Harbex;

/// <summary>
/// Brings up the analytics / remote-config / crash-report services SDK. The base has no SDK to
/// wait for: it is ready at once. The status may be written from a worker thread by derived
/// classes, so it is published and read with volatile semantics.
/// </summary>
public class BaseServicesInitializer : Component
{
    int _servicesStatus = (int)ServicesInitializationStatus.NotInitialized;

    public event Action<bool>? InitializationFinished;

    public ServicesInitializationStatus Status
    {
        get => (ServicesInitializationStatus)Volatile.Read(ref _servicesStatus);
        protected set => Volatile.Write(ref _servicesStatus, (int)value);
    }

    public bool ServicesReady => Status == ServicesInitializationStatus.Initialized;

    public virtual void Init()
    {
        Status = ServicesInitializationStatus.Initialized;
        InvokeInitializationFinished(true);
    }

    /// <summary>Marks the SDK usable without raising the event (start-up without the preloader scene).</summary>
    public void ForceSetInitialized() => Status = ServicesInitializationStatus.Initialized;

    protected void InvokeInitializationFinished(bool success) => InitializationFinished?.Invoke(success);
}
