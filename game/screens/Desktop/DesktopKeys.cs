using Floeshot.Game.Flow;
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>
/// The keyboard and the pad on the desktop. Esc (the pad's B) closes the screen on top as its own
/// close button would (so its finish action runs as usual); in the main menu it asks before
/// quitting, and in a level it pauses. The finish screens and the video panel are not closed by
/// Esc, and a screen whose close button is not offered yet (the wheel before its spin, the chest
/// before it opens) stays. P and the pad's Start pause a level and resume it; Start in the main
/// menu plays. Space, the finger key, starts play in the main menu as a tap on the play area
/// does; it clicks no buttons. Keys are read right after input, where taps reach the buttons.
/// </summary>
public sealed class DesktopKeys : Component
{
    internal MainMenuGroup? _menu;
    internal SettingsGroup? _settings;
    internal ShopGroup? _shop;
    internal IcebergGroup? _icebergs;
    internal WheelGroup? _wheel;
    internal OpenNewIcebergGroup? _chest;
    internal SuccessFinishGroup? _success;
    internal UnsuccessFinishGroup? _failed;
    internal RateMe? _rate;
    internal CheatModule? _cheat;
    internal QuitConfirmGroup? _quit;
    internal PauseGroup? _pause;

    static DesktopKeys? _current;
    static bool _hooked;

    /// <summary>The screen Esc would act on now (the top-most one shown), or null.</summary>
    public Component? TopScreen
    {
        get
        {
            Component? top = null;
            long key = long.MinValue;
            Consider(_menu, _menu.Alive() && _menu!.IsActive, ref top, ref key);
            Consider(_settings, _settings.Alive() && _settings!.IsActive, ref top, ref key);
            Consider(_shop, _shop.Alive() && _shop!.IsActive, ref top, ref key);
            Consider(_icebergs, _icebergs.Alive() && _icebergs!.IsActive, ref top, ref key);
            Consider(_wheel, _wheel.Alive() && _wheel!.IsActive, ref top, ref key);
            Consider(_chest, _chest.Alive() && _chest!.IsActive, ref top, ref key);
            Consider(_success, _success.Alive() && _success!.IsActive, ref top, ref key);
            Consider(_failed, _failed.Alive() && _failed!.IsActive, ref top, ref key);
            Consider(_rate, _rate.Alive() && _rate!.IsShown, ref top, ref key);
            Consider(_cheat, _cheat.Alive() && _cheat!.SceneObject.ActiveInHierarchy, ref top, ref key);
            Consider(_quit, _quit.Alive() && _quit!.IsActive, ref top, ref key);
            Consider(_pause, _pause.Alive() && _pause!.IsActive, ref top, ref key);
            return top;
        }
    }

    protected override void OnEnable()
    {
        _current = this;
        if (_hooked) return;
        _hooked = true;
        Engine.AddInputHook(OnInput);
        Engine.Resetting += static () => _current = null;
    }

    protected override void OnDisable()
    {
        if (_current == this) _current = null;
    }

    static void OnInput()
    {
        var keys = _current;
        if (keys == null || !keys.IsAlive) return;
        if (Input.GetKeyDown(Key.Escape) || Input.GetPadButtonDown(PadButton.B)) keys.Escape();
        if (Input.GetKeyDown(Key.P)) keys.TogglePause();
        if (Input.GetPadButtonDown(PadButton.Start)) keys.StartButton();
        if (Input.PointerBegan && Input.PointerFromKey) keys.FingerKey();
    }

    /// <summary>P: pauses the level in play, or resumes it from the pause screen.</summary>
    public void TogglePause()
    {
        if (Input.BlockedByOverlay || UISystem.Focused != null || _pause == null) return;
        if (_pause.IsPaused) { if (TopScreen == _pause) _pause.Resume(); }
        else _pause.Pause();
    }

    /// <summary>The pad's Start: pause and resume in a level, play in the main menu.</summary>
    public void StartButton()
    {
        if (Input.BlockedByOverlay || UISystem.Focused != null) return;
        if (_pause != null && _pause.IsPaused) { _pause.Resume(); return; }
        if (_pause != null && _pause.Pause()) return;
        if (TopScreen is MainMenuGroup menu) menu.ClickStart();
    }

    /// <summary>What Esc does: close the top screen, ask before quitting in the menu, or nothing.</summary>
    public void Escape()
    {
        // The video panel owns the screen, and a text field with the keyboard takes Esc itself.
        if (Input.BlockedByOverlay || UISystem.Focused != null) return;
        switch (TopScreen)
        {
            case QuitConfirmGroup q: q.Stay(); break;
            case PauseGroup pause: pause.Resume(); break;
            case SettingsGroup s: s.ButtonClose(); break;
            case ShopGroup shop: shop.Hide(); break;
            case IcebergGroup icebergs: icebergs.Hide(); break;
            case RateMe rate: rate.RateGame(0); break;
            case CheatModule cheat: cheat.Hide(); break;
            case WheelGroup wheel: if (Offered(wheel._noThanksGroup)) wheel.Close(); break;
            case OpenNewIcebergGroup chest: if (Offered(chest._noThanksGroup)) chest.NoThanks(); break;
            case MainMenuGroup menu: if (!menu.StartTaken) _quit?.Show(null); break;
            // the finish screens go on only through their own buttons
            case null: _pause?.Pause(); break;
        }
    }

    /// <summary>The finger key in the main menu taps the play area (a pressed key reaches no button).</summary>
    void FingerKey()
    {
        if (Input.BlockedByOverlay || UISystem.Focused != null) return;
        if (TopScreen is MainMenuGroup menu) menu.ClickStart();
    }

    /// <summary>A close button is offered while its group is visible and takes taps.</summary>
    static bool Offered(UIGroup? g) => g != null && g.Interactable && g.BlocksInput && g.Alpha > 0f;

    /// <summary>
    /// Keeps the screen drawn above the others: the higher sorting order of its layer, then the later
    /// place among the layer's siblings (drawn later, so on top).
    /// </summary>
    static void Consider(Component? screen, bool shown, ref Component? top, ref long topKey)
    {
        if (!shown || screen == null) return;
        var canvas = LayerOf(screen.Transform);
        long key = canvas == null ? 0 : (long)canvas.SortingOrder << 32;
        var parent = canvas?.Transform.Parent;
        if (parent != null)
        {
            var siblings = parent.Children;
            for (int i = 0; i < siblings.Count; i++)
                if (siblings[i] == canvas!.Transform) { key += i + 1; break; }
        }
        if (key > topKey) { top = screen; topKey = key; }
    }

    /// <summary>The layer that decides where the object is drawn: the nearest one that sorts itself.</summary>
    static UICanvas? LayerOf(Transform? t)
    {
        for (; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<UICanvas>();
            if (c != null && (c.OverrideSorting || c.IsRoot)) return c;
        }
        return null;
    }

    /// <summary>Builds the quit question over the screens and puts the keys into the scene.</summary>
    public static DesktopKeys Place(ScreenSet screens, CheatModule? cheat)
    {
        var ui = screens.Switcher;
        var root = ui.GetComponent<UIRect>()!;
        // Above every screen of the main scene and the rating prompt (40), below the debug panel (90).
        var quit = QuitConfirmGroup.Build(root, 45);
        ui.uiGroupElemnts.Add(quit);
        // Above the level's score bar and the menu (10), below the settings (20) it opens.
        var pause = PauseGroup.Build(root, 15);
        pause._hud = screens.SessionScore;
        pause._settings = screens.Settings;
        ui.uiGroupElemnts.Add(pause);
        var keys = new SceneObject(nameof(DesktopKeys)).AddComponent<DesktopKeys>();
        keys._menu = screens.Menu;
        keys._settings = screens.Settings;
        keys._shop = ui.Find<ShopGroup>();
        keys._icebergs = ui.Find<IcebergGroup>();
        keys._wheel = ui.Find<WheelGroup>();
        keys._chest = ui.Find<OpenNewIcebergGroup>();
        keys._success = screens.Success;
        keys._failed = screens.Failed;
        keys._rate = screens.Rate;
        keys._cheat = cheat;
        keys._quit = quit;
        keys._pause = pause;
        return keys;
    }
}
