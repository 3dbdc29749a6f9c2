using System.Numerics;
using Floeshot.Platform;
using Harbex;

namespace Floeshot.Game.Flow;

/// <summary>
/// Draws the loading screen: the title over the sky, a drifting snowfall, a penguin on a floe
/// and a rounded bar that follows the preloader's progress. The bar eases towards the progress
/// so that jumps (several services in one frame) read as movement.
/// </summary>
public sealed class LoadingScreen : Component
{
    const int RenderOrder = 900;
    const int Flakes = 36;
    static readonly Color SkyTop = Color.Hex("#7CC8F8"), SkyBottom = Color.Hex("#E6F6FF");
    static readonly Color SeaLight = Color.Hex("#1E88C8"), SeaDeep = Color.Hex("#0B4F8A");
    static readonly Color Ice = Color.Hex("#F5FBFF"), IceShade = Color.Hex("#BFD9EE");
    static readonly Color Ink = Color.Hex("#0D3B66"), BarFill = Color.Hex("#3DDC84"), Gold = Color.Hex("#FF9F1C");
    static readonly Color PenguinBody = Color.Hex("#1F2A3A");

    readonly Action _draw;
    readonly Vector3[] _flakes = new Vector3[Flakes]; // x, y phase, size
    PreloaderSlider? _slider;
    float _shown;
    bool _settingsApplied;

    public LoadingScreen() { _draw = Draw; }

    /// <summary>What the bar shows now, 0..1.</summary>
    public float DisplayedProgress => _shown;

    protected override void Awake()
    {
        _slider = GetComponent<PreloaderSlider>();
        // A fixed pattern: the screen looks the same on every start.
        uint s = 0x9E3779B9u;
        for (int i = 0; i < Flakes; i++)
        {
            s = s * 1664525u + 1013904223u; float x = (s >> 8) / 16777216f * 540f;
            s = s * 1664525u + 1013904223u; float y = (s >> 8) / 16777216f;
            s = s * 1664525u + 1013904223u; float r = 2f + (s >> 8) / 16777216f * 4f;
            _flakes[i] = new Vector3(x, y, r);
        }
    }

    protected override void OnEnable() => Engine.AddRenderPass(RenderOrder, _draw);
    protected override void OnDisable() => Engine.RemoveRenderPass(_draw);

    protected override void Update()
    {
        // The player's language and text size as soon as the store is open, for the rest of the load.
        if (!_settingsApplied && StorageModule.IsInitialized) { _settingsApplied = true; PlayerSettings.Apply(); }
        float target = _slider != null ? Math.Clamp(_slider.Value, 0f, 1f) : 0f;
        float dt = Time.UnscaledDeltaTime;
        // Ease in real time (game time may be stopped), with a floor speed so it always arrives.
        float step = MathF.Max((target - _shown) * (1f - MathF.Exp(-5f * dt)), 0.35f * dt);
        _shown = target > _shown ? MathF.Min(target, _shown + step) : target;
    }

    void Draw()
    {
        float t = (float)Time.RealTime;
        Draw2D.VerticalGradient(0, 0, 540, 960, SkyTop, SkyBottom);

        for (int i = 0; i < Flakes; i++)
        {
            var f = _flakes[i];
            float y = ((f.Y + t * (0.04f + f.Z * 0.012f)) % 1f) * 1000f - 20f;
            float x = f.X + MathF.Sin(t * 0.8f + i) * 10f;
            Draw2D.Circle(x, y, f.Z, Color.White.WithAlpha(0.85f));
        }

        // sea and a floe with a penguin
        Draw2D.VerticalGradient(0, 780, 540, 180, SeaLight, SeaDeep);
        float bob = MathF.Sin(t * 2f) * 3f;
        Draw2D.RoundedRect(150, 760 + bob, 240, 44, 22, IceShade);
        Draw2D.RoundedRect(150, 752 + bob, 240, 40, 20, Ice);
        DrawPenguin(270, 712 + bob);

        Draw2D.TextCentered(Strings.Get("game.name"), 270, 300, 76 * UILabel.TextScale, Color.White, 3f);
        Draw2D.TextCentered(Strings.Get("loading"), 270, 560, 26 * UILabel.TextScale, Ink);

        // the bar
        const float x0 = 80, y0 = 600, w = 380, h = 36;
        Draw2D.RoundedRect(x0, y0 + 3, w, h, h / 2, Ink.WithAlpha(0.25f));
        Draw2D.RoundedRect(x0, y0, w, h, h / 2, Color.White.WithAlpha(0.9f));
        float inner = w - 8;
        float fill = MathF.Max(h - 8, inner * _shown);
        Draw2D.RoundedRect(x0 + 4, y0 + 4, fill, h - 8, (h - 8) / 2, BarFill);
        Draw2D.RoundedRect(x0 + 10, y0 + 7, MathF.Max(0, fill - 12), 6, 3, Color.White.WithAlpha(0.35f));
    }

    static void DrawPenguin(float cx, float baseY)
    {
        Draw2D.Circle(cx - 12, baseY + 36, 9, Gold);
        Draw2D.Circle(cx + 12, baseY + 36, 9, Gold);
        Draw2D.Circle(cx, baseY + 6, 32, PenguinBody);
        Draw2D.Circle(cx, baseY - 34, 22, PenguinBody);
        Draw2D.Circle(cx, baseY + 10, 23, Color.White);
        Draw2D.Circle(cx - 8, baseY - 38, 6, Color.White);
        Draw2D.Circle(cx + 8, baseY - 38, 6, Color.White);
        Draw2D.Circle(cx - 7, baseY - 37, 3, Ink);
        Draw2D.Circle(cx + 9, baseY - 37, 3, Ink);
        Draw2D.Circle(cx, baseY - 28, 5, Gold);
    }
}
