using System.Numerics;
using Raylib_cs;

namespace Floeshot.Platform.World;

/// <summary>How the window smooths the edges of the 3D world.</summary>
public enum EdgeSmoothingMethod
{
    /// <summary>Not at all (no window, switched off, or the pass could not be built).</summary>
    None,
    /// <summary>4× multisampling in the window itself (hardware GL).</summary>
    Multisample,
    /// <summary>The world is drawn off screen and copied in through one full-screen anti-aliasing pass (software GL).</summary>
    PostPass,
}

/// <summary>
/// Smooth edges for the world: a hardware driver gets 4× multisampling, a software one (where
/// multisampling more than doubles the cost of the world) an FXAA pass over the world only, so the
/// screen controls drawn on top stay crisp. <see cref="Enabled"/> is the player's switch; the pass
/// also rests by itself while the machine cannot afford it at 60 frames a second.
/// </summary>
public static class EdgeSmoothing
{
    /// <summary>The player's switch; applied from the next frame.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>What the window offers: set when it opens.</summary>
    public static EdgeSmoothingMethod Available { get; internal set; }

    /// <summary>
    /// Whether the pass rests while frames run over budget (<see cref="PassBudget"/>). Off for
    /// repeatable runs at a fixed step, which must draw the same whatever the machine's load.
    /// </summary>
    public static bool AdaptsToFrameTime { get; internal set; } = true;

    /// <summary>The pass is resting: frames drew over budget with it.</summary>
    public static bool Resting => AdaptsToFrameTime && Budget.Resting;

    /// <summary>What is drawn now.</summary>
    public static EdgeSmoothingMethod Active =>
        !Enabled || _failed || (Available == EdgeSmoothingMethod.PostPass && Resting) ? EdgeSmoothingMethod.None : Available;

    static readonly PassBudget Budget = new();

    internal const string FragmentShader = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec2 texel;
out vec4 finalColor;
// FXAA, the short form: the edge direction from the four diagonal neighbours and two taps along
// it, used only where the local contrast marks an edge. A software GL runs every line of this for
// every pixel (a branch only masks lanes), so it is kept to five exact reads and two filtered ones.
void main() {
    // exact texel reads, far cheaper than filtered ones under a software GL; the diagonal
    // neighbours of the outermost pixels are read one pixel in
    ivec2 p = ivec2(fragTexCoord / texel);
    ivec2 q = clamp(p, ivec2(1), textureSize(texture0, 0) - 2);
    vec3 rgbM = texelFetch(texture0, p, 0).rgb;
    vec3 rgbNW = texelFetch(texture0, q + ivec2(-1, -1), 0).rgb, rgbNE = texelFetch(texture0, q + ivec2(1, -1), 0).rgb;
    vec3 rgbSW = texelFetch(texture0, q + ivec2(-1, 1), 0).rgb, rgbSE = texelFetch(texture0, q + ivec2(1, 1), 0).rgb;
    const vec3 luma = vec3(0.299, 0.587, 0.114);
    float lM = dot(rgbM, luma), lNW = dot(rgbNW, luma), lNE = dot(rgbNE, luma), lSW = dot(rgbSW, luma), lSE = dot(rgbSE, luma);
    float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
    float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
    if (lMax - lMin < max(0.04, lMax * 0.12)) { finalColor = vec4(rgbM, 1.0); return; }
    vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
    float reduce = max((lNW + lNE + lSW + lSE) * 0.03125, 1.0 / 128.0);
    float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
    dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
    // the centre and two taps across the edge, half the offset each way: the four-tap form's
    // wider blend with the centre for its narrow one, which cost 0.5 ms a frame more and looked alike
    vec3 rgbB = 0.5 * rgbM + 0.25 * (texture(texture0, fragTexCoord - dir * 0.5).rgb + texture(texture0, fragTexCoord + dir * 0.5).rgb);
    float lB = dot(rgbB, luma);
    finalColor = vec4((lB < lMin || lB > lMax) ? rgbM : rgbB, 1.0);
}";

    static int _generation = 1, _readyGeneration;
    static bool _failed, _multisampleOn = true, _offscreen;
    static Shader _shader;
    static int _locTexel;
    static RenderTexture2D _target;
    static int _targetW, _targetH;

    static EdgeSmoothing() { RaylibBackend.Opened += () => _generation++; }

    /// <summary>Before the world is drawn: redirects it off screen when the pass runs. False when it draws straight to the window.</summary>
    internal static bool BeginWorld(bool countsForBudget = true)
    {
        _offscreen = false;
        if (countsForBudget && Enabled && !_failed && Available == EdgeSmoothingMethod.PostPass && AdaptsToFrameTime && Budget.Add(Engine.LastDrawMs))
            Log.Info(Budget.Resting
                ? $"EdgeSmoothing: most frames take over {PassBudget.RestAboveMs:0} ms to draw with the anti-aliasing pass; it rests until there is room"
                : "EdgeSmoothing: the frames have room again; the anti-aliasing pass is back");
        var method = Active;
        if (Available == EdgeSmoothingMethod.Multisample && _multisampleOn != (method == EdgeSmoothingMethod.Multisample))
        {
            _multisampleOn = method == EdgeSmoothingMethod.Multisample;
            GlDriver.SetMultisample(_multisampleOn);
        }
        var window = Engine.Backend as RaylibBackend;
        if (method != EdgeSmoothingMethod.PostPass || (WorldRenderer.Skipped & DrawParts.Smoothing) != 0 || !EnsureReady())
        {
            // drawn straight into the window: its clear first
            window?.ClearIfPending();
            return false;
        }
        Raylib.BeginTextureMode(_target);
        // only the depth matters: the sky paints every pixel of the viewport
        Rlgl.ClearScreenBuffers();
        _offscreen = true;
        return true;
    }

    /// <summary>After the world: copies it into the viewport through the pass.</summary>
    internal static void EndWorld()
    {
        if (!_offscreen) return;
        _offscreen = false;
        Raylib.EndTextureMode();
        // the window's clear, held back until now, opens the driver's next round instead of a round of its own
        (Engine.Backend as RaylibBackend)?.ClearIfPending();
        Draw2D.ResumeSnapshot();
        var v = Screen.Viewport;
        // the target is stored bottom-up: the viewport's rows counted from its bottom, read flipped
        var source = new Rectangle(v.X, _targetH - v.Y - v.H, v.W, -v.H);
        var dest = new Rectangle(v.X, v.Y, v.W, v.H);
        Raylib.BeginShaderMode(_shader);
        Raylib.DrawTexturePro(_target.Texture, source, dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    /// <summary>The pass once over a corner of the current target (the warm-up of a new kind of target).</summary>
    internal static void DrawWarmUp()
    {
        if (_offscreen || Active != EdgeSmoothingMethod.PostPass || _targetW <= 0) return;
        Raylib.BeginShaderMode(_shader);
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, 4, 4), new Rectangle(0, 0, 4, 4), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    static bool EnsureReady()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (_readyGeneration != _generation)
        {
            _readyGeneration = _generation;
            _failed = false;
            _targetW = _targetH = 0;
            _shader = Raylib.LoadShaderFromMemory(null, FragmentShader);
            if (!Raylib.IsShaderValid(_shader) || _shader.Id == Rlgl.GetShaderIdDefault())
            {
                Log.Error("EdgeSmoothing: the anti-aliasing pass did not compile; edges are drawn as they are.");
                _failed = true;
                return false;
            }
            _locTexel = Raylib.GetShaderLocation(_shader, "texel");
        }
        if (_failed || w <= 0 || h <= 0) return false;
        if (w != _targetW || h != _targetH)
        {
            if (_targetW > 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(w, h);
            if (!Raylib.IsRenderTextureValid(_target))
            {
                Log.Error($"EdgeSmoothing: no {w}x{h} off-screen target; edges are drawn as they are.");
                _failed = true;
                _targetW = _targetH = 0;
                return false;
            }
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _targetW = w; _targetH = h;
            if (_locTexel >= 0) Raylib.SetShaderValue(_shader, _locTexel, new Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
        }
        return true;
    }
}
