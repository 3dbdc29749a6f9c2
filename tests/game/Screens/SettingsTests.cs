/*
 * Works the switches of the settings screen inside full game runs and checks what they do to the
 * state, the events sent, the stored values, the audio groups and the sprites. In the sprite
 * arrays index 1 is the look for "on" and index 0 the look for "off". Two of the tests start a
 * second GameRun from a save to show that a setting is read back. The first run is disposed before
 * the second begins, because both are reached through static state such as UIController.Instance
 * and the audio groups.
 */
using System.Numerics;
using Floeshot.Game.Bot;
using Floeshot.Game.Screens;
using Floeshot.Game.Tests.Flow;
using Floeshot.Game.World;
using Floeshot.Platform;
using Harbex;
using Velmora.Audio;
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

        // Mute is a toggle: with the sound on, this call sends Sound_disabled and the next one
        // Sound_enabled.
        settings.Mute();
        Assert.Equal(soundOn ? 1 : 0, run.Count("Sound_disabled"));
        Assert.Equal(!soundOn, settings._soundButtonSprites[1]!.ActiveSelf);
        settings.Mute();
        Assert.Equal(soundOn ? 1 : 0, run.Count("Sound_enabled"));

        settings.VibrationOnOff();
        Assert.Equal(1, run.Count("Vibration_disabled"));
        // The default passed in is true, so a key that was never stored would read as true and
        // fail here; only a stored false passes.
        Assert.False(Harbex.StorageModule.GetValue(GlobalConstants.VibrationOn, true));
        Assert.True(settings._vibrationButtonSprites[0]!.ActiveSelf);
        Assert.False(settings._vibrationButtonSprites[1]!.ActiveSelf);
        settings.ButtonClose();
        // Closing takes engine time, so the canvas is checked only after the hide has had 0.4
        // seconds to finish.
        GameRun.Seconds(0.4f);
        Assert.False(settings.GetComponent<UICanvas>()!.Enabled);
    }

    // What the sources of a group's playing sounds give out.
    static float[] Heard(StreamGroup group) =>
        AudioController.GetGroup(group).elements.Where(e => e.busy).Select(e => e.src!.EffectiveVolume).ToArray();

    /// <summary>
    /// The order is FX, VOICE, MUSIC, so { false, false, true } means that only the music is muted.
    /// </summary>
    static bool[] GroupsMuted() =>
        new[] { StreamGroup.FX, StreamGroup.VOICE, StreamGroup.MUSIC }.Select(g => AudioController.GetGroup(g).IsMuted()).ToArray();

    [Fact]
    public void The_music_switch_mutes_only_the_music_and_a_restart_keeps_it()
    {
        // Carries the text of the save from the first run to the second, so the restart knows only
        // what reached the disk. It is read inside the using block, while the run still holds its
        // data folder.
        string save;
        using (var run = new GameRun())
        {
            var settings = UIController.Instance!.Find<SettingsGroup>()!;
            Assert.False(settings.IsMusicMute);                 // a fresh install plays music
            // With a predicate, Single asks for exactly one match: one music source is audible,
            // and others at zero volume would not matter.
            Assert.Single(Heard(StreamGroup.MUSIC), v => v > 0f);
            Assert.Contains(Heard(StreamGroup.FX), v => v > 0f); // the weather's ambience

            settings.MuteMusic();
            Assert.Equal(1, run.Count("Music_disabled"));
            Assert.Equal(new[] { false, false, true }, GroupsMuted());
            // Assert.All also passes on an empty list, so this line alone does not show that the
            // music is still playing; the check after the restart does.
            Assert.All(Heard(StreamGroup.MUSIC), v => Assert.Equal(0f, v));
            Assert.Contains(Heard(StreamGroup.FX), v => v > 0f);
            // A sound started after the music was muted must be audible too: the next line allows
            // no busy FX source at zero volume, the tap included.
            Assert.True(AudioController.PlaySound("Button_tap").IsPlaying());
            Assert.DoesNotContain(0f, Heard(StreamGroup.FX));
            Assert.True(settings._musicButtonSprites[0]!.ActiveSelf);
            Assert.True(settings._soundButtonSprites[1]!.ActiveSelf);

            // the sound switch leaves the music switch alone, either way round
            settings.Mute();
            // The sound switch mutes all three groups. Switching it back frees FX and VOICE, but
            // MUSIC stays muted because its own switch is still off.
            Assert.Equal(new[] { true, true, true }, GroupsMuted());
            settings.Mute();
            Assert.Equal(new[] { false, false, true }, GroupsMuted());
            Engine.Shutdown(); // quitting writes the store
            save = File.ReadAllText(Path.Combine(run.World.DataDir, Harbex.GlobalConstants.LocalSaveFilePath));
        }

        using var again = new GameRun(saveFile: save);
        var restarted = UIController.Instance!.Find<SettingsGroup>()!;
        Assert.True(restarted.IsMusicMute);
        Assert.False(restarted.IsMute);
        Assert.Equal(new[] { false, false, true }, GroupsMuted());
        Assert.Single(Heard(StreamGroup.MUSIC), v => v == 0f);   // the weather's music plays, unheard
        again.Parts.Screens.Menu.OpenSettings();
        Assert.True(restarted._musicButtonSprites[0]!.ActiveSelf);
        restarted.MuteMusic();
        Assert.Equal(1, again.Count("Music_enabled"));
        Assert.Single(Heard(StreamGroup.MUSIC), v => v > 0f);
    }

    [Fact]
    public void Smooth_edges_are_on_for_a_fresh_install_and_the_switch_is_stored_and_applied()
    {
        // EdgeSmoothing.Enabled is static and outlives a GameRun, so the finally block puts it
        // back to true for other tests even when an assertion fails.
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
            // The flag was just set to true, so finding it false after this start can only come
            // from the stored value, not from what the first run left behind.
            using (var again = new GameRun(saveFile: "{\"format\": 1, \"values\": {\"SmoothEdgesOn\": {\"type\": \"bool\", \"value\": false}}}"))
            {
                Assert.False(UIController.Instance!.Find<SettingsGroup>()!.SmoothEdgesOn);
                Assert.False(Floeshot.Platform.World.EdgeSmoothing.Enabled);
            }
        }
        finally { Floeshot.Platform.World.EdgeSmoothing.Enabled = true; }
    }
}
