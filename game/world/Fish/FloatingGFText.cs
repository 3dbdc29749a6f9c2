using System.Collections;
using System.Globalization;
using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.World;

/// <summary>The "+N" label of a catch: flies to the counter, fades, and is gone 1.3 s after it appeared.</summary>
public sealed class FloatingGFText : Component
{
    public UILabel? _addScore;
    public UIRect? _rectTransform;
    /// <summary>The anchored position the label flies to.</summary>
    public Vector2 positionToMove;

    public UILabel? AddScore => _addScore;
    public UIRect? GetRect => _rectTransform;

    public void Initialize(int count)
    {
        _addScore ??= GetComponent<UILabel>();
        _rectTransform ??= GetComponent<UIRect>();
        if (_addScore != null) _addScore.Text = "+" + count.ToString(CultureInfo.InvariantCulture);
        if (_rectTransform != null)
        {
            var rect = _rectTransform;
            Tween.To(rect, () => rect.AnchoredPosition, v => rect.AnchoredPosition = v, positionToMove, 1.3f);
        }
        if (_addScore != null)
        {
            var label = _addScore;
            // the outline fades with the letters, or a dark ghost of the number would stay behind
            Tween.To(label, () => label.Color.A, a => { label.Color = label.Color.WithAlpha(a); label.OutlineColor = label.OutlineColor.WithAlpha(a); }, 0f, 0.3f)
                .SetDelay(0.7f);
        }
        StartRoutine(Expire());
    }

    IEnumerator Expire()
    {
        yield return new WaitForSeconds(1.3f);
        SceneObject.Destroy(SceneObject);
    }
}
