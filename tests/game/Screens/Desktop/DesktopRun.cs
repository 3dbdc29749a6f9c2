using Floeshot.Game.Screens;
using Floeshot.Game.Tests.Flow;
using Floeshot.Platform;
using Harbex;

namespace Floeshot.Game.Tests.Screens.Desktop;

/// <summary>
/// The whole game resting in the main menu past its first moment (when a tap on the play area
/// counts), with videos that load at once and stay until closed; keys and pad buttons pressed
/// through the headless backend as a device reports them.
/// </summary>
sealed class DesktopRun : IDisposable
{
    public GameRun Run { get; private set; } = null!;

    public DesktopRun(string? saveFile = null) => Start(saveFile);

    void Start(string? saveFile)
    {
        SimulatedAdNetwork.Settings = new SimulatedAdSettings { LoadSeconds = 0.1f, FailureRate = 0f, VideoSeconds = 1f, AutoCloseSeconds = -1f };
        Run = new GameRun(saveFile: saveFile);
        GameRun.Seconds(0.5f);
    }

    /// <summary>Starts again on another save.</summary>
    public void Restart(string saveFile)
    {
        Run.Dispose();
        Start(saveFile);
    }

    public static HeadlessBackend Backend => (HeadlessBackend)Engine.Backend;

    /// <summary>A key down for one frame, then up for one.</summary>
    public static void Press(Key key)
    {
        Backend.Pending.KeysDown.Add(key);
        FlowWorld.Frames(1);
        Backend.Pending.KeysDown.Remove(key);
        FlowWorld.Frames(1);
    }

    /// <summary>A pad button down for one frame, then up for one, the pad connected throughout.</summary>
    public static void PadPress(PadButton b)
    {
        Backend.Pending.Pad = new PadState { Connected = true, Buttons = b };
        FlowWorld.Frames(1);
        Backend.Pending.Pad = new PadState { Connected = true };
        FlowWorld.Frames(1);
    }

    public void Dispose() => Run.Dispose();
}

/// <summary>A test class over a <see cref="DesktopRun"/>: the run, its screens, and presses of keys and pad.</summary>
public abstract class DesktopTest : IDisposable
{
    readonly DesktopRun _desk = new();

    private protected GameRun _run => _desk.Run;
    private protected static HeadlessBackend Backend => DesktopRun.Backend;
    private protected UIController Ui => _desk.Run.Parts.Screens.Switcher;
    private protected MainMenuGroup Menu => _desk.Run.Parts.Screens.Menu;

    /// <summary>Starts the game again on another save.</summary>
    private protected void Restart(string saveFile) => _desk.Restart(saveFile);
    private protected static void Press(Key key) => DesktopRun.Press(key);
    private protected static void PadPress(PadButton b) => DesktopRun.PadPress(b);

    public void Dispose()
    {
        _desk.Dispose();
        GC.SuppressFinalize(this);
    }
}
