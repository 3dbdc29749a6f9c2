using Harbex;
using Floeshot.Platform;

namespace Floeshot.Game.World;

/// <summary>Shows the flying "+N" label of every golden fish caught.</summary>
public sealed class FloatingScoreTextController : SceneSingleton<FloatingScoreTextController>
{
    /// <summary>Template of the catch label (carries a <see cref="FloatingGFText"/>).</summary>
    public Template? _templateGFText;

    public FloatingGFText? ShowAddGF(int count)
    {
        if (_templateGFText == null)
        {
            Log.Error("FloatingScoreTextController: no label template.");
            return null;
        }
        var obj = SceneObject.Instantiate(_templateGFText, Transform);
        var label = obj.GetComponent<FloatingGFText>();
        if (label == null)
        {
            Log.Error("FloatingScoreTextController: the label template has no FloatingGFText.");
            SceneObject.Destroy(obj);
            return null;
        }
        label.Initialize(count);
        return label;
    }
}
