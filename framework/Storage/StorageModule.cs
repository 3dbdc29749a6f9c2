// Interim: the owner's full version replaces this file.
namespace Harbex;

/// <summary>Typed key-value store (in memory here).</summary>
public static class StorageModule
{
    static readonly Dictionary<string, object?> Values = new();

    static StorageModule() { Floeshot.Platform.Engine.Resetting += static () => Values.Clear(); }

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static T GetValue<T>(string key) => GetValue<T>(key, default!);

    public static T GetValue<T>(string key, T defaultValue) =>
        Values.TryGetValue(key, out var v) && v is T t ? t : defaultValue;

    public static void SetValue<T>(string key, T value) => Values[key] = value;
}
