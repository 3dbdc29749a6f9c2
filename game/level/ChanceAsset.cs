namespace Floeshot.Game;

/// <summary>
/// A data asset holding one list of floats: level-type and difficulty thresholds, penguins saved,
/// prices and rewards. The tuning-data controller replaces the list when it reads remote values.
/// </summary>
public sealed class ChanceAsset
{
    float[] _chances;

    public ChanceAsset(params float[] chances) { _chances = chances ?? Array.Empty<float>(); }

    /// <summary>The current list; the same array object until the next replacement.</summary>
    public float[] Chances
    {
        get => _chances;
        set => _chances = value ?? Array.Empty<float>();
    }
}
