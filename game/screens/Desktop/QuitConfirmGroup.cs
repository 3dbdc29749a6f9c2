using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>
/// The question Esc asks in the main menu before the game closes. Stay (or Esc again, or a tap
/// beside the card) closes it; Quit ends the run, and the store is written in the quit moment.
/// </summary>
public sealed class QuitConfirmGroup : ScreenGroup
{
    public const string Question = "quit.question";
    public const string StayText = "quit.stay";
    public const string QuitText = "quit.quit";

    internal UIButton? _stayButton, _quitButton;

    /// <summary>True once Quit was chosen (the engine stops after this frame).</summary>
    public bool QuitChosen { get; private set; }

    protected override void OnShow() => QuitChosen = false;

    /// <summary>The Stay button's operation.</summary>
    public void Stay() => Hide(null);

    /// <summary>The Quit button's operation.</summary>
    public void Quit()
    {
        if (!_isActive || QuitChosen) return;
        QuitChosen = true;
        Log.Info("QuitConfirmGroup: the player leaves the game");
        Application.Quit();
    }

    /// <summary>Lays the panel out over the given screen root, drawn at a sorting order.</summary>
    public static QuitConfirmGroup Build(UIRect root, int sortingOrder)
    {
        var g = Ui.Group<QuitConfirmGroup>(root, nameof(QuitConfirmGroup), sortingOrder);
        var backdrop = Ui.Backdrop(g);
        var outside = backdrop.SceneObject.AddComponent<UIButton>();
        outside.PressedScale = 1f;
        outside.PressedTint = Color.White;
        outside.OnClick.AddListener(g.Stay);

        var card = Ui.Panel(g, "Card", Anchor.Center, Vector2.Zero, new Vector2(440, 300));
        var title = Ui.DarkLabel(card, Question, 42, Anchor.Top, new Vector2(0, 46), new Vector2(400, 64));
        title.AutoSize = true;
        g._stayButton = Ui.Button(card, StayText, Anchor.Bottom, new Vector2(-104, -40), new Vector2(184, 80), Palette.Primary, g.Stay, 36);
        g._quitButton = Ui.Button(card, QuitText, Anchor.Bottom, new Vector2(104, -40), new Vector2(184, 80), Palette.Danger, g.Quit, 36);
        return g;
    }
}
