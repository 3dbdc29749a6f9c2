using Floeshot.Platform;
using Harbex;

namespace Floeshot.Game.Flow;

/// <summary>Stored values with their defaults when no store is open (showcases, bare tests).</summary>
public static class Stored
{
    public static bool Has(string key) => StorageModule.IsInitialized && StorageModule.HasKey(key);

    public static T Get<T>(string key, T fallback) => StorageModule.IsInitialized ? StorageModule.GetValue(key, fallback) : fallback;

    public static void Set(string key, int value)
    {
        if (StorageModule.IsInitialized) StorageModule.SetValue(key, value);
        else Log.Warning("Stored: no store is open; " + key + " is not kept");
    }
}
