using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>
/// The red badge on a button that says something is waiting behind it: "!" or a count. It fades
/// as one (disc, rim and mark), through its colour's alpha.
/// </summary>
public sealed class NoticeBadge : UIGraphic
{
    string _mark = "!";

    public NoticeBadge() { RaycastTarget = false; Color = Palette.Danger; }

    /// <summary>What the badge says: "!" by default, or a short count.</summary>
    public string Mark { get => _mark; set => _mark = string.IsNullOrEmpty(value) ? "!" : value; }

    protected override void Draw()
    {
        var r = Rect;
        var col = DrawColor(Color);
        float s = MathF.Min(r.W, r.H) * 0.5f;
        if (s < 1f || col.A <= 0.002f) return;
        var c = r.Center;
        var white = DrawColor(Color.White.WithAlpha(Color.A));
        Draw2D.Circle(c.X, c.Y, s, white);
        Draw2D.Circle(c.X, c.Y, s - 3f * WorldScale, col);
        float size = s * (_mark.Length > 1 ? 1.05f : 1.35f);
        var m = Draw2D.MeasureText(_mark, size);
        Draw2D.Text(_mark, c.X - m.X * 0.5f, c.Y - m.Y * 0.52f, size, white);
    }
}
