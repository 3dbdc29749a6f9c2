using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.Screens.End;

/// <summary>Confetti raining over the screen while it is shown; pieces wrap round so it never runs out.</summary>
public sealed class EndConfetti : UIGraphic
{
    const int Count = 70;
    static readonly Color[] Colours =
    {
        Color.Hex("#FFD23F"), Color.Hex("#FF4D5E"), Color.Hex("#3DDC84"), Color.Hex("#6FD0F5"), Color.Hex("#FF8A00"), Color.Hex("#B48CFF"),
    };
    readonly float[] _x = new float[Count], _speed = new float[Count], _phase = new float[Count], _size = new float[Count];
    double _startedAt;

    public EndConfetti()
    {
        RaycastTarget = false;
        var rnd = new Random(1234);
        for (int i = 0; i < Count; i++)
        {
            _x[i] = (float)rnd.NextDouble();
            _speed[i] = 120f + (float)rnd.NextDouble() * 160f;
            _phase[i] = (float)rnd.NextDouble() * 1000f;
            _size[i] = 8f + (float)rnd.NextDouble() * 8f;
        }
    }

    protected override void OnEnable() => _startedAt = Time.GameTime;

    protected override void Draw()
    {
        var r = Rect;
        var col = DrawColor(Color);
        if (col.A <= 0.001f) return;
        float t = (float)(Time.GameTime - _startedAt);
        float span = r.H + 60f;
        // Reduced motion: fewer pieces, and they fall without flipping.
        int shown = Motion.Particles(Count);
        for (int i = 0; i < shown; i++)
        {
            // Everything starts above the top edge, so the first pieces fall in rather than pop up.
            float fall = t * _speed[i] - (i % 10) * 40f - 30f;
            if (fall < -30f) continue;
            float y = r.Y - 30f + fall % span;
            float sway = MathF.Sin(_phase[i] + t * 3f) * 18f;
            float x = r.X + _x[i] * r.W + sway;
            float flip = Motion.Reduced ? 0.7f : MathF.Abs(MathF.Cos(_phase[i] * 0.5f + t * 5f));
            var c = Colours[i % Colours.Length].WithAlpha(col.A);
            float w = _size[i], h = _size[i] * 0.55f * (0.3f + flip);
            Draw2D.Rect(x - w / 2, y - h / 2, w, h, c);
        }
    }
}
