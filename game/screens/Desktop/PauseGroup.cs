using System.Numerics;
using Floeshot.Game.Flow;
using Floeshot.Game.Level;
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>
/// The pause screen of a level: Esc, P or the pad's Start, or the window losing its focus,
/// stops game time behind a small card with Resume, Settings and Main menu. Nothing resumes
/// until the player chooses: a focus that comes back leaves the card up. Main menu leaves the
/// level, which is built again behind the menu, neither won nor lost.
/// </summary>
public sealed class PauseGroup : ScreenGroup
{
    internal UIButton? _resumeButton, _settingsButton, _menuButton;
    internal LevelController? _level;
    internal SessionScoreGroup? _hud;
    internal SettingsGroup? _settings;
    bool _heldListener;

    /// <summary>A level is in play and may be paused: started, not lost, not in its finish.</summary>
    public bool CanPause =>
        !_isActive && _level.Alive() && _level!.InSession && !_level.IsLost && !_level.IsFinishing
        && _hud.Alive() && _hud!.IsActive;

    public bool IsPaused => _isActive;

    /// <summary>Pauses the level in play; false (nothing happens) when none is.</summary>
    public bool Pause()
    {
        if (!CanPause) return false;
        Time.GamePaused = true;
        // The level's sounds hold still with it; button clicks ignore the listener's pause.
        _heldListener = !AudioListener.Pause;
        AudioListener.Pause = true;
        Log.Info("PauseGroup: the level is paused");
        Show(null);
        return true;
    }

    public void Resume()
    {
        if (!_isActive) return;
        if (_settings.Alive() && _settings!.IsActive) _settings.ButtonClose();
        Release();
        Hide(null);
        // The level's score bar is what the player sees again.
        Harness.ScreenShown(nameof(SessionScoreGroup));
    }

    public void OpenSettings()
    {
        if (!_isActive) return;
        if (UIController.HasInstance) UIController.Instance!.ShowGroup<SettingsGroup>();
    }

    /// <summary>Leaves the level for the main menu; the level is set up again from its start.</summary>
    public void MainMenu()
    {
        if (!_isActive) return;
        if (_settings.Alive() && _settings!.IsActive) _settings.ButtonClose();
        Release();
        Hide(null);
        bool left = _level.Alive() && _level!.Abandon();
        if (left && SessionController.HasInstance) SessionController.Instance!.LeaveSession();
        else if (!left) Log.Warning("PauseGroup: no level to leave");
    }

    void Release()
    {
        Time.GamePaused = false;
        if (_heldListener) AudioListener.Pause = false;
        _heldListener = false;
    }

    protected override void OnDestroy()
    {
        if (_isActive) Release();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        // A focus the window reported before the player ever used it (a display without a window
        // manager) is not the player's to lose.
        if (!focused && Engine.FocusWasHeld) Pause();
    }

    /// <summary>Lays the card out over the given screen root, drawn at a sorting order.</summary>
    public static PauseGroup Build(UIRect root, int sortingOrder)
    {
        var g = Ui.Group<PauseGroup>(root, nameof(PauseGroup), sortingOrder);
        Ui.Backdrop(g).RaycastTarget = true;
        var card = Ui.Panel(g, "Card", Anchor.Center, Vector2.Zero, new Vector2(400, 430));
        var title = Ui.DarkLabel(card, "pause.title", 46, Anchor.Top, new Vector2(0, 34), new Vector2(360, 60));
        title.AutoSize = true;
        g._resumeButton = Ui.Button(card, "pause.resume", Anchor.Top, new Vector2(0, 124), new Vector2(300, 78), Palette.Primary, g.Resume, 34);
        g._resumeButton.DefaultFocus = true;
        g._settingsButton = Ui.Button(card, "pause.settings", Anchor.Top, new Vector2(0, 218), new Vector2(300, 78), Palette.Secondary, g.OpenSettings, 32);
        g._menuButton = Ui.Button(card, "pause.menu", Anchor.Top, new Vector2(0, 312), new Vector2(300, 78), Palette.TextOutline.WithAlpha(0.75f), g.MainMenu, 32);
        return g;
    }
}
