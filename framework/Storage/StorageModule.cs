using System.Globalization;
using Floeshot.Platform;

namespace Harbex;

/// <summary>
/// The game's one persistent store: typed values under string keys, kept in memory and written
/// to "LocalSave.json" in the data folder when the application is paused, regains focus or quits.
/// </summary>
public sealed class StorageModule : SceneSingleton<StorageModule>
{
    public const string SyncHashSet = GlobalConstants.SyncHashSet;
    public const string CloudSynced = GlobalConstants.SyncedToCloud;
    const string NotInitialized = "StorageModule is not initialized, make sure you initialize it before calling to it's functions!";

    SaveFile? _file;
    bool _isInitialized;
    bool _writeFailureReported;
    bool _writesDisabled;
    bool _dirty;
    // A write asked for at the next frame: the frame it was asked in, or -1.
    long _persistAfterFrame = -1;
    // Keys whose stored value could not be read as asked; the first write over one keeps the file aside.
    readonly HashSet<string> _unreadKeys = new(StringComparer.Ordinal);
    string? _keptBeforeReplacing;
    static readonly Dictionary<(string Key, Type Type), string> MismatchLines = new();

    /// <summary>
    /// Raised just before the store is written to its file, so that values that belong together
    /// (a won level's fish and its completion) can be put in the same write.
    /// </summary>
    public static event Action? Saving;

    /// <summary>Raised once the store's file holds what was in memory at <see cref="Saving"/>.</summary>
    public static event Action? Saved;

    /// <summary>Full path of the store's file for this run.</summary>
    public static string FilePath => Path.Combine(Application.PersistentDataPath, GlobalConstants.LocalSaveFilePath);

    public static bool IsInitialized => HasInstance && Instance!._isInitialized;

    static StorageModule? Ready => HasInstance && Instance!._isInitialized ? Instance : null;

    /// <summary>Creates the module if needed and opens the store; a second call does nothing.</summary>
    public static void Initialize()
    {
        // The component's creation hook comes back here (through Init), does the work, and
        // this outer call then finds the store open.
        var module = HasInstance ? Instance! : CreateInstance(true);
        module.Open();
    }

    protected override void Init()
    {
        if (!_isInitialized) Initialize();
    }

    void Open()
    {
        if (_isInitialized) return;
        var file = new SaveFile(FilePath);
        _file = file;
        _isInitialized = true;
        try
        {
            var damage = file.Load();
            if (damage != null) KeepDamagedCopy(damage);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The old file may still be good: never overwrite what could not be read.
            _writesDisabled = true;
            Log.Error("StorageModule: cannot read " + file.FilePath + " (" + ex.Message + "); progress is kept in memory for this run and the file is left as it is");
        }
        if (!file.HasKey(CloudSynced)) file.Write(CloudSynced, true);
        if (!_writesDisabled) RemoveLeftoverTemporaryFiles(file.FilePath);
    }

    // A write cut off by a kill leaves its temporary file; each has a name of its own, so they
    // would pile up. Only one copy of the game runs on a data folder, so none is in use now.
    static void RemoveLeftoverTemporaryFiles(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return;
            foreach (var leftover in Directory.EnumerateFiles(dir, Path.GetFileName(path) + ".*" + SaveFile.TempSuffix))
                File.Delete(leftover);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    void KeepDamagedCopy(string damage)
    {
        var path = _file!.FilePath;
        var backup = KeepCopy("damaged", out var failure);
        var kept = backup != null ? "the damaged file is kept as " + backup
            : "the damaged file could not be copied aside (" + failure + "), so it is left untouched and progress is kept in memory";
        Log.Error("StorageModule: " + path + " could not be read fully: " + damage + "; " + _file.Count + " value(s) recovered; " + kept);
    }

    /// <summary>
    /// Keeps the file as this run found it beside itself ("LocalSave.WHY-time.json"); when that
    /// fails, nothing is written to the file for the rest of the run, so what it holds is never lost.
    /// </summary>
    string? KeepCopy(string why, out string? failure)
    {
        var path = _file!.FilePath;
        var backup = Path.Combine(Path.GetDirectoryName(path) ?? ".",
            "LocalSave." + why + "-" + Clocks.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".json");
        failure = null;
        try
        {
            if (_file.LoadedBytes is { } loaded) File.WriteAllBytes(backup, loaded);
            else if (File.Exists(path)) File.Copy(path, backup, overwrite: true);
            else File.WriteAllBytes(backup, _file.Encode());
            return backup;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _writesDisabled = true;
            failure = ex.Message;
            return null;
        }
    }

    // The first write over a value that could not be read keeps the file as it was beside it.
    void BeforeReplacingUnread(string key)
    {
        if (!_unreadKeys.Remove(key)) return;
        string? failure = null;
        _keptBeforeReplacing ??= KeepCopy("mistyped", out failure);
        Log.Error("StorageModule: the stored value of " + key + " could not be read and is now replaced; "
            + (_keptBeforeReplacing != null ? "the file as it was is kept as " + _keptBeforeReplacing
                : "the file could not be copied aside (" + failure + "), so it is left untouched and progress is kept in memory"));
    }

    /// <summary>Writes the whole in-memory store to the file; false when nothing could be written.</summary>
    public bool Persist()
    {
        _persistAfterFrame = -1; // this write covers one asked for at the next frame
        if (_file == null || _writesDisabled) return false;
        try { Saving?.Invoke(); }
        catch (Exception ex) { Log.Exception("StorageModule: a Saving handler threw: ", ex); }
        try
        {
            _file.Sync();
            _dirty = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (!_writeFailureReported)
            {
                _writeFailureReported = true;
                Log.Error("StorageModule: cannot write " + _file.FilePath + " (" + ex.Message + "); the game goes on with progress kept in memory");
            }
            return false;
        }
        try { Saved?.Invoke(); }
        catch (Exception ex) { Log.Exception("StorageModule: a Saved handler threw: ", ex); }
        return true;
    }

    /// <summary>
    /// Writes the store at the start of the next frame rather than now: for a write that only
    /// tidies up after the one just made, so a single frame never waits for two flushes to disk.
    /// Any write in between, the quit and the module's end cover it.
    /// </summary>
    public void PersistNextFrame()
    {
        if (_persistAfterFrame < 0) _persistAfterFrame = Time.FrameCount;
    }

    protected override void Update()
    {
        if (_persistAfterFrame >= 0 && Time.FrameCount > _persistAfterFrame) Persist();
    }

    protected override void OnApplicationFocus(bool focused) { if (focused) Persist(); }
    protected override void OnApplicationPause(bool paused) { if (paused) Persist(); }

    protected override void OnApplicationQuit()
    {
        // The registration stays until the object goes: other components may still store
        // values in their own quit moment, and those are written when this object is destroyed.
        Persist();
    }

    protected override void OnDestroy()
    {
        if (_dirty || _persistAfterFrame >= 0) Persist();
        base.OnDestroy();
    }

    // ---- typed access ----

    public static bool HasKey(string key)
    {
        var m = Ready;
        if (m == null) { Log.Error("StorageModule->HasKey: " + NotInitialized); return false; }
        return m._file!.HasKey(key);
    }

    public static T GetValue<T>(string key) => GetValue<T>(key, default!);

    public static T GetValue<T>(string key, T defaultValue)
    {
        var m = Ready;
        if (m == null) { Log.Error("StorageModule->GetValue<T>: " + NotInitialized); return defaultValue; }
        if (!m._file!.HasKey(key)) return defaultValue;
        try { return m._file.Read(key, defaultValue); }
        catch (SaveFormatException ex)
        {
            // Readers ask again at every shot or screen: each key and type is told once a run.
            if (!MismatchLines.TryGetValue((key, typeof(T)), out var line))
                MismatchLines[(key, typeof(T))] = line = "Storage value " + key + " is not a " + typeof(T).FullName + " type";
            if (Log.Once(LogLevel.Error, line, line)) Log.Error(ex.ToString());
            m._unreadKeys.Add(key);
            return default!;
        }
    }

    public static void SetValue<T>(string key, T value)
    {
        var m = Ready;
        if (m == null) { Log.Error("StorageModule->SetValue: " + NotInitialized); return; }
        if (m._unreadKeys.Count > 0) m.BeforeReplacingUnread(key);
        try { m._file!.Write(key, value); m._dirty = true; }
        catch (Exception ex) when (ex is NotSupportedException or ArgumentException)
        {
            Log.Error("StorageModule->SetValue: " + key + ": " + ex.Message);
        }
    }

    // ---- keys that follow a cloud save ----

    public static void SetSynchronizableKey(string key)
    {
        if (Ready == null) { Log.Error("StorageModule->SetSynchronizableKey: " + NotInitialized); return; }
        var list = HasKey(SyncHashSet) ? GetValue<List<string>>(SyncHashSet) ?? new List<string>() : new List<string>();
        if (list.Contains(key)) return;
        list.Add(key);
        SetValue(SyncHashSet, list);
        SyncedToCloud = false;
    }

    public static bool HasSynchronizableKey(string key)
    {
        if (Ready == null) { Log.Error("StorageModule->HasSynchronizableKey: " + NotInitialized); return false; }
        if (!HasKey(SyncHashSet)) return false;
        var list = GetValue<List<string>>(SyncHashSet);
        return list != null && list.Contains(key);
    }

    public static List<string>? GetSynchronizableHashSet()
    {
        if (Ready == null) { Log.Error("GetSynchronizableHashSet: " + NotInitialized); return null; }
        return HasKey(SyncHashSet) ? GetValue<List<string>>(SyncHashSet) : null;
    }

    public static void SetSynchronizableHashSet(List<string> newSet)
    {
        if (Ready == null) { Log.Error("SetSynchronizableHashSet: " + NotInitialized); return; }
        SetValue(SyncHashSet, newSet);
    }

    public static bool SyncedToCloud
    {
        get => GetValue(CloudSynced, false);
        set
        {
            SetValue(CloudSynced, value);
            if (!value) ServiceProvider.GameServices?.SyncToCloud(false);
        }
    }

    // ---- whole-store bytes ----

    public static byte[]? ReadSaveAsBytes()
    {
        var m = Ready;
        if (m == null) { Log.Error("StorageModule->ReadSaveAsBytes: " + NotInitialized); return null; }
        return m._file!.Encode();
    }

    public static void WriteBytesToSave(byte[] data)
    {
        var m = Ready;
        if (m == null) { Log.Error("StorageModule->WriteBytesToSave: " + NotInitialized); return; }
        m._unreadKeys.Clear();
        var damage = m._file!.Decode(data);
        m._dirty = true;
        if (damage != null) Log.Error("StorageModule->WriteBytesToSave: the data could not be read fully: " + damage + "; " + m._file.Count + " value(s) taken");
    }

    /// <summary>Lets another part of the game store its own type as a JSON object.</summary>
    public static void RegisterValueType<T>(string typeName) => SaveFile.RegisterType<T>(typeName);
}
