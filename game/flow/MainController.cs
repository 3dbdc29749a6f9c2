using Floeshot.Platform;
using Harbex;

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

    // ---- steps whose systems are built elsewhere; each runs when its part has set it ----

    /// <summary>Start step 2: bring up the audio library (AudioController.Initialize()).</summary>
    public static Action? InitializeAudio { get; set; }

    /// <summary>Start step 5: SessionController.Initialize() (level, camera, islands, weather, first level).</summary>
    public static Action<MainController>? InitializeSession { get; set; }

    /// <summary>Start step 6: UIController.Initialize() and ShowGroupOnly(MainMenuGroup).</summary>
    public static Action<MainController>? InitializeScreens { get; set; }

    /// <summary>Per frame: SessionController.ManualUpdate().</summary>
    public static Action? SessionManualUpdate { get; set; }

    /// <summary>True once the start sequence has run.</summary>
    public bool Started { get; private set; }

    protected override void Start()
    {
        Application.SetTargetFrameRate(TargetFrameRate);
        RunStep("audio", InitializeAudio);
        Haptics.Initialize();
        // The session controller and several screens read the score controller while they
        // initialise, so it comes before them.
        _scoreController = new ScoreController();
        RunStep("session", InitializeSession);
        RunStep("screens", InitializeScreens);
        Started = true;
        Harness.MarkInteractive();
    }

    protected override void Update() => SessionManualUpdate?.Invoke();

    void RunStep(string name, Action? step)
    {
        if (step == null) return;
        try { step(); }
        catch (Exception ex) { Log.Error("MainController: the " + name + " start step failed: " + ex); }
        Harness.Milestone(name);
    }

    void RunStep(string name, Action<MainController>? step)
    {
        if (step == null) return;
        try { step(this); }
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
