/*
 * Paints sky decoration as flat 2D triangles and quads placed by yaw and elevation. Draw is the
 * entry: it has Layout rebuild the berg, cloud and puff arrays when the look changes, stores the
 * camera and canvas scale in static fields, then runs the aurora, sun, skyline and cloud passes,
 * later ones covering earlier ones. Each pass turns angles into canvas points with Project, drops
 * what OnCanvas rejects, and emits shapes through Tri, Quad or SoftDisc. Those helpers read the
 * static fields, so they work only after Draw has set them for the current frame.
 */
using System.Numerics;
using Raylib_cs;

namespace Floeshot.Platform.World;

/// <summary>
/// Draws what the sky holds over its gradient, before the world's meshes: a far skyline on the
/// horizon, an aurora, the low sun's glow and soft clouds. Everything sits at infinity, so only the
/// camera's turn moves it; sizes are angles, so they hold at any field of view. The layout comes
/// from the look's seed and is made once per seed, so drawing makes nothing.
/// </summary>
internal static class SkyDecor
{
    /// <summary>
    /// Offsets and radius are shares of the cloud's size, measured from its anchor point with Y
    /// upwards.
    /// </summary>
    struct Puff { public float X, Y, R; }
    /// <summary>
    /// Angles are in degrees; First and Count mark this cloud's slice of the shared _puff array.
    /// </summary>
    struct Cloud { public float Yaw, Elevation, Size; public int First, Count; }
    /// <summary>
    /// Yaw, width and height are in degrees. Shape indexes either outline table, so both need an
    /// entry for each value Layout can roll (0 to 2).
    /// </summary>
    struct Berg { public float Yaw, Width, Height; public int Shape; }

    // Outlines of a berg from its left foot to its right, in units of its width and height.
    static readonly Vector2[][] BergShapes =
    {
        new Vector2[] { new(-0.5f, 0f), new(-0.38f, 0.72f), new(-0.12f, 1f), new(0.22f, 0.94f), new(0.4f, 0.6f), new(0.5f, 0f) },
        new Vector2[] { new(-0.5f, 0f), new(-0.3f, 0.55f), new(-0.05f, 0.62f), new(0.1f, 1f), new(0.34f, 0.7f), new(0.5f, 0f) },
        new Vector2[] { new(-0.5f, 0f), new(-0.42f, 0.9f), new(0.3f, 1f), new(0.5f, 0f) },
    };
    /// <summary>
    /// Same rules as the berg outlines: the first and last points stay at height 0, so the fan
    /// drawn from the foot's middle closes along the horizon.
    /// </summary>
    static readonly Vector2[][] PeakShapes =
    {
        new Vector2[] { new(-0.5f, 0f), new(-0.18f, 0.62f), new(0f, 1f), new(0.14f, 0.78f), new(0.26f, 0.86f), new(0.5f, 0f) },
        new Vector2[] { new(-0.5f, 0f), new(-0.08f, 1f), new(0.2f, 0.64f), new(0.5f, 0f) },
        new Vector2[] { new(-0.5f, 0f), new(-0.25f, 0.5f), new(0.05f, 0.9f), new(0.5f, 0f) },
    };

    const int CloudPuffs = 6;
    /// <summary>
    /// The seed and cloud count the arrays were last built from; Layout compares them with the
    /// look.
    /// </summary>
    static int _seed = int.MinValue, _clouds = -1;
    static Cloud[] _cloud = Array.Empty<Cloud>();
    static Puff[] _puff = Array.Empty<Puff>();
    static readonly Berg[] _berg = new Berg[18];

    /// <summary>
    /// The random draws come from one seeded sequence, so the same seed and count give the same
    /// sky. Adding, removing or reordering a draw shifts everything rolled after it.
    /// </summary>
    static void Layout(SkyLook look)
    {
        if (look.Seed == _seed && look.Clouds == _clouds) return;
        _seed = look.Seed; _clouds = Math.Max(0, look.Clouds);
        var rng = new Random(look.Seed);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        // Eighteen bergs stand 20 degrees apart, each moved by up to 6, so neighbouring centres
        // end up 8 to 32 degrees apart.
        for (int i = 0; i < _berg.Length; i++)
        {
            // bergs in loose groups, some gaps of open sea between them
            float yaw = i * 360f / _berg.Length + R(-6f, 6f);
            bool small = rng.NextDouble() < 0.4;
            _berg[i] = new Berg { Yaw = yaw, Width = small ? R(2.5f, 5f) : R(6f, 12f), Height = small ? R(0.5f, 1f) : R(1.1f, 2.2f), Shape = rng.Next(3) };
        }
        _cloud = new Cloud[_clouds];
        _puff = new Puff[_clouds * CloudPuffs];
        for (int i = 0; i < _clouds; i++)
        {
            // Clouds share the circle evenly before the jitter: with 8 of them, one stands every
            // 45 degrees, give or take 5.
            _cloud[i] = new Cloud { Yaw = i * 360f / Math.Max(1, _clouds) + R(-5f, 5f), Elevation = R(1.8f, 7f), Size = R(4f, 8.5f), First = i * CloudPuffs, Count = CloudPuffs };
            // a low wide base and rounded tops, biggest in the middle
            for (int k = 0; k < CloudPuffs; k++)
            {
                // Without jitter the six puffs run from -0.375 (k = 0) to 0.375 (k = 5) in steps
                // of 0.15.
                float x = (k - (CloudPuffs - 1) * 0.5f) / CloudPuffs * 0.9f + R(-0.04f, 0.04f);
                // Falls from 0.88 for the two inner puffs to 0.4 for the outer ones, before
                // jitter; it raises and enlarges the puffs near the middle.
                float middle = 1f - MathF.Abs(x) * 1.6f;
                _puff[i * CloudPuffs + k] = new Puff { X = x, Y = R(0.02f, 0.12f) + middle * 0.14f, R = 0.14f + middle * R(0.1f, 0.16f) };
            }
        }
    }

    /// <summary>
    /// Per-frame state written by Draw; _cam is null until the first call gets that far.
    /// </summary>
    static Camera _cam = null!;
    static Vector3 _camPos;
    static float _pxPerDeg, _ox, _oy, _s;

    /// <summary>Where a direction of the sky shows on the canvas; false when it lies behind the view.</summary>
    static bool Project(float yaw, float elevation, out Vector2 at)
    {
        float y = yaw * MathX.Deg2Rad, e = elevation * MathX.Deg2Rad;
        // Yaw 0 looks along +Z and yaw 90 along +X; elevation lifts the direction towards +Y.
        var dir = new Vector3(MathF.Sin(y) * MathF.Cos(e), MathF.Sin(e), MathF.Cos(y) * MathF.Cos(e));
        // Starting from the camera's own position cancels its movement, so only its rotation and
        // field of view decide the result.
        var p = _cam.WorldToScreen(_camPos + dir * 1000f);
        at = new Vector2(p.X, p.Y);
        return p.Z > 1f;
    }

    /// <summary>
    /// The margin must cover how far a shape reaches from its anchor, or it would vanish while part
    /// of it still shows.
    /// </summary>
    static bool OnCanvas(Vector2 at, float margin) =>
        at.X > -margin && at.X < Screen.LogicalWidth + margin && at.Y > -margin && at.Y < Screen.LogicalHeight + margin;

    public static void Draw(Camera cam, WorldLighting light, float horizonY)
    {
        var look = light.Sky;
        if (look == null) return;
        Layout(look);
        _cam = cam;
        _camPos = cam.Transform.Position;
        // Half the height over the tangent of half the field of view is the focal length in
        // pixels; one degree in radians scales it. A canvas 720 high at 60 degrees gives about
        // 10.9 pixels per degree, exact only near the view's centre.
        _pxPerDeg = Screen.LogicalHeight * 0.5f / MathF.Tan(cam.FieldOfView * MathX.Deg2Rad * 0.5f) * MathX.Deg2Rad;
        var v = Screen.Viewport;
        // One scale taken from the width serves both axes, so the viewport must keep the canvas's
        // proportions.
        _ox = v.X; _oy = v.Y; _s = v.W / Screen.LogicalWidth;
        // nothing of the sky shows when the view looks down past the horizon
        float top = -12f * _pxPerDeg;
        // Canvas Y grows downwards, so this is a horizon more than 12 degrees above the top edge.
        if (horizonY < top) return;

        Draw2D.PushClip(0f, 0f, Screen.LogicalWidth, MathF.Min(Screen.LogicalHeight, horizonY + 2f));
        // Batched vertices are drawn with the state in force at the flush, so earlier drawing must
        // go out before culling changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(0);
        float now = Time.Now;
        if (look.Aurora > 0.01f) DrawAurora(look, now);
        if (look.SunSize > 0.01f) DrawSun(look, light);
        if (look.SkylineHeight > 0.01f) DrawSkyline(look, light, horizonY);
        if (look.Clouds > 0 && look.CloudOpacity > 0.01f) DrawClouds(look, now);
        // Flushes the decor while culling is still off; its triangles do not all wind the same
        // way.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Draw2D.PopClip();
    }

    static void DrawSkyline(SkyLook look, WorldLighting light, float horizonY)
    {
        // Haze 0 keeps the skyline's own colour and 1 melts it into the horizon.
        var body = Color.Lerp(look.Skyline, light.SkyHorizon, look.SkylineHaze);
        var lit = Color.Lerp(body, Color.White, 0.35f);
        var shapes = look.SkylinePeaks ? PeakShapes : BergShapes;
        for (int i = 0; i < _berg.Length; i++)
        {
            var b = _berg[i];
            if (!Project(b.Yaw, 0f, out var foot)) continue;
            float w = b.Width * _pxPerDeg, h = b.Height * look.SkylineHeight * (look.SkylinePeaks ? 1.8f : 1f) * _pxPerDeg;
            if (!OnCanvas(foot, w)) continue;
            // Only the projected X is kept; every foot rests on the horizon line given by the
            // caller.
            foot.Y = horizonY;
            var outline = shapes[b.Shape];
            int peak = 1;
            // Finds the highest outline point, the first one on a tie. In the first berg shape
            // that is index 2, so segments 0 and 1 are lit and the rest take the body colour.
            for (int k = 1; k < outline.Length; k++) if (outline[k].Y > outline[peak].Y) peak = k;
            // the body as a fan from the foot's middle, its sunny left face lighter
            var centre = foot;
            for (int k = 0; k < outline.Length - 1; k++)
                Tri(centre, Point(foot, outline[k], w, h), Point(foot, outline[k + 1], w, h), k < peak ? lit : body);
        }
    }

    /// <summary>
    /// Outline heights point up while canvas Y points down, hence the minus.
    /// </summary>
    static Vector2 Point(Vector2 foot, Vector2 unit, float w, float h) => new(foot.X + unit.X * w, foot.Y - unit.Y * h);

    static void DrawClouds(SkyLook look, float now)
    {
        // Drift is in degrees and may grow past 360, since Project takes sines and cosines of the
        // yaw.
        float drift = now * look.CloudDrift;
        for (int i = 0; i < _cloud.Length; i++)
        {
            var c = _cloud[i];
            if (!Project(c.Yaw + drift, c.Elevation, out var at)) continue;
            float size = c.Size * look.CloudScale * _pxPerDeg;
            if (!OnCanvas(at, size)) continue;
            // the shaded underside first, then the sunny body a little higher
            for (int pass = 0; pass < 2; pass++)
            {
                // Both passes use the same puffs; the second is lifted by 5% of the cloud's size
                // and shrunk to 90%, which leaves a shaded rim below.
                var col = pass == 0 ? look.CloudShade : look.CloudColor;
                float lift = pass == 0 ? 0f : 0.05f;
                float shrink = pass == 0 ? 1f : 0.9f;
                for (int k = 0; k < c.Count; k++)
                {
                    var p = _puff[c.First + k];
                    SoftDisc(new Vector2(at.X + p.X * size, at.Y - (p.Y + lift) * size), p.R * size * shrink, col, look.CloudOpacity, 0.35f);
                }
            }
        }
    }

    static void DrawSun(SkyLook look, WorldLighting light)
    {
        if (!Project(look.SunYaw, look.SunElevation, out var at)) return;
        float r = look.SunSize * _pxPerDeg;
        // The margin is the radius of the widest halo, so the glow stays while the disc itself is
        // off the canvas.
        if (!OnCanvas(at, r * 5f)) return;
        // Drawn from widest to smallest, so the halos add up towards the centre and the bright
        // disc lies on top.
        SoftDisc(at, r * 5f, look.SunColor, 0.22f, 1f);
        SoftDisc(at, r * 2.2f, look.SunColor, 0.4f, 1f);
        SoftDisc(at, r, Color.Lerp(look.SunColor, Color.White, 0.6f), 1f, 0.25f);
    }

    static void DrawAurora(SkyLook look, float now)
    {
        // three slow ribbons round the sky, each a band of quads fading upwards
        for (int ribbon = 0; ribbon < 3; ribbon++)
        {
            // Uses bergs 0, 5 and 10 as seeded starting angles, so _berg needs at least 11 entries
            // and Layout must have run.
            float start = _berg[ribbon * 5].Yaw, length = 360f;
            float baseElev = 3f + ribbon * 2.5f, height = 4.5f + ribbon * 1.5f;
            float alpha = look.Aurora * (0.75f - ribbon * 0.15f);
            Vector2 prevLow = default, prevHigh = default;
            bool havePrev = false;
            // A sample every 3 degrees, both ends included, gives 121 samples and up to 120 quads
            // per ribbon.
            for (float a = 0; a <= length; a += 3f)
            {
                float yaw = start + a;
                // The two sines together move the ribbon at most 3 degrees up or down.
                float wave = MathF.Sin(a * 0.09f + now * 0.35f + ribbon) * 2.2f + MathF.Sin(a * 0.21f - now * 0.2f) * 0.8f;
                // Brightness along the ribbon swings between 0.1 and 1.
                float fade = 0.55f + 0.45f * MathF.Sin(a * 0.035f + ribbon * 2f);
                bool okLow = Project(yaw, baseElev + wave, out var low);
                bool okHigh = Project(yaw, baseElev + wave + height, out var high);
                if (okLow && okHigh && havePrev)
                {
                    var bottom = look.AuroraColor.WithAlpha(alpha * fade);
                    var topCol = look.AuroraEdge.WithAlpha(0f);
                    Quad(prevLow, low, high, prevHigh, bottom, bottom, topCol, topCol);
                }
                // A sample with either edge behind the view breaks the strip, so no quad stretches
                // to a meaningless point.
                havePrev = okLow && okHigh;
                prevLow = low; prevHigh = high;
            }
        }
    }

    // ---- drawing in canvas units, mapped into the letterboxed viewport ----

    const int RlTriangles = 0x0004;

    static void Vertex(Vector2 p, Color c)
    {
        Paint(c);
        Rlgl.Vertex2f(_ox + p.X * _s, _oy + p.Y * _s);
    }

    /// <summary>
    /// Takes the colour last set by Paint, so one Paint can serve a whole run of vertices.
    /// </summary>
    static void Vertex(Vector2 p) => Rlgl.Vertex2f(_ox + p.X * _s, _oy + p.Y * _s);

    static void Paint(Color c) => Rlgl.Color4ub(B(c.R), B(c.G), B(c.B), B(c.A));

    /// <summary>
    /// Clamping first keeps the cast from overflowing; the fraction is dropped, so 0.5 becomes 127.
    /// </summary>
    static byte B(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f);

    static void Tri(Vector2 a, Vector2 b, Vector2 c, Color col)
    {
        Rlgl.Begin(RlTriangles);
        Paint(col);
        Vertex(a); Vertex(b); Vertex(c);
        Rlgl.End();
    }

    /// <summary>
    /// Corners go round the edge in order, because the quad is split along the diagonal from a to
    /// c.
    /// </summary>
    static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color ca, Color cb, Color cc, Color cd)
    {
        Rlgl.Begin(RlTriangles);
        Vertex(a, ca); Vertex(b, cb); Vertex(c, cc);
        Vertex(a, ca); Vertex(c, cc); Vertex(d, cd);
        Rlgl.End();
    }

    /// <summary>A disc whose outer <paramref name="soft"/> share fades out: a fan inside, a fading ring of quads round it.</summary>
    static void SoftDisc(Vector2 at, float r, Color col, float alpha, float soft)
    {
        // Must match the segment count given to MakeRing, as the loops read Ring up to index Seg.
        const int Seg = 14;
        var inner = col.WithAlpha(alpha);
        var outer = col.WithAlpha(0f);
        // With soft at 0.35 a radius of 100 is solid out to 65; with soft at 1 the inner radius is
        // 0, the fan is skipped and the ring fades from the very centre.
        float ri = r * (1f - soft);
        if (ri > 0.01f)
        {
            Rlgl.Begin(RlTriangles);
            Paint(inner);
            for (int k = 0; k < Seg; k++)
            {
                Vertex(at); Vertex(at + Ring[k] * ri); Vertex(at + Ring[k + 1] * ri);
            }
            Rlgl.End();
        }
        Rlgl.Begin(RlQuads);
        for (int k = 0; k < Seg; k++)
        {
            Vertex(at + Ring[k] * ri, inner); Vertex(at + Ring[k] * r, outer);
            Vertex(at + Ring[k + 1] * r, outer); Vertex(at + Ring[k + 1] * ri, inner);
        }
        Rlgl.End();
    }

    const int RlQuads = 0x0007;
    static readonly Vector2[] Ring = MakeRing(14);

    static Vector2[] MakeRing(int seg)
    {
        var ring = new Vector2[seg + 1];
        // The extra last point repeats the first, so k + 1 closes the circle without wrapping the
        // index.
        for (int k = 0; k <= seg; k++) ring[k] = new Vector2(MathF.Cos(MathF.Tau * k / seg), MathF.Sin(MathF.Tau * k / seg));
        return ring;
    }
}
