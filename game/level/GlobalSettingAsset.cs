namespace Floeshot.Game.Level;

/// <summary>Global tuning of shooting and scoring, read by the shooting and level controllers.</summary>
public sealed class GlobalSettingAsset
{
    internal float _delayBetweenShoot = 0.12f;
    internal float _speedShoot = 0.55f;
    internal int _scoreForOnePenguin = 1;
    internal int _scoreForUpsize = 10;

    /// <summary>Least time between two shots while the finger is held, seconds.</summary>
    public float DelayBetweenShoot => _delayBetweenShoot;
    /// <summary>Flight time of a penguin into its igloo, seconds; also paces the charge sound.</summary>
    public float SpeedShoot => _speedShoot;
    public int ScoreForOnePenguin => _scoreForOnePenguin;
    public int ScoreForUpsize => _scoreForUpsize;
}
