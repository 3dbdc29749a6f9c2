using System.Globalization;
using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.World;

/// <summary>The "+N" label of a catch: flies to the counter, fades, and is gone 1.3 s after it appeared.</summary>
public sealed class FloatingGFText : Component
{
    public const float LifeSeconds = 1.3f;

    internal UILabel? _addScore;
    internal UIRect? _rectTransform;
    /// <summary>The anchored position the label flies to.</summary>
    public Vector2 positionToMove;

    public UILabel? AddScore => _addScore;
    public UIRect? GetRect => _rectTransform;
    /// <summary>Shown and on its way; false once it is gone (hidden, waiting to be shown again).</summary>
    public bool IsShowing => _showing;

    // how the label starts, taken from the first showing, so a label shown again starts the same way
    bool _hasStart, _showing;
    Vector2 _startPosition;
    Color _startColor, _startOutline;
    double _goneAt;
    internal FloatingScoreTextController? _home;

    /// <summary>How far a label shown at a point rises before it flies to the counter, and for how long.</summary>
    public static readonly Vector2 Rise = new(0f, -80f);
    public const float RiseSeconds = 0.35f;

    public void Initialize(int count) => Show(count, null);

    /// <summary>Shown at a canvas point (where a catch or a burst happened): rises from there, then flies to the counter.</summary>
    public void Initialize(int count, Vector2 from) => Show(count, from);

    void Show(int count, Vector2? from)
    {
        _addScore ??= GetComponent<UILabel>();
        _rectTransform ??= GetComponent<UIRect>();
        if (!_hasStart)
        {
            _hasStart = true;
            if (_rectTransform != null) _startPosition = _rectTransform.AnchoredPosition;
            if (_addScore != null) { _startColor = _addScore.Color; _startOutline = _addScore.OutlineColor; }
        }
        else
        {
            if (_rectTransform != null) { Tweens.KillAll(_rectTransform); _rectTransform.AnchoredPosition = _startPosition; }
            if (_addScore != null) { Tweens.KillAll(_addScore); _addScore.Color = _startColor; _addScore.OutlineColor = _startOutline; }
        }
        _addScore?.SetNumber(count, "+");
        if (_rectTransform != null && from is { } at)
        {
            _rectTransform.AnchoredPosition = at;
            Tween.To(_rectTransform, GetPosition, SetPosition, at + Rise, RiseSeconds);
            Tween.To(_rectTransform, GetPosition, SetPosition, positionToMove, LifeSeconds - RiseSeconds).SetDelay(RiseSeconds).SetEase(Ease.InQuad);
        }
        else if (_rectTransform != null)
            Tween.To(_rectTransform, GetPosition, SetPosition, positionToMove, LifeSeconds);
        if (_addScore != null)
        {
            // the outline fades with the letters, or a dark ghost of the number would stay behind
            Tween.To(_addScore, static o => ((UILabel)o).Color.A, static (o, a) =>
            {
                var label = (UILabel)o;
                label.Color = label.Color.WithAlpha(a);
                label.OutlineColor = label.OutlineColor.WithAlpha(a);
            }, 0f, 0.3f).SetDelay(0.7f);
        }
        _showing = true;
        _goneAt = Time.GameTime + LifeSeconds;
    }

    static readonly Func<object, Vector2> GetPosition = static o => ((UIRect)o).AnchoredPosition;
    static readonly Action<object, Vector2> SetPosition = static (o, v) => ((UIRect)o).AnchoredPosition = v;

    protected override void Update()
    {
        if (!_showing || Time.GameTime < _goneAt) return;
        _showing = false;
        if (_rectTransform != null) Tweens.KillAll(_rectTransform);
        if (_addScore != null) Tweens.KillAll(_addScore);
        if (_home != null && _home.TakeBack(this)) return;
        SceneObject.Destroy(SceneObject);
    }
}
