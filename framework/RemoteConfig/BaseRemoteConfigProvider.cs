using Floeshot.Platform;

namespace Harbex;

/// <summary>
/// Remote parameters by name. The base answers from the built-in defaults and reports its
/// fetch as complete inside Init; a derived provider fetches from a real source.
/// </summary>
public class BaseRemoteConfigProvider : Component
{
    protected RemoteConfigSettings? _settings;
    bool _fetchCompleted;

    /// <summary>Raised once per run when the fetch has ended, successfully or not.</summary>
    public event Action? FetchComplete;

    public bool FetchCompleted => _fetchCompleted;

    protected RemoteConfigSettings Settings => _settings ??= new RemoteConfigSettings();

    public virtual string? GetParameter(string key) => Settings.GetDefault(key);

    public virtual void Init()
    {
        _settings = new RemoteConfigSettings();
        InvokeFetchComplete();
    }

    protected void InvokeFetchComplete()
    {
        _fetchCompleted = true;
        var handlers = FetchComplete;
        if (handlers == null) return;
        // One failing subscriber must not keep the others (the loading screen among them) waiting.
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception ex) { Log.Error("RemoteConfigProvider: a FetchComplete subscriber failed: " + ex.Message); }
        }
    }

    public void AddDefaultParameter(string key, object value) => Settings.AddParameter(key, value);

    public void AddDefaultParameters(IEnumerable<KeyValuePair<string, object>> paramsDictionary) => Settings.AddParameters(paramsDictionary);
}
