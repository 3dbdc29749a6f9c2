using Floeshot.Platform;

namespace Harbex;

public enum ServicesInitializationStatus { NotInitialized = 0, Initialized = 1, Error = 2 }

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

/// <summary>Carries the text of a failed services initialisation to the error log.</summary>
public sealed class ServicesInitializationException : Exception
{
    public ServicesInitializationException() { }
    public ServicesInitializationException(string message) : base(message) { }
    public ServicesInitializationException(string message, Exception inner) : base(message, inner) { }
}
