using Floeshot.Platform;

namespace Floeshot.Game.Flow;

/// <summary>
/// The main scene's backdrop behind everything else: sky to the horizon and the sea, with the
/// level to be played next, so the scene reads as the game's world from its first frame.
/// </summary>
public sealed class MainBackdrop : Component
{
    const int RenderOrder = -1000;
    static readonly Color SkyTop = Color.Hex("#7CC8F8"), SkyBottom = Color.Hex("#E6F6FF");
    static readonly Color SeaLight = Color.Hex("#1E88C8"), SeaDeep = Color.Hex("#0B4F8A"), Crest = Color.Hex("#6FD0F5");

    readonly Action _draw;
    int _labelLevel = -1;
    string _label = "";

    public MainBackdrop() { _draw = Draw; }

    protected override void OnEnable() => Engine.AddRenderPass(RenderOrder, _draw);
    protected override void OnDisable() => Engine.RemoveRenderPass(_draw);

    void Draw()
    {
        Draw2D.VerticalGradient(0, 0, 540, 420, SkyTop, SkyBottom);
        Draw2D.VerticalGradient(0, 420, 540, 540, SeaLight, SeaDeep);
        float t = (float)Time.RealTime;
        for (int i = 0; i < 6; i++)
        {
            float y = 450 + i * 80;
            float x = ((i * 97 + t * (12 + i * 3)) % 620f) - 80f;
            Draw2D.RoundedRect(x, y, 60 + i * 8, 5, 2.5f, Crest.WithAlpha(0.55f));
        }
        var score = MainController.CurrentScore;
        if (score != null)
        {
            int level = score.Level.Value + 1;
            if (level != _labelLevel) { _labelLevel = level; _label = "Level " + level; }
            Draw2D.TextCentered(_label, 270, 90, 44, Color.White, 3f);
        }
    }
}
