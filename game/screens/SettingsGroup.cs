using System.Numerics;
using Floeshot.Game.Flow;
using Floeshot.Platform;
using Floeshot.Platform.World;
using Harbex;
using Velmora.Audio;

namespace Floeshot.Game.Screens;

/// <summary>
/// Switches sound (effects and voices), music, vibration and smooth edges on and off, and the
/// comforts of the desktop: reduced motion, large text and the language of labels and voices.
/// </summary>
public sealed class SettingsGroup : ScreenGroup
{
    /// <summary>[0] the look when switched off, [1] when on.</summary>
    internal SceneObject?[] _soundButtonSprites = new SceneObject?[2];
    internal SceneObject?[] _vibrationButtonSprites = new SceneObject?[2];
    internal SceneObject?[] _musicButtonSprites = new SceneObject?[2];
    internal SceneObject?[] _smoothEdgesButtonSprites = new SceneObject?[2];
    internal SceneObject?[] _reducedMotionButtonSprites = new SceneObject?[2];
    internal SceneObject?[] _largeTextButtonSprites = new SceneObject?[2];
    internal UIButton? _languageButton;
    internal SceneObject? _iconSound, _iconVibration, _iconMusic;
    internal bool _isMute;
    internal bool _isMusicMute;
    internal bool _vibrationOn;
    internal bool _smoothEdgesOn = true;
    internal Transform? _positionMainButtonUp;
    internal SceneObject? _mainButtons;

    public bool IsMute => _isMute;
    public bool IsMusicMute => _isMusicMute;
    public bool VibrationOn => _vibrationOn;
    public bool SmoothEdgesOn => _smoothEdgesOn;

    protected override void OnInitialize()
    {
        _isMute = AudioController.IsSoundsMuted();
        _isMusicMute = AudioController.IsMusicMuted();
        _vibrationOn = Stored.Get(GlobalConstants.VibrationOn, true);
        _smoothEdgesOn = Stored.Get(GlobalConstants.SmoothEdgesOn, true);
        EdgeSmoothing.Enabled = _smoothEdgesOn;
        SetImageButtons();
    }

    protected override void OnShow() => SetImageButtons();

    public void ButtonClose() => Hide(null);

    public void Mute()
    {
        _isMute = !_isMute;
        ServiceProvider.Analytics?.SendEvent(_isMute ? "Sound_disabled" : "Sound_enabled", null);
        AudioController.MuteSounds(_isMute, true);
        SetImageButtons();
    }

    /// <summary>The music switch: mutes the music group only and stores it the way the sound switch is stored.</summary>
    public void MuteMusic()
    {
        _isMusicMute = !_isMusicMute;
        ServiceProvider.Analytics?.SendEvent(_isMusicMute ? "Music_disabled" : "Music_enabled", null);
        AudioController.MuteMusic(_isMusicMute, true);
        SetImageButtons();
    }

    public void VibrationOnOff()
    {
        _vibrationOn = !_vibrationOn;
        ServiceProvider.Analytics?.SendEvent(_vibrationOn ? "Vibration_enabled" : "Vibration_disabled", null);
        Stored.Set(GlobalConstants.VibrationOn, _vibrationOn);
        SetImageButtons();
    }

    /// <summary>Smooth edges on or off, from the next frame; stored like the other switches.</summary>
    public void SmoothEdgesOnOff()
    {
        _smoothEdgesOn = !_smoothEdgesOn;
        EdgeSmoothing.Enabled = _smoothEdgesOn;
        Stored.Set(GlobalConstants.SmoothEdgesOn, _smoothEdgesOn);
        SetImageButtons();
    }

    public void ReducedMotionOnOff()
    {
        PlayerSettings.SetReducedMotion(!PlayerSettings.ReducedMotion);
        SetImageButtons();
    }

    public void LargeTextOnOff()
    {
        PlayerSettings.SetLargeText(!PlayerSettings.LargeText);
        SetImageButtons();
    }

    /// <summary>The next language of the labels (and the voices, where they ship).</summary>
    public void ChangeLanguage()
    {
        PlayerSettings.SetLanguage(PlayerSettings.NextLanguage());
        SetImageButtons();
    }

    public void SetImageButtons()
    {
        ShowLook(_soundButtonSprites, !_isMute);
        ShowLook(_musicButtonSprites, !_isMusicMute);
        ShowLook(_vibrationButtonSprites, _vibrationOn);
        ShowLook(_smoothEdgesButtonSprites, _smoothEdgesOn);
        ShowLook(_reducedMotionButtonSprites, PlayerSettings.ReducedMotion);
        ShowLook(_largeTextButtonSprites, PlayerSettings.LargeText);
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
