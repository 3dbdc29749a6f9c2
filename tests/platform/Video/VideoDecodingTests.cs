/*
 * Plays short clips, made on the spot by ffmpeg, through the video player and checks frames,
 * looping, odd file names and the still picture shown when decoding is impossible. MakeClip writes
 * the file, Prepared opens it in a player, and StepUntil drives the engine until the decoder has
 * caught up. Engine time moves by frames while decoding takes real time, so waits are conditions
 * with a time limit and not fixed frame counts. The last test needs no ffmpeg and hides it on
 * purpose.
 */
using System.Diagnostics;
using Xunit;

namespace Floeshot.Platform.Tests;

/// <summary>Real videos through the system's ffmpeg (CI installs it; without it these are skipped).</summary>
public sealed class VideoDecodingTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("floeshot-video").FullName;
    readonly LogRecorder _logs = new();

    public VideoDecodingTests()
    {
        // Keeps expected warnings off the console; the recorder still receives them, and the tests
        // rely on that.
        Log.ConsoleLevel = LogLevel.Error;
        TestEngine.Start();
    }

    public void Dispose()
    {
        TestEngine.Stop();
        // The search path is static, and the test without ffmpeg points it at an empty folder.
        Ffmpeg.SearchPath = null;
        _logs.Dispose();
        // A file that is still held open must not turn a passed test into a failed one.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>Half a second of red then half a second of blue, 10 frames a second, 96 × 54.</summary>
    string MakeClip(string name, string format, params string[] codec)
    {
        var path = Path.Combine(_dir, name);
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        // Each colour gives 0.5 s × 10 = 5 frames, so frames 0 to 4 are red and 5 to 9 are blue.
        foreach (var a in new[] { "-v", "error", "-y", "-f", "lavfi", "-i", "color=c=red:s=96x54:r=10:d=0.5", "-f", "lavfi", "-i", "color=c=blue:s=96x54:r=10:d=0.5",
                     "-filter_complex", "[0][1]concat=n=2:v=1,format=yuv420p", "-an" }) psi.ArgumentList.Add(a);
        foreach (var a in codec) psi.ArgumentList.Add(a);
        // The container is named outright because ffmpeg would otherwise choose it by the file
        // ending, which is wrong for the WebM called vp8.mp4. It must stand before the path it
        // applies to.
        psi.ArgumentList.Add("-f");
        psi.ArgumentList.Add(format);
        psi.ArgumentList.Add(path);
        using var p = Process.Start(psi)!;
        // Read to the end before waiting: if the pipe filled up, ffmpeg would block on writing and
        // never exit.
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, err);
        return path;
    }

    /// <summary>
    /// Tests the condition before stepping, so a condition that already holds costs no frame. A
    /// timeout returns false and leaves the failing to the caller.
    /// </summary>
    static bool StepUntil(Func<bool> condition, double wallSeconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > wallSeconds) return false;
            TestEngine.Frames(1);
            // Gives the decoder real time to work; engine frames alone could race far ahead of it.
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>
    /// A file that cannot be decoded also ends up prepared, with a still, so callers must check the
    /// kind of the texture.
    /// </summary>
    VideoPlayer Prepared(string path)
    {
        var player = new SceneObject("Video").AddComponent<VideoPlayer>();
        player.Url = path;
        player.StillTitle = "Game";
        player.Prepare();
        Assert.True(StepUntil(() => player.IsPrepared));
        return player;
    }

    static (byte R, byte G, byte B) Pixel(VideoDecoder d)
    {
        var px = d.Current!;
        // The centre pixel at four bytes a pixel: for 96 × 54 that is (27 × 96 + 48) × 4 = 10560.
        // A frame must already be shown, or there is no buffer to read.
        int i = (d.Height / 2 * d.Width + d.Width / 2) * 4;
        return (px[i], px[i + 1], px[i + 2]);
    }

    public static TheoryData<string, string, string> Clips => new()
    {
        { "h264.mp4", "mp4", "libx264" },
        { "vp9.webm", "webm", "libvpx-vp9" },
        // as the promotion download stores it: a WebM under the name ".mp4"
        { "vp8.mp4", "webm", "libvpx" },
    };

    [SkippableTheory]
    [MemberData(nameof(Clips))]
    public void A_real_video_plays_at_its_own_frame_rate_and_loops(string name, string format, string codec)
    {
        Skip.IfNot(Ffmpeg.Available, "ffmpeg is not installed (CI installs it)");
        var player = Prepared(MakeClip(name, format, "-c:v", codec));
        var t = player.Texture!;
        Assert.Equal(VideoKind.Video, t.Kind);
        Assert.Equal((96, 54, 10f), (t.Width, t.Height, t.FrameRate));
        player.Play();
        var d = t.Decoder!;
        Assert.True(StepUntil(() => d.CurrentIndex >= 0));
        Assert.True(Pixel(d).R > 200 && Pixel(d).B < 60, "the first frames are red");
        // Half a second of play at 1/60 s a frame: the fifth frame, blue.
        Assert.True(StepUntil(() => d.CurrentIndex >= 6));
        var (r, _, b) = Pixel(d);
        Assert.True(b > 200 && r < 60, $"the second half is blue ({r}, {b})");
        // A video frame lasts about six engine frames and the wait checks after each one, so a
        // much higher index would mean that frames were skipped.
        Assert.InRange(d.CurrentIndex, 6, 7);
        // Looped: frame 10 is the first again, red.
        Assert.True(StepUntil(() => d.CurrentIndex >= 11));
        // The index counts on through the loop: 11 is frame 1 of the second round.
        Assert.True(Pixel(d).R > 200, "the video starts over");
        // Index n means n + 1 frames were used up, so the difference is what has been decoded
        // ahead. With 15 decoded at index 11 it is 3.
        Assert.True(d.DecodedFrames - d.CurrentIndex - 1 <= VideoDecoder.RingSize);
        Assert.Null(d.Failure);
        Assert.Equal(0, _logs.Count(LogLevel.Warning));
    }

    [SkippableFact]
    public void A_file_name_is_only_ever_a_file_name()
    {
        Skip.IfNot(Ffmpeg.Available, "ffmpeg is not installed (CI installs it)");
        var clip = MakeClip("clip.mp4", "mp4", "-c:v", "libx264");
        // The name holds an option, a command substitution, backticks and a pipe. If a shell
        // expanded it, a file called pwned or pwned2 would appear.
        var odd = Path.Combine(_dir, "-i x; $(touch pwned) `touch pwned2` |.mp4");
        File.Move(clip, odd);
        var player = Prepared(odd);
        Assert.Equal(VideoKind.Video, player.Texture!.Kind);
        player.Play();
        Assert.True(StepUntil(() => player.Texture.Decoder!.CurrentIndex >= 2));
        Assert.False(File.Exists(Path.Combine(_dir, "pwned")));
        // A bare name is looked up in the working directory, which a child process inherits unless
        // told otherwise.
        Assert.False(File.Exists("pwned"));
        Assert.False(File.Exists("pwned2"));
    }

    [SkippableFact]
    public void A_playlist_or_other_non_video_in_disguise_is_not_opened_and_shows_the_still()
    {
        Skip.IfNot(Ffmpeg.Available, "ffmpeg is not installed (CI installs it)");
        var evil = Path.Combine(_dir, "game.mp4");
        // ffmpeg recognises formats by content, so a playlist named .mp4 could send it on to the
        // entries listed inside.
        File.WriteAllText(evil, "#EXTM3U\n#EXTINF:1,\nhttp://127.0.0.1:9/x.ts\n#EXTINF:1,\nfile:///etc/hostname\n");
        var player = Prepared(evil);
        Assert.Equal(VideoKind.Still, player.Texture!.Kind);
        Assert.True(_logs.Contains(LogLevel.Warning, "game.mp4 could not be decoded"));
    }

    [Fact]
    public void Without_ffmpeg_videos_show_the_still_card_with_one_log_line()
    {
        // Must be set before the players prepare; it makes the test give the same result on
        // machines that have ffmpeg.
        Ffmpeg.SearchPath = _dir; // nothing there
        var a = Path.Combine(_dir, "a.mp4");
        var b = Path.Combine(_dir, "b.webm");
        File.WriteAllBytes(a, new byte[] { 0, 0, 0, 24, (byte)'f', (byte)'t', (byte)'y', (byte)'p', 1, 2, 3 });
        File.WriteAllBytes(b, new byte[] { 0x1A, 0x45, 0xDF, 0xA3, 1, 2, 3 });
        var pa = Prepared(a);
        var pb = Prepared(b);
        Assert.Equal(VideoKind.Still, pa.Texture!.Kind);
        Assert.Equal(VideoKind.Still, pb.Texture!.Kind);
        pa.Play();
        TestEngine.Frames(5);
        Assert.Null(pa.Texture.Decoder);
        // Two videos were prepared, so a message logged per video would show up twice here.
        Assert.Single(_logs.Entries, e => e.Message.Contains("no ffmpeg", StringComparison.Ordinal));
    }
}
