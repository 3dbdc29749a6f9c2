using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>The fold-out strip of social links on the main menu.</summary>
public sealed class FollowUs : Component
{
    internal UIButton? _showButton;
    internal UIRect? _followPanel;
    internal float _showTime = 0.3f;
    internal float _showOffset = 200f;
    internal SocialButton[] _socialButtons = Array.Empty<SocialButton>();
    internal float _startXpos;
    internal bool _enable;
    internal Tween _showTween;

    bool _bound;

    public bool IsOpen => _enable;

    protected override void Awake() => Bind();

    /// <summary>Binds the buttons once; safe to call again (the builder calls it after wiring).</summary>
    public void Bind()
    {
        if (_bound || _followPanel == null) return;
        _bound = true;
        _startXpos = _followPanel.SizeDelta.X;
        _showButton?.OnClick.AddListener(ShowFollowUs);
        for (int i = 0; i < _socialButtons.Length; i++)
        {
            var link = _socialButtons[i];
            link.Button?.OnClick.AddListener(() => OpenLink(link.SocialUrl));
        }
    }

    static void OpenLink(string url)
    {
        // Only web pages are ours to open; anything else in the data is refused.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            Log.Error($"FollowUs: \"{url}\" is not a web page link; not opened.");
            return;
        }
        Application.OpenUrl(uri.AbsoluteUri);
    }

    public void ShowFollowUs()
    {
        if (_followPanel == null) return;
        _showTween.Kill();
        _enable = !_enable;
        float aim = _enable ? _showOffset : _startXpos;
        _showTween = _followPanel.TweenSize(new Vector2(aim, _followPanel.SizeDelta.Y), _showTime).SetEase(Ease.OutBack);
    }

    public void Hide()
    {
        _showTween.Kill();
        if (!_enable || _followPanel == null) return;
        _enable = false;
        _followPanel.SizeDelta = new Vector2(_startXpos, _followPanel.SizeDelta.Y);
    }
}
