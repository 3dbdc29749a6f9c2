using System.Numerics;
using Floeshot.Game.Flow;
using Floeshot.Game.Level.Models;
using Floeshot.Platform;
using Harbex;

namespace Floeshot.Game.Screens;

/// <summary>The screens of the main scene as the builder made them.</summary>
public sealed class ScreenSet
{
    public required UIController Switcher;
    public required MainMenuGroup Menu;
    public required SettingsGroup Settings;
    public required SessionScoreGroup SessionScore;
    public required ScoreCrystalGroup GoldenFish;
    public required SuccessFinishGroup Success;
    public required UnsuccessFinishGroup Failed;
    public required RateMe Rate;
    public required LevelIndicator Dots;
    public required UIButton PlayArea;
    /// <summary>The size bar and tap-again cue of the in-play display; it is handed the cannon's shooting.</summary>
    public required ChargeDisplay Charge;
}
