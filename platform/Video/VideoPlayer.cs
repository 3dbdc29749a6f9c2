using System.Text;
using Raylib_cs;

namespace Floeshot.Platform;

/// <summary>
/// Plays a local video file: the file is looked at once when it is prepared, and its current
/// frame is offered as a <see cref="VideoTexture"/>. What the player understands:
/// <list type="bullet">
/// <item>a video (MP4, WebM and the other containers ffmpeg reads as such): decoded by the
/// system's ffmpeg on a thread of its own, at the video's frame rate, looped;</item>
/// <item>a PNG picture: one frame;</item>
/// <item>a PNG frame strip: a PNG with a text chunk "Frames" = N (and optionally "FrameRate" =
/// frames per second, default 8) whose width holds N frames of equal width side by side;</item>
/// <item>anything else, or any video without ffmpeg on the machine: a generated still,
/// <see cref="StillTitle"/> on a gradient card, with one log line.</item>
/// </list>
/// A missing or empty file never reports prepared.
/// </summary>
public sealed class VideoPlayer : Component
{
    string? _url;
    Task<VideoFile.Inspection>? _preparing;
    VideoTexture? _texture;
    bool _playing;
    double _playTime;

    /// <summary>The file to play. Setting another file drops what was prepared.</summary>
    public string? Url
    {
        get => _url;
        set
        {
            if (string.Equals(_url, value, StringComparison.Ordinal)) return;
            _url = value;
            Drop();
        }
    }

    /// <summary>Title drawn on the generated still of a file we cannot show frame by frame.</summary>
    public string StillTitle { get; set; } = "";
    public bool IsLooping { get; set; } = true;
    public bool IsPlaying => _playing;
    /// <summary>Seconds played since <see cref="Play"/>.</summary>
    public double PlayTime => _playTime;

    /// <summary>The current frame; null until prepared.</summary>
    public VideoTexture? Texture => IsPrepared ? _texture : null;

    /// <summary>True once the file has been looked at and can be shown.</summary>
    public bool IsPrepared
    {
        get
        {
            if (_texture != null) return true;
            var p = _preparing;
            if (p == null || !p.IsCompleted) return false;
            _preparing = null;
            var result = p.Status == TaskStatus.RanToCompletion ? p.Result : new VideoFile.Inspection(null, "the file could not be looked at");
            // Reported here, on the main thread, once per preparation.
            if (result.Problem != null) Log.Warning("VideoPlayer: " + result.Problem, this);
            _texture = result.Texture;
            if (_texture != null) _texture.Title = StillTitle;
            return _texture != null;
        }
    }

    /// <summary>Starts looking at the file (off the main thread); poll <see cref="IsPrepared"/>.</summary>
    public void Prepare()
    {
        if (_texture != null || _preparing != null) return;
        var path = _url;
        if (string.IsNullOrEmpty(path))
        {
            Log.Warning("VideoPlayer: no file to prepare", this);
            return;
        }
        _preparing = Task.Run(() => VideoFile.Inspect(path));
    }

    public void Play()
    {
        if (!IsPrepared) { Log.Warning("VideoPlayer: Play before the video is prepared", this); return; }
        _playing = true;
        _playTime = 0;
        _texture!.Frame = 0;
        _texture.StartDecoding(IsLooping);
    }

    public void Stop()
    {
        _playing = false;
        _playTime = 0;
        if (_texture == null) return;
        _texture.Frame = 0;
        _texture.StopDecoding();
    }

    protected internal override void Update()
    {
        if (!_playing || _texture == null) return;
        if (_texture.Kind == VideoKind.Video)
        {
            StepVideo(_texture);
            return;
        }
        _playTime += Time.DeltaTime;
        if (_texture.FrameCount <= 1) return;
        int frame = (int)(_playTime * _texture.FrameRate);
        if (frame >= _texture.FrameCount)
        {
            if (!IsLooping) { _texture.Frame = _texture.FrameCount - 1; _playing = false; return; }
            frame %= _texture.FrameCount;
        }
        _texture.Frame = frame;
    }

    void StepVideo(VideoTexture t)
    {
        var decoder = t.Decoder;
        if (decoder == null) return;
        if (decoder.Failure != null && !t.Failed)
        {
            t.Failed = true;
            Log.Warning("VideoPlayer: " + System.IO.Path.GetFileName(t.Path) + " could not be decoded (" + decoder.Failure + "); showing a still", this);
            return;
        }
        // The clock starts with the first frame, so ffmpeg's start-up costs no frames.
        if (decoder.CurrentIndex >= 0) _playTime += Time.DeltaTime;
        if (decoder.Advance((long)(_playTime * t.FrameRate))) t.FrameChanged();
    }

    // A hidden player keeps no ffmpeg running; shown again, it decodes from the start.
    protected internal override void OnDisable() => _texture?.StopDecoding();

    protected internal override void OnEnable()
    {
        if (!_playing || _texture == null) return;
        _playTime = 0;
        _texture.StartDecoding(IsLooping);
    }

    protected internal override void OnDestroy() => Drop();

    void Drop()
    {
        _preparing = null;
        _playing = false;
        _playTime = 0;
        _texture?.Release();
        _texture = null;
    }
}
