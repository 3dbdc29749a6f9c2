using System.Numerics;

namespace Floeshot.Platform;

/// <summary>
/// A light band that sweeps across the picture on the same object: played, stopped and reset,
/// looping with a rest between sweeps.
/// </summary>
public sealed class UIShine : UIGraphic
{
    public float SweepSeconds = 0.7f;
    public float RestSeconds = 1.4f;
    public bool Loop = true;
    /// <summary>Width of the band as a share of the picture's width.</summary>
    public float BandWidth = 0.22f;
    public float SlantDegrees = 20f;
    float _t;
    bool _playing;

    public UIShine() { RaycastTarget = false; Color = Color.White.WithAlpha(0.55f); }

    public bool IsPlaying => _playing;
    /// <summary>0..1 through the current sweep (0 at rest).</summary>
    public float Progress => _playing ? Math.Clamp(_t / MathF.Max(0.01f, SweepSeconds), 0f, 1f) : 0f;

    public void Play() { _playing = true; }
    public void Stop() { _playing = false; }
    public void ResetShine() { _t = 0f; }

    protected internal override void Update()
    {
        if (!_playing) return;
        _t += Time.DeltaTime;
        float cycle = SweepSeconds + RestSeconds;
        if (_t >= cycle)
        {
            if (Loop) _t -= cycle;
            else { _t = 0f; _playing = false; }
        }
    }

    protected internal override void Draw()
    {
        if (!_playing || _t > SweepSeconds) return;
        var r = Rect;
        var col = DrawColor(Color);
        if (col.A <= 0.001f || r.W <= 0) return;
        float band = r.W * BandWidth;
        float slant = MathF.Tan(SlantDegrees * MathF.PI / 180f) * r.H;
        float x = r.X - band - slant + (r.W + band * 2 + slant * 2) * Progress;
        Draw2D.PushClip(r.X, r.Y, r.W, r.H);
        Draw2D.Quad(new Vector2(x + slant, r.Y), new Vector2(x + slant + band, r.Y), new Vector2(x + band, r.Bottom), new Vector2(x, r.Bottom), col);
        Draw2D.Quad(new Vector2(x + slant + band * 1.3f, r.Y), new Vector2(x + slant + band * 1.55f, r.Y), new Vector2(x + band * 1.55f, r.Bottom), new Vector2(x + band * 1.3f, r.Bottom), col.WithAlpha(col.A * 0.6f));
        Draw2D.PopClip();
    }
}
