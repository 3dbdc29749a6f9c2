using Floeshot.Platform;

namespace Harbex;

/// <summary>
/// The store as the game and the audio library use it: the stored value, or the reader's
/// default when no store is open (a showcase or a test that placed no services); a write with
/// no store open is not kept. With the store open it is <see cref="StorageModule"/> itself.
/// </summary>
public static class Stored
{
    public static bool IsOpen => StorageModule.IsInitialized;

    public static bool Has(string key) => IsOpen && StorageModule.HasKey(key);

    public static T Get<T>(string key, T fallback) => IsOpen ? StorageModule.GetValue(key, fallback) : fallback;

    public static void Set<T>(string key, T value)
    {
        if (IsOpen) StorageModule.SetValue(key, value);
        else Log.Info("Stored: no store is open; " + key + " is not kept");
    }
}
