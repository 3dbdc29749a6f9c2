using Xunit;

namespace Floeshot.Platform.Tests;

public class ProcessMemoryTests
{
    [Fact]
    public void Hands_back_in_two_stages_only_when_asked_and_in_frames_with_room()
    {
        ProcessMemory.CancelGiveBack();
        int before = ProcessMemory.GiveBacks;

        // nothing asked: even a frame with all the room in the world does nothing
        ProcessMemory.RunPending(1.0);
        Assert.Equal(before, ProcessMemory.GiveBacks);

        // asked, and frames with room: the trim in one frame, the collection in the next
        ProcessMemory.GiveBackWhenIdle();
        ProcessMemory.RunPending(1.0);
        Assert.Equal(before, ProcessMemory.GiveBacks);
        ProcessMemory.RunPending(1.0);
        Assert.Equal(before + 1, ProcessMemory.GiveBacks);

        // asked, then play starts: it is dropped
        ProcessMemory.GiveBackWhenIdle();
        ProcessMemory.CancelGiveBack();
        for (int i = 0; i < 60; i++) ProcessMemory.RunPending(1.0);
        Assert.Equal(before + 1, ProcessMemory.GiveBacks);
    }

    [Fact]
    public void Frames_without_room_hold_it_back_for_thirty_frames_at_most_per_stage()
    {
        ProcessMemory.CancelGiveBack();
        int before = ProcessMemory.GiveBacks;
        ProcessMemory.GiveBackWhenIdle();
        for (int i = 0; i < 29; i++) ProcessMemory.RunPending(0);
        Assert.Equal(before, ProcessMemory.GiveBacks);
        ProcessMemory.RunPending(0); // the thirtieth: the trim
        for (int i = 0; i < 29; i++) ProcessMemory.RunPending(0);
        Assert.Equal(before, ProcessMemory.GiveBacks);
        ProcessMemory.RunPending(0); // the thirtieth again: the collection
        Assert.Equal(before + 1, ProcessMemory.GiveBacks);
    }
}
