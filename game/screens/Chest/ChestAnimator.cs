using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>
/// The chest's little state machine: "Idle" (closed, at rest), the trigger "jelly" (a squashy
/// wobble) and the bool "Open" (the lid swings up with a wobble, or shuts again).
/// </summary>
public sealed class ChestAnimator : Component
{
    public const string Jelly = "jelly", Open = "Open", Idle = "Idle";

    public ChestGraphic? Chest;
    bool _open;
    Tween _lid, _wobble;

    public bool IsOpen => _open;
    public string State => _open ? Open : Idle;

    public void SetTrigger(string name)
    {
        if (name == Jelly) Wobble();
        else Log.Warning($"ChestAnimator: no trigger \"{name}\"", this);
    }

    public void SetBool(string name, bool value)
    {
        if (name != Open) { Log.Warning($"ChestAnimator: no parameter \"{name}\"", this); return; }
        if (_open == value) return;
        _open = value;
        if (Chest == null) return;
        _lid.Kill();
        _lid = Tween.To(Chest, static o => ((ChestGraphic)o).LidOpen, static (o, v) => ((ChestGraphic)o).LidOpen = v, value ? 1f : 0f, 0.35f)
            .SetEase(value ? Ease.OutBack : Ease.InQuad);
        if (value) Wobble();
    }

    /// <summary>Jumps to a state at once.</summary>
    public void Play(string state)
    {
        if (state != Idle) { Log.Warning($"ChestAnimator: no state \"{state}\"", this); return; }
        _open = false;
        _lid.Kill();
        _wobble.Kill();
        if (Chest != null) { Chest.LidOpen = 0f; Chest.Squash = Vector2.One; }
    }

    void Wobble()
    {
        if (Chest == null) return;
        _wobble.Kill();
        // Reduced motion: a small squash that eases back, not a springy wobble.
        Chest.Squash = Motion.Reduced ? new Vector2(1.05f, 0.95f) : new Vector2(1.18f, 0.82f);
        _wobble = Tween.To(Chest, static o => ((ChestGraphic)o).Squash, static (o, v) => ((ChestGraphic)o).Squash = v, Vector2.One, 0.6f)
            .SetEase(Motion.Reduced ? Ease.OutQuad : Ease.OutElastic);
    }
}
