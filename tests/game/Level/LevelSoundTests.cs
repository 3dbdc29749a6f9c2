/*
 * Checks the ring of recent sound requests kept by LevelSound and the handles that Play returns.
 * The ring reuses its entries once RecentLimit is reached, so an old handle may point at an entry
 * that now describes another sound, and the handle has to notice this.
 */
using Floeshot.Game.Level;
using Floeshot.Platform;
using Velmora.Audio;
using Xunit;

namespace Floeshot.Game.Tests.Level;

public class LevelSoundTests : IDisposable
{
    public LevelSoundTests()
    {
        TestEngine.Start(seed: 7);
        Log.ConsoleLevel = LogLevel.Error;
        AudioController.Initialize();
    }

    public void Dispose() => TestEngine.Stop();

    [Fact]
    public void The_ring_keeps_the_last_requests_oldest_first()
    {
        for (int i = 0; i < LevelSound.RecentLimit + 5; i++) LevelSound.Play(i % 2 == 0 ? "shoot1" : "shoot2", 0.4f);
        var last = LevelSound.Play("Igloo explode1", 0.3f);
        var requests = LevelSound.Requests;
        // The loop and the final play make RecentLimit + 6 requests, so the six oldest have been
        // dropped.
        Assert.Equal(LevelSound.RecentLimit, requests.Count);
        Assert.Equal("shoot1", requests[0].Name); // request 6 of 0..68
        Assert.Same(last.Request, requests[^1]);
        Assert.Equal(new[] { "shoot1", "Igloo explode1" }, requests.Skip(LevelSound.RecentLimit - 2).Select(r => r.Name));
        // Acting through the handle must show up in the ring's own entry.
        last.FadeOut(0.2f);
        Assert.True(requests[^1].Stopped);
        Assert.Equal(0.2f, requests[^1].FadeSeconds);
    }

    [Fact]
    public void A_kept_handle_whose_entry_was_reused_leaves_the_newer_request_alone()
    {
        var charge = LevelSound.Play("accumulation_final", 1f, loop: true);
        var entry = charge.Request!;
        // Exactly RecentLimit more plays go once round the ring, so the last of them lands in the
        // charge's entry.
        for (int i = 0; i < LevelSound.RecentLimit; i++) LevelSound.Play("Igloo_hit", 0.3f, loop: true);
        Assert.Null(charge.Request);
        Assert.Equal("Igloo_hit", entry.Name); // the charge's entry now holds the last request
        Assert.True(entry.IsPlaying);

        charge.Stop();
        charge.FadeOut(0.1f);
        Assert.False(entry.Stopped);
        Assert.True(entry.IsPlaying);
        Assert.Equal(0f, entry.FadeSeconds);
        // its own loop still ends, or the charge would play on for ever
        Assert.False(AudioController.IsSoundPlaying("accumulation_final", StreamGroup.FX));

        // A default handle has no request behind it, so stopping it must do nothing.
        default(LevelSoundHandle).Stop();
        Assert.True(entry.IsPlaying);
    }
}
