using System.Numerics;
using Floeshot.Game.Bot;
using Floeshot.Game.Screens;
using Floeshot.Game.Tests.Flow;
using Floeshot.Game.World;
using Floeshot.Platform;
using Harbex;
using Xunit;

namespace Floeshot.Game.Tests.Screens;

public class SettingsTests
{
    [Fact]
    public void The_switches_send_their_events_store_vibration_and_the_looks_follow_the_state()
    {
        using var run = new GameRun();
        var settings = UIController.Instance!.Find<SettingsGroup>()!;
        Assert.True(settings.VibrationOn);                    // a fresh install vibrates
        run.Parts.Screens.Menu.OpenSettings();
        Assert.True(settings.IsActive);
        Assert.True(run.Parts.Screens.Menu.IsActive);         // the menu stays underneath
        bool soundOn = !settings.IsMute;
        Assert.Equal(soundOn, settings._soundButtonSprites[1]!.ActiveSelf);

        settings.Mute();
        Assert.Equal(soundOn ? 1 : 0, run.Count("Sound_disabled"));
        Assert.Equal(!soundOn, settings._soundButtonSprites[1]!.ActiveSelf);
        settings.Mute();
        Assert.Equal(soundOn ? 1 : 0, run.Count("Sound_enabled"));

        settings.VibrationOnOff();
        Assert.Equal(1, run.Count("Vibration_disabled"));
        Assert.False(Harbex.StorageModule.GetValue(GlobalConstants.VibrationOn, true));
        Assert.True(settings._vibrationButtonSprites[0]!.ActiveSelf);
        Assert.False(settings._vibrationButtonSprites[1]!.ActiveSelf);
        settings.ButtonClose();
        GameRun.Seconds(0.4f);
        Assert.False(settings.GetComponent<UICanvas>()!.Enabled);
    }
}
