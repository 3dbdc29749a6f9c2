/*
 * Keeps the streams of one group and applies volume, mute and stops to them together. GetEmpty
 * supplies a free stream, which stays in elements for reuse; custom streams bind on creation and
 * leave through UnbindStream when they stop. Volume and mute are read from Stored when the group
 * is built and written back only when a call asks to save. The delegate fields let other code take
 * part in queries and stops and follow volume and mute changes.
 */
using System.Collections;
using Floeshot.Platform;
using Harbex;

namespace Velmora.Audio;

/// <summary>One stream group: its pooled sources, volume, mute and solo mode.</summary>
public sealed class AudioStreamContainer
{
    public readonly string stream_type_name;
    public readonly AudioGroupSettings group_settings;
    /// <summary>
    /// Ranges from 0 to 1 and excludes the settings' multiplier, which is applied when the value
    /// reaches the streams.
    /// </summary>
    public float volume;
    public bool mute;
    public bool solo_playing;
    public readonly SceneObject src_parent;
    public readonly List<AudioStream> elements = new();
    public Routine? fadeVolumeAction;
    /// <summary>
    /// Listeners can raise the ref count to report sounds of their own; a null name asks about any
    /// sound.
    /// </summary>
    public SoundCounter? OnSoundPlayingRequest;
    public SoundCounter? OnStopSound;
    public Action<float>? OnGroupVolumeChanged;
    public Action<bool>? OnGroupMuted;

    public AudioStreamContainer(AudioGroupSettings settings, string name)
    {
        // Must be set before the reads below, because both storage keys are built from it.
        stream_type_name = name;
        group_settings = settings;
        solo_playing = settings.isSoloGroup;
        float v = Stored.Get(VolumeKey, 1f);
        volume = float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
        mute = Stored.Get(MutedKey, 0) == 1;
        src_parent = new SceneObject("[" + name + "] AudioSources");
        src_parent.DontDestroyOnLoad();
    }

    string VolumeKey => GlobalConstants.VolumeKey(stream_type_name);
    string MutedKey => GlobalConstants.MutedKey(stream_type_name);

    public AudioStream GetEmpty()
    {
        for (int i = 0; i < elements.Count; i++)
        {
            var s = elements[i];
            // Custom streams are passed over because they wrap a caller's source, and a stream
            // whose source is gone cannot play.
            if (!s.custom_source && !s.busy && s.IsValid) return s;
        }
        var src = src_parent.AddComponent<AudioSource>();
        // The constructor adds the stream to elements through BindStream.
        return new AudioStream(src, this, false);
    }

    /// <summary>A handle on the first busy stream playing that clip; the empty handle when none does.</summary>
    public PlayingSound GetPlaying(string? snd_name)
    {
        if (string.IsNullOrEmpty(snd_name)) return default;
        for (int i = 0; i < elements.Count; i++)
        {
            var s = elements[i];
            if (s.busy && string.Equals(s.GetClipName(), snd_name, StringComparison.OrdinalIgnoreCase)) return new PlayingSound(s);
        }
        return default;
    }

    public void Release()
    {
        var snapshot = TakeSnapshot();
        try { for (int i = 0; i < snapshot.Count; i++) snapshot[i].Stop(); }
        finally { GiveBack(snapshot); }
        int zero = 0;
        // A null name stands for the whole group, where StopSound passes the clip name.
        OnStopSound?.Invoke(null, ref zero);
    }

    public int StopSound(string? snd_name)
    {
        if (string.IsNullOrEmpty(snd_name)) return 0;
        int count = 0;
        var snapshot = TakeSnapshot();
        try
        {
            for (int i = 0; i < snapshot.Count; i++)
            {
                var s = snapshot[i];
                if (s.busy && string.Equals(s.GetClipName(), snd_name, StringComparison.OrdinalIgnoreCase)) { s.Stop(); count++; }
            }
        }
        finally { GiveBack(snapshot); }
        // Runs after the group's own streams, and what listeners add to count is part of the
        // result.
        OnStopSound?.Invoke(snd_name, ref count);
        return count;
    }

    // Stops walk a copy of the streams (a stopping custom stream leaves the list, a stop callback may
    // add one). The copies are kept for the next stop; a stop callback that stops again takes another.
    readonly Stack<List<AudioStream>> _snapshots = new();

    List<AudioStream> TakeSnapshot()
    {
        var list = _snapshots.Count > 0 ? _snapshots.Pop() : new List<AudioStream>(elements.Count);
        list.AddRange(elements);
        return list;
    }

    void GiveBack(List<AudioStream> list)
    {
        // Emptied here, since TakeSnapshot appends to whatever the list holds.
        list.Clear();
        _snapshots.Push(list);
    }

    public bool IsSoundPlaying(string? snd_name)
    {
        if (string.IsNullOrEmpty(snd_name)) return false;
        int count = 0;
        for (int i = 0; i < elements.Count; i++)
            if (elements[i].busy && string.Equals(elements[i].GetClipName(), snd_name, StringComparison.OrdinalIgnoreCase)) count++;
        OnSoundPlayingRequest?.Invoke(snd_name, ref count);
        return count > 0;
    }

    public bool IsSoundPlayingAny()
    {
        // One busy stream settles it, so listeners are asked only when none is.
        for (int i = 0; i < elements.Count; i++) if (elements[i].busy) return true;
        int count = 0;
        OnSoundPlayingRequest?.Invoke(null, ref count);
        return count > 0;
    }

    /// <summary>
    /// Evaluated lazily on the live list, so busy is read as the caller advances, not when the
    /// method is called.
    /// </summary>
    public IEnumerable<PlayingSound> GetAllPlaying()
    {
        for (int i = 0; i < elements.Count; i++)
            if (elements[i].busy) yield return new PlayingSound(elements[i]);
    }

    public void Mute(bool param, bool save_settings = false)
    {
        mute = param;
        if (save_settings) Stored.Set(MutedKey, param ? 1 : 0);
        // A stream muted by itself ignores this call, so unmuting the group leaves it silent.
        for (int i = 0; i < elements.Count; i++) elements[i].OnGroupMute(param);
        OnGroupMuted?.Invoke(param);
    }

    public void SetVolume(float volume, bool save_settings = false)
    {
        volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
        if (save_settings) Stored.Set(VolumeKey, volume);
        // A value set now wins over a fade still on its way (a settings slider during a fade).
        if (fadeVolumeAction != null) { CoroutineHandler.Stop(fadeVolumeAction); fadeVolumeAction = null; }
        ApplyVolume(volume);
    }

    void ApplyVolume(float v)
    {
        // With v 0.5 and multiplier 0.8 the streams get 0.4, and one with its own volume 0.5 ends
        // at 0.2.
        float effective = v * group_settings.volume_multiplier;
        for (int i = 0; i < elements.Count; i++) elements[i].OnGroupVolume(effective);
        OnGroupVolumeChanged?.Invoke(effective);
        volume = v;
    }

    /// <summary>Fades the group volume in real time, in 0.2 s steps.</summary>
    public void SetVolume(float volume, float duration, bool save_settings = false)
    {
        // The negated test also sends NaN to the immediate change.
        if (!(duration > 0)) { SetVolume(volume, save_settings); return; }
        float target = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
        // The target is stored at once, not when the fade arrives.
        if (save_settings) Stored.Set(VolumeKey, target);
        if (fadeVolumeAction != null) CoroutineHandler.Stop(fadeVolumeAction);
        fadeVolumeAction = CoroutineHandler.Start(FadeGroup(target, duration));
    }

    static readonly WaitForSecondsRealtime GroupFadeStep = new(0.2f);

    IEnumerator FadeGroup(float target, float duration)
    {
        // Change per 0.2 second step: from 1 to 0 over 2 seconds it is 1 / 2 * 0.2 = 0.1, so about
        // ten steps.
        float step = MathF.Abs(volume - target) / duration * 0.2f;
        while (true)
        {
            // Exact comparison works because MoveTowards ends on the target itself rather than
            // passing it.
            if (volume == target) { fadeVolumeAction = null; yield break; }
            ApplyVolume(MathX.MoveTowards(volume, target, step));
            yield return GroupFadeStep;
        }
    }

    public float Volume { get => volume; set => SetVolume(value, false); }
    public bool Solo { get => solo_playing; set => solo_playing = value; }
    public bool IsMusicLike() => group_settings.isMusicLike;
    public bool IsMuted() => mute;
    public float VolumeMultiplierForStreams() => volume * group_settings.volume_multiplier;

    /// <summary>
    /// The check keeps a stream listed once; a second entry would survive UnbindStream, which
    /// removes one.
    /// </summary>
    public void BindStream(AudioStream stream) { if (!elements.Contains(stream)) elements.Add(stream); }
    public void UnbindStream(AudioStream stream) => elements.Remove(stream);

    public override string ToString() => stream_type_name;
}
