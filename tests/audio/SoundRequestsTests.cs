/*
 * Checks the journal of recent play requests, which holds a fixed number of entries and reuses the
 * oldest when full. An entry describes what was asked for and whether it still sounds, so a fading
 * sound can be playing and stopped at once. Handles are independent of the entries: when an entry
 * is reused, the handle of the older sound still controls that sound.
 */
using Floeshot.Platform;
using Xunit;

namespace Velmora.Audio.Tests;

public class SoundRequestsTests : AudioTestBase
{
    [Fact]
    public void The_journal_keeps_the_last_requests_oldest_first_and_shows_a_fading_stop()
    {
        // With music_one this makes Limit + 6 requests, so the first six are pushed out and the
        // oldest one left is number 6, an even one and therefore a.
        for (int i = 0; i < SoundRequests.Limit + 5; i++) AudioController.PlaySound(i % 2 == 0 ? "a" : "b", StreamGroup.FX, 0.4f);
        var last = AudioController.PlaySound("music_one", StreamGroup.MUSIC, 0.3f, loop: true);
        var requests = SoundRequests.Recent;
        Assert.Equal(SoundRequests.Limit, requests.Count);
        Assert.Equal("a", requests[0].Name); // request 6 of 0..69
        Assert.Equal(new[] { "a", "music_one" }, requests.Skip(SoundRequests.Limit - 2).Select(r => r.Name));
        var entry = requests[^1];
        Assert.Equal(StreamGroup.MUSIC, entry.Group);
        Assert.Equal(0.3f, entry.Volume);
        Assert.True(entry.Loop);
        Assert.True(entry.IsPlaying);
        Assert.False(entry.Stopped);

        // a stop with a fade: still heard, but on its way out
        last.Stop(0.5f);
        Assert.True(entry.IsPlaying);
        Assert.True(entry.Stopped);
        // One second outlasts the 0.5 s fade, after which the entry no longer reports a playing
        // sound.
        TestEngine.Seconds(1f);
        Assert.False(entry.IsPlaying);
    }

    [Fact]
    public void A_reused_entry_describes_the_newer_request_and_a_kept_handle_still_stops_its_own_sound()
    {
        var loop = AudioController.PlaySound("music_one", StreamGroup.MUSIC, 1f, loop: true);
        var entry = SoundRequests.Recent[^1];
        // Exactly Limit further requests go once round the journal, so the last of them lands in
        // the entry first used for music_one.
        for (int i = 0; i < SoundRequests.Limit; i++) AudioController.PlaySound("music_two", StreamGroup.VOICE, 0.3f, loop: true);
        Assert.Equal("music_two", entry.Name); // the loop's entry now holds the last request
        Assert.True(entry.IsPlaying);

        // If the handle worked through the reused entry, this would stop music_two instead.
        loop.Stop();
        Assert.False(AudioController.IsSoundPlaying("music_one", StreamGroup.MUSIC));
        Assert.True(entry.IsPlaying);
        // a sound that could not be found is asked for all the same, and plays nothing
        AudioController.PlaySound("no such sound");
        Assert.Equal("no such sound", SoundRequests.Recent[^1].Name);
        Assert.True(SoundRequests.Recent[^1].Stopped);
    }
}
