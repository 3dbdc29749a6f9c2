using System.Globalization;
using Floeshot.Platform;
using Harbex;

namespace Velmora.Audio;

/// <summary>The tap sound of a button, with the light selection pulse when vibration is on.</summary>
public sealed class ButtonClickSound : Component
{
    public string soundName = "Button_tap";
    public static string sound = "Button_tap";

    static ButtonClickSound() { Engine.Resetting += () => sound = "Button_tap"; }

    UIButton? _button;
    Action? _onClick;

    protected override void Awake()
    {
        _button = GetComponent<UIButton>();
        if (_button == null) return;
        _onClick = OnPointerClick;
        _button.OnClick.AddListener(_onClick);
    }

    protected override void OnDestroy()
    {
        if (_button != null && _onClick != null) _button.OnClick.RemoveListener(_onClick);
    }

    /// <summary>The button's click (the button on the same object calls it).</summary>
    public void OnPointerClick()
    {
        if (sound != soundName) sound = soundName;
        Play();
        bool vibration = Stored.Get(GlobalConstants.VibrationOn, true);
        if (vibration) Haptics.Selection();
    }

    public static PlayingSound Play() => AudioHandler.StartAndReturn(AudioHandler.Rent(AudioControllerBase.GetSound(sound)).IgnorePause(true));
}
