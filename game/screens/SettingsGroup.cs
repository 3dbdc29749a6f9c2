using System.Numerics;
using Floeshot.Platform;
using Harbex;
using Velmora.Audio;

namespace Floeshot.Game.Screens;

/// <summary>Switches sound and vibration on and off.</summary>
public sealed class SettingsGroup : ScreenGroup
{

    /// <summary>[0] the look when switched off, [1] when on.</summary>
    internal SceneObject?[] _soundButtonSprites = new SceneObject?[2];
    internal SceneObject?[] _vibrationButtonSprites = new SceneObject?[2];
    internal SceneObject? _iconSound, _iconVibration;
    internal bool _isMute;
    internal bool _vibrationOn;
    internal Transform? _positionMainButtonUp;
    internal SceneObject? _mainButtons;

    public bool IsMute => _isMute;
    public bool VibrationOn => _vibrationOn;

    protected override void OnInitialize()
    {
        _isMute = !AudioController.IsEnabledSounds();
        _vibrationOn = Stored.Get(GlobalConstants.VibrationOn, true);
        SetImageButtons();
    }

    protected override void OnShow() => SetImageButtons();

    public void ButtonClose() => Hide(null);

    public void Mute()
    {
        _isMute = !_isMute;
        ServiceProvider.Analytics?.SendEvent(_isMute ? "Sound_disabled" : "Sound_enabled", null);
        AudioController.MuteAllStreams(_isMute, true);
        SetImageButtons();
    }

    public void VibrationOnOff()
    {
        _vibrationOn = !_vibrationOn;
        ServiceProvider.Analytics?.SendEvent(_vibrationOn ? "Vibration_enabled" : "Vibration_disabled", null);
        Stored.Set(GlobalConstants.VibrationOn, _vibrationOn);
        SetImageButtons();
    }

    public void SetImageButtons()
    {
        ShowLook(_soundButtonSprites, !_isMute);
        ShowLook(_vibrationButtonSprites, _vibrationOn);
    }

    static void ShowLook(SceneObject?[] looks, bool on)
    {
        if (looks.Length < 2) return;
        looks[0]?.SetActive(!on);
        looks[1]?.SetActive(on);
    }

    public void MoveUpMainButton()
    {
        if (_mainButtons != null && _positionMainButtonUp != null) _mainButtons.Transform.Position = _positionMainButtonUp.Position;
    }
}
