using System.Globalization;
using System.Numerics;
using Floeshot.Game.Flow;
using Floeshot.Game.Level;
using Floeshot.Game.Level.Models;
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.Showcase;

/// <summary>
/// Plays a showcase level: builds it, holds the finger in bursts as a player would and, with
/// <see cref="Replay"/>, builds it again 6 s after the finish; <see cref="Hud"/> draws a plain
/// score, fish and charge display where the game's screens are not built.
/// </summary>
internal sealed class ShowcaseDriver : Component
{
    public LevelRig Rig = null!;
    public ScoreController Score = null!;
    public int LevelIndex;
    public float StartAfter = 0.6f;
    public bool Hud = true, Replay = true;
    float _t;
    bool _started;

    protected override void Start()
    {
        Rig.Level.Initialize();
        if (Rig.Content.Levels.Length == 0) return;
        Rig.Level.InitializeLvl(Rig.Content.Levels[LevelIndex], LevelIndex);
        if (Hud) Engine.AddRenderPass(50, DrawHud);
    }

    protected override void OnDestroy() { if (Hud) Engine.RemoveRenderPass(DrawHud); }

    protected override void Update()
    {
        _t += Time.DeltaTime;
        if (!_started && _t > StartAfter)
        {
            _started = true;
            Rig.Level.StartSession();
        }
        if (!_started) return;
        // hold for a burst, lift briefly, as a player would
        bool hold = (_t % 1.6f) < 1.3f && !Rig.Level.IsFinishing;
        Input.Simulate(hold, new Vector2(270f, 600f));
        if (!Replay) return;
        if (Rig.Level.IsFinishing && _t > 0 && Rig.Level.LvlAwards >= 0 && _finishAt < 0) _finishAt = _t;
        if (_finishAt > 0 && _t - _finishAt > 6f)
        {
            _finishAt = -1f;
            Rig.Level.InitializeLvl(Rig.Content.Levels[LevelIndex], LevelIndex);
            _started = false;
            _t = 0f;
        }
    }

    float _finishAt = -1f;

    void DrawHud()
    {
        var ink = Color.Hex("#0D3B66");
        Draw2D.TextCentered(Score.SessionScore.Value.ToString(CultureInfo.InvariantCulture), 270f, 70f, 56f, Color.White, 3f);
        Draw2D.RoundedRectShadowed(404f, 30f, 116f, 44f, 22f, Color.White.WithAlpha(0.92f), 4f, ink.WithAlpha(0.35f));
        Screens.FishIcon.Paint(new RectF(412f, 38f, 34f, 28f), Color.Hex("#FFD23F"));
        Draw2D.Text(Score.GoldenFishScore.Value.ToString(CultureInfo.InvariantCulture), 448f, 36f, 28f, ink);
        var slider = Rig.Shooter._countPenguinsSlider;
        float w = 300f, x = 120f, y = 900f;
        Draw2D.RoundedRect(x, y, w, 18f, 9f, ink.WithAlpha(0.45f));
        Draw2D.RoundedRect(x, y, MathF.Max(18f, w * MathX.Clamp01(slider.Value)), 18f, 9f, Color.Hex("#3DDC84"));
        Draw2D.TextCentered("Level " + (LevelIndex + 1).ToString(CultureInfo.InvariantCulture), 270f, 130f, 26f, Color.White, 3f);
    }
}
