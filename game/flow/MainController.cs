using Floeshot.Game.Screens;
using Floeshot.Platform;
using Harbex;
using Velmora.Audio;

namespace Floeshot.Game.Flow;

/// <summary>
/// Starts the game loop in the main scene: frame rate, audio, haptics, the score controller,
/// the session and the screens, then the main menu; afterwards drives the session each frame.
/// </summary>
public sealed class MainController : SceneSingleton<MainController>
{
    ScoreController? _scoreController;

    /// <summary>Frame rate asked of the platform at start.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>The one score controller; none before the start sequence has run.</summary>
    public ScoreController? ScoreController => _scoreController;
    /// <summary>The running game's score, or none before the main controller exists (showcases, bare tests).</summary>
    public static ScoreController? CurrentScore => HasInstance ? Instance!._scoreController : null;

    /// <summary>Raised by <see cref="ChangeColorScoreToWhite"/>.</summary>
    public static event Action? ChangeColorToWhite;

    /// <summary>The session it starts and drives each frame; a scene without one (a showcase, a test) keeps only the score.</summary>
    internal SessionController? _sessionController;
    /// <summary>The screen switcher it starts with the main menu; none in a scene without screens.</summary>
    internal UIController? _uiController;

    /// <summary>True once the start sequence has run.</summary>
    public bool Started { get; private set; }

    protected override void Start()
    {
        Application.SetTargetFrameRate(TargetFrameRate);
        RunStep("audio", AudioController.Initialize);
        Haptics.Initialize();
        // Reduced motion, large text and the language hold from the first screen on.
        PlayerSettings.Apply();
        // The session controller and several screens read the score controller while they
        // initialise, so it comes before them.
        _scoreController = new ScoreController();
        if (_sessionController != null) RunStep("session", _sessionController.Initialize);
        if (_uiController != null) RunStep("screens", ShowFirstScreens);
        Started = true;
        Harness.MarkInteractive();
    }

    protected override void Update()
    {
        if (_sessionController != null) _sessionController.ManualUpdate();
    }

    void ShowFirstScreens()
    {
        var ui = _uiController!;
        ui.Initialize();
        ui.ShowGroupOnly<MainMenuGroup>();
        // The golden-fish counter is on screen from the start and never hides.
        ui.Find<ScoreCrystalGroup>()?.Show(null);
    }

    static void RunStep(string name, Action step)
    {
        try { step(); }
        catch (Exception ex) { Log.Error("MainController: the " + name + " start step failed: " + ex); }
        Harness.Milestone(name);
    }

    /// <summary>Opens the game's page in the store.</summary>
    public void RateGame()
    {
        var id = HarbexSettings.GetString(HarbexSettings.ApplicationId, Application.Identifier);
        Application.OpenUrl("market://details?id=" + Uri.EscapeDataString(id));
    }

    public void OpenInstagram() => ServiceProvider.Analytics?.SendEvent("Instagram_Icon_tap", null);

    public void OpenFacebook() => ServiceProvider.Analytics?.SendEvent("Facebook_Icon_tap", null);

    public void ChangeColorScoreToWhite() => ChangeColorToWhite?.Invoke();
}
