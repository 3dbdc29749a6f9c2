/*
 * Simulates and draws a short burst of paper pieces. Play fills the whole pool and sets the age to
 * zero, Update then moves the pieces, and Draw paints them until the age reaches Lifetime.
 * Positions are kept relative to the frame's centre in unscaled units, and only Draw applies
 * WorldScale.
 */
using System.Numerics;
using Floeshot.Game.Level.Models;
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>
/// Paper confetti for the screens: pieces burst from a point, tumble and fall, then vanish.
/// Pieces are kept in a fixed pool; playing again restarts them.
/// </summary>
public sealed class UIConfetti : UIGraphic
{
    struct Piece { public Vector2 P, V; public float Spin, Angle, Size; public int Color; }

    static readonly Color[] Colors =
    {
        Palette.Gold, Palette.Primary, Palette.Danger, Palette.Crest, Palette.Secondary, Color.Hex("#B794F4"),
    };

    readonly Piece[] _pieces = new Piece[90];
    /// <summary>
    /// Seconds since Play; a negative value or one at or past Lifetime means idle.
    /// </summary>
    float _age = -1f;
    public float Lifetime = 1.8f;
    public float Speed = 720f;

    public UIConfetti() { RaycastTarget = false; }

    public bool IsPlaying => _age >= 0f && _age < Lifetime;

    public void Play()
    {
        _age = 0f;
        for (int i = 0; i < _pieces.Length; i++)
        {
            // With y pointing down, these negative angles form an upward fan from 9 to 171
            // degrees.
            float a = Rand.Range(-MathF.PI * 0.95f, -MathF.PI * 0.05f);
            float s = Speed * Rand.Range(0.45f, 1f);
            _pieces[i] = new Piece
            {
                P = Vector2.Zero, V = new Vector2(MathF.Cos(a), MathF.Sin(a)) * s,
                Spin = Rand.Range(-9f, 9f), Angle = Rand.Range(0f, 6f), Size = Rand.Range(7f, 13f),
                Color = Rand.Range(0, Colors.Length),
            };
        }
    }

    public void Stop() => _age = -1f;

    protected override void Update()
    {
        if (!IsPlaying) return;
        float dt = Time.DeltaTime;
        _age += dt;
        for (int i = 0; i < _pieces.Length; i++)
        {
            // Taken by reference, since changes to a copy of the struct would be lost.
            ref var p = ref _pieces[i];
            p.V.Y += 900f * dt;
            // The cap makes a very long frame stop a piece instead of reversing it. Drag and
            // gravity balance at a fall of about 560 units a second.
            p.V *= 1f - MathF.Min(1f, 1.6f * dt);
            p.P += p.V * dt;
            p.Angle += p.Spin * dt;
        }
    }

    protected override void Draw()
    {
        if (!IsPlaying) return;
        var c = Rect.Center;
        float k = WorldScale;
        // Fades over the last half second: at age 1.55 of 1.8 the alpha is 0.5.
        float fade = MathX.Clamp01((Lifetime - _age) / 0.5f);
        for (int i = 0; i < _pieces.Length; i++)
        {
            ref var p = ref _pieces[i];
            var at = c + p.P * k;
            float w = p.Size * k, h = p.Size * 0.55f * k * MathF.Abs(MathF.Cos(p.Angle * 1.7f));
            var col = DrawColor(Colors[p.Color].WithAlpha(fade));
            float cs = MathF.Cos(p.Angle), sn = MathF.Sin(p.Angle);
            var ax = new Vector2(cs, sn) * (w * 0.5f);
            // Keeps a piece at least one unit thick when its tumble turns it edge-on.
            var ay = new Vector2(-sn, cs) * (MathF.Max(1f, h) * 0.5f);
            Draw2D.Quad(at - ax - ay, at + ax - ay, at + ax + ay, at - ax + ay, col);
        }
    }
}
