using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>One cell of the skin list: the penguin, its lock, and the frame showing its state.</summary>
public sealed class SkinUI : Component
{
    internal UIButton? _selectButton;
    internal UIGraphic? _charIcon;
    internal UIGraphic? _closeImage;
    internal int _id;
    internal UIPicture? _buttonImage;
    /// <summary>[0] ordinary frame, [1] frame of the active skin.</summary>
    internal FrameLook[] _buttonSprites = new FrameLook[2];
    internal bool _opened;
    internal SelectSkinController? _selectSkinController;
    internal UIRect? _rectTransform;
    internal FrameLook _selectingSprite;
    /// <summary>Where the light discs turn while this skin has just been won (behind the penguin).</summary>
    internal UIRect? _lightHolder;

    bool _hooked;

    public int Id { get => _id; set => _id = value; }
    public bool IsOpened => _opened;
    public UIRect? RectTransform => _rectTransform;

    public bool Opened
    {
        set
        {
            _opened = value;
            if (_selectButton != null) _selectButton.Interactable = value;
            if (value)
            {
                SetActive(_charIcon, true);
                SetActive(_closeImage, false);
            }
            else
            {
                // a locked cell never shows the penguin, only the lock
                SetActive(_charIcon, false);
                SetActive(_closeImage, true);
            }
        }
    }

    protected override void Awake()
    {
        _rectTransform ??= GetComponent<UIRect>();
        if (!_hooked && _selectButton != null)
        {
            _hooked = true;
            _selectButton.OnClick.AddListener(OnClickSelectSkin);
        }
    }

    static void SetActive(Component? c, bool on)
    {
        if (c != null && c.SceneObject.ActiveSelf != on) c.SceneObject.SetActive(on);
    }

    public void OnClickSelectSkin()
    {
        if (_selectSkinController == null) { Log.Error("SkinUI: cell " + _id + " has no controller.", this); return; }
        _selectSkinController.ChangeActiveSkin(_id);
    }

    public void CheckSelectSkin(int id)
    {
        _buttonSprites[id == _id ? 1 : 0].ApplyTo(_buttonImage);
        // keys and pad start on the penguin in play: an Enter at once keeps it, spends nothing, closes nothing
        if (_selectButton != null) _selectButton.DefaultFocus = id == _id;
    }

    public void SelectSkinButton() => _selectingSprite.ApplyTo(_buttonImage);

    public void OrdinarySkinButton() => _buttonSprites[0].ApplyTo(_buttonImage);

    public void SelectAfterOpen() => OnClickSelectSkin();
}
