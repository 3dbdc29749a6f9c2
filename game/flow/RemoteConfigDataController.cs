// Interim: the owner's full version replaces this file.
using Harbex;

namespace Floeshot.Game;

public sealed class RemoteConfigDataController : SceneSingleton<RemoteConfigDataController>
{
    public float[] _levelChances = { 0.125f, 0.375f, 0.625f, 0.875f };
    public float[] _levelsDifficultyChances = { 0.6f, 0.95f };
    public float[] _penguinSavedOnLevel = { 50f, 50f, 50f, 50f, 50f };
    public bool _doubleTrriger = true;

    public float[] GetChancesLvl() => _levelChances;
    public float[] GetDifficultyChancesLvl() => _levelsDifficultyChances;
    public float[] GetAwardPenguinSavedOnLevel() => _penguinSavedOnLevel;
    public bool DoubleOrTriple() => _doubleTrriger;
}
