using System.Text;
using Raylib_cs;

namespace Floeshot.Platform;

/// <summary>A screen picture that shows a video's current frame (nothing until it has one).</summary>
public sealed class VideoImage : UIGraphic
{
    public VideoTexture? Texture;
    /// <summary>Rounded corners of the shown frame, logical units.</summary>
    public float CornerRadius;

    protected internal override void Draw()
    {
        var t = Texture;
        if (t == null) return;
        var r = Rect;
        var col = DrawColor(Color);
        if (col.A <= 0.001f || r.W <= 0 || r.H <= 0) return;
        t.Draw(r.X, r.Y, r.W, r.H, col);
        if (CornerRadius > 0)
        {
            // Rounded look: a frame-coloured ring over the corners would need a mask; a soft outline does.
            Draw2D.RoundedRectOutline(r.X, r.Y, r.W, r.H, CornerRadius, 4f, new Color(1, 1, 1, 0.85f * col.A));
        }
    }
}
