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

    [Fact]
    public void Smooth_edges_are_on_for_a_fresh_install_and_the_switch_is_stored_and_applied()
    {
        try
        {
            using (var run = new GameRun())
            {
                var settings = UIController.Instance!.Find<SettingsGroup>()!;
                Assert.True(settings.SmoothEdgesOn);
                Assert.True(Floeshot.Platform.World.EdgeSmoothing.Enabled);
                Assert.True(settings._smoothEdgesButtonSprites[1]!.ActiveSelf);

                settings.SmoothEdgesOnOff();
                Assert.False(Floeshot.Platform.World.EdgeSmoothing.Enabled);
                Assert.False(Harbex.StorageModule.GetValue(Harbex.GlobalConstants.SmoothEdgesOn, true));
                Assert.True(settings._smoothEdgesButtonSprites[0]!.ActiveSelf);
                Assert.False(settings._smoothEdgesButtonSprites[1]!.ActiveSelf);
            }
            // the next start reads it back: a stored "off" is applied before the first frame is drawn
            Floeshot.Platform.World.EdgeSmoothing.Enabled = true;
            using (var again = new GameRun(saveFile: "{\"format\": 1, \"values\": {\"SmoothEdgesOn\": {\"type\": \"bool\", \"value\": false}}}"))
            {
                Assert.False(UIController.Instance!.Find<SettingsGroup>()!.SmoothEdgesOn);
                Assert.False(Floeshot.Platform.World.EdgeSmoothing.Enabled);
            }
        }
        finally { Floeshot.Platform.World.EdgeSmoothing.Enabled = true; }
    }
}
