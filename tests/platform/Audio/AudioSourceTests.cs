/*
 * Covers clip loading from WAV and Ogg files, the clock of a playing source, mixer volume, the
 * journal of played sounds, the listening filter and runs without a sound device. xUnit builds a
 * new instance for each test, so the constructor gives each one its own temp folder and a started
 * engine, and Dispose takes both down. Frames last 0.1 s, so the expected times are frame counts
 * divided by ten. The clips played are silent ones made in memory; files are written only for the
 * loading tests.
 */
using Xunit;

namespace Floeshot.Platform.Tests.Audio;

public class AudioSourceTests : IDisposable
{
    /// <summary>
    /// The Guid keeps the folder apart from one left behind by an earlier run or used by another
    /// test.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "floeshot-audio-" + Guid.NewGuid().ToString("N"));

    public AudioSourceTests()
    {
        Directory.CreateDirectory(_dir);
        TestEngine.Start(frameSeconds: 0.1f);
    }

    public void Dispose()
    {
        TestEngine.Stop();
        // This flag is static and one test sets it, so it is put back here or later tests would
        // run without a device.
        AudioDevice.Disabled = false;
        // A file that is still held open leaves the folder behind instead of failing the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Writes a 16-bit PCM file. The data size is frames times channels times two bytes: 0.5 s at
    /// 8000 Hz in stereo gives 4000 frames and 16000 bytes.
    /// </summary>
    internal static void WriteWav(string path, float seconds, int rate = 8000, short channels = 1)
    {
        int frames = (int)(seconds * rate);
        using var w = new BinaryWriter(File.Create(path));
        int data = frames * channels * 2;
        w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write(channels); w.Write(rate); w.Write(rate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
        // An odd-sized extra chunk before the data, as some editors write.
        w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 });
        // The LIST chunk above claims three bytes but takes four, since RIFF pads odd chunks to an
        // even length. A reader that skips only the claimed size would miss this header.
        w.Write("data"u8); w.Write(data);
        for (int i = 0; i < frames * channels; i++) w.Write((short)(Math.Sin(i * 0.2) * 8000));
    }

    /// <summary>
    /// Turns PlayOnAwake off before a clip is set, so playback begins only when a test calls Play.
    /// </summary>
    AudioSource NewSource(AudioClip clip)
    {
        var src = new SceneObject("src").AddComponent<AudioSource>();
        src.PlayOnAwake = false;
        src.Clip = clip;
        return src;
    }

    [Fact]
    public void Wav_header_gives_length_and_format_and_bad_files_log_instead_of_throwing()
    {
        var path = Path.Combine(_dir, "Pop.wav");
        WriteWav(path, 0.5f, 8000, 2);
        var clip = AudioClip.Load(path)!;
        Assert.Equal("Pop", clip.Name);
        Assert.Equal(2, clip.Channels);
        // Samples counts frames per channel: 0.5 s at 8000 Hz is 4000, not the 8000 values stored
        // for two channels.
        Assert.Equal(4000, clip.Samples);
        Assert.Equal(0.5f, clip.Length, 3);

        var bad = Path.Combine(_dir, "Broken.wav");
        // Thirteen bytes with no RIFF mark: Load has to return null and log an error that names
        // the file, not throw.
        File.WriteAllBytes(bad, new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13 });
        File.WriteAllText(Path.Combine(_dir, "notes.txt"), "not a sound");
        using var rec = new LogRecorder();
        Assert.Null(AudioClip.Load(bad));
        Assert.True(rec.Contains(LogLevel.Error, "Broken.wav"));
        // LoadFolder takes a name relative to ContentRoot, so the root becomes the parent of the
        // temp folder. It is static, hence the reset in the finally block.
        Resources.ContentRoot = Path.GetDirectoryName(_dir)!;
        try
        {
            var all = AudioClip.LoadFolder(Path.GetFileName(_dir));
            // The folder holds three files by now; the broken sound and the text file are left out
            // of the result and only Pop remains.
            Assert.Equal(new[] { "Pop" }, all.Select(c => c.Name));
        }
        finally { Resources.ContentRoot = null!; }
    }

    // An Ogg page: capture pattern, version, flags, granule position, serial, sequence, checksum
    // (not checked by the reader), one segment.
    static byte[] OggPage(long granule, byte[] packet, byte flags = 0)
    {
        var page = new List<byte>();
        page.AddRange("OggS"u8.ToArray());
        page.Add(0); page.Add(flags);
        page.AddRange(BitConverter.GetBytes(granule));
        // Twelve zero bytes stand for serial, sequence and checksum, four bytes each.
        page.AddRange(new byte[12]);
        // One segment holds the whole packet, so its length has to fit in one byte and stay below
        // 255, which in Ogg means that the packet goes on in the next segment. The packets used
        // here have at most 48 bytes.
        page.Add(1); page.Add((byte)packet.Length);
        page.AddRange(packet);
        return page.ToArray();
    }

    /// <summary>
    /// Builds the 30-byte Vorbis identification header: type 1, the name, four version bytes, then
    /// channels at offset 11 and the rate at offset 12. The remaining 14 bytes stay zero.
    /// </summary>
    static byte[] VorbisId(byte channels, int rate)
    {
        var id = new List<byte> { 1 };
        id.AddRange("vorbis"u8.ToArray());
        id.AddRange(new byte[4]);
        id.Add(channels);
        id.AddRange(BitConverter.GetBytes(rate));
        id.AddRange(new byte[14]);
        return id.ToArray();
    }

    [Fact]
    public void Ogg_length_and_format_come_from_the_headers_and_long_clips_stream()
    {
        var bed = Path.Combine(_dir, "Bed.ogg");
        // The length comes from the granule position of the last page, here 44100 × 75 samples or
        // 75 s. The 70000 filler bytes put that page far from the first, so the reader has to look
        // near the end of the file. Flags 2 and 4 mark the first and last page of a stream.
        File.WriteAllBytes(bed, OggPage(0, VorbisId(1, 44100), 2).Concat(new byte[70000]).Concat(OggPage(44100L * 75, new byte[40], 4)).ToArray());
        var clip = AudioClip.Load(bed)!;
        Assert.Equal((1, 44100, 44100 * 75), (clip.Channels, clip.Frequency, clip.Samples));
        Assert.Equal(75f, clip.Length, 3);
        Assert.True(clip.Streams);
        var shortOne = Path.Combine(_dir, "Short.ogg");
        File.WriteAllBytes(shortOne, OggPage(0, VorbisId(2, 48000), 2).Concat(OggPage(48000, new byte[40], 4)).ToArray());
        // One second does not stream while 75 s does, so the limit lies somewhere between them.
        Assert.False(AudioClip.Load(shortOne)!.Streams);

        var opus = Path.Combine(_dir, "NotVorbis.ogg");
        // A well-formed Ogg page with another codec inside, so the capture pattern alone must not
        // be enough to accept a file.
        File.WriteAllBytes(opus, OggPage(0, "OpusHead"u8.ToArray().Concat(new byte[40]).ToArray(), 2));
        var cut = Path.Combine(_dir, "Cut.ogg");
        // Twenty bytes end inside the 27-byte page header, before any packet data.
        File.WriteAllBytes(cut, OggPage(0, VorbisId(1, 44100), 2)[..20]);
        using var rec = new LogRecorder();
        Assert.Null(AudioClip.Load(opus));
        Assert.Null(AudioClip.Load(cut));
        Assert.Equal(2, rec.Count(LogLevel.Error));
    }

    [Fact]
    public void A_source_keeps_time_without_a_device_ends_loops_and_follows_pitch()
    {
        var src = NewSource(AudioClip.Silent("tone", 0.5f));
        src.Play();
        TestEngine.Frames(3);
        Assert.True(src.IsPlaying);
        Assert.Equal(0.3f, src.Time, 3);
        // Six frames make 0.6 s, past the end of the 0.5 s clip. A source that runs out stops and
        // goes back to time 0.
        TestEngine.Frames(3);
        Assert.False(src.IsPlaying);
        Assert.Equal(0f, src.Time);

        src.Loop = true;
        src.Pitch = 2f;
        src.Play();
        TestEngine.Frames(3); // 0.6 s of clip at double speed: wrapped once
        Assert.True(src.IsPlaying);
        Assert.Equal(0.1f, src.Time, 3);

        // Pausing the source itself turns IsPlaying off and keeps the position. After UnPause one
        // frame at double speed adds 0.2 s, from 0.1 to 0.3.
        src.Pause();
        TestEngine.Frames(5);
        Assert.False(src.IsPlaying);
        Assert.True(src.IsPaused);
        Assert.Equal(0.1f, src.Time, 3);
        src.UnPause();
        TestEngine.Frames(1);
        Assert.Equal(0.3f, src.Time, 3);
    }

    [Fact]
    public void Listener_pause_holds_sources_except_those_that_ignore_it_and_game_time_never_matters()
    {
        var held = NewSource(AudioClip.Silent("a", 1f));
        var free = NewSource(AudioClip.Silent("b", 1f));
        free.IgnoreListenerPause = true;
        held.Play(); free.Play();
        // With game time stopped, the free source still reaches 0.4 s in four frames, so sources
        // run on real frame time.
        Time.TimeScale = 0;
        AudioListener.Pause = true;
        TestEngine.Frames(4);
        Assert.Equal(0f, held.Time);
        Assert.Equal(0.4f, free.Time, 3);
        // A listener pause differs from Pause on the source: the held one still counts as playing,
        // and it goes on from 0 without catching up.
        Assert.True(held.IsPlaying);
        AudioListener.Pause = false;
        TestEngine.Frames(2);
        Assert.Equal(0.2f, held.Time, 3);
    }

    [Fact]
    public void Mixer_groups_scale_and_mute_the_effective_volume()
    {
        var master = new AudioMixerGroup("Master") { Volume = 0.5f };
        var fx = new AudioMixerGroup("FX", master) { Volume = 0.5f };
        var src = NewSource(AudioClip.Silent("a", 1f));
        src.Volume = 0.8f;
        src.OutputMixerGroup = fx;
        // The source volume is multiplied by each group up the chain: 0.8 × 0.5 × 0.5 = 0.2.
        // Muting the master therefore silences a source that is routed to its child group.
        Assert.Equal(0.2f, src.EffectiveVolume, 4);
        master.Muted = true;
        Assert.Equal(0f, src.EffectiveVolume);
        master.Muted = false;
        src.Mute = true;
        Assert.Equal(0f, src.EffectiveVolume);
    }

    [Fact]
    public void The_journal_records_played_sounds_and_stays_bounded()
    {
        var src = NewSource(AudioClip.Silent("shot", 0.05f));
        src.JournalGroup = "FX";
        src.Volume = 0.5f;
        // No frame runs between these calls, and each Play adds an entry even though the source is
        // already playing.
        for (int i = 0; i < AudioJournal.Capacity + 10; i++) src.Play();
        var entries = AudioJournal.Entries;
        // The ring keeps the newest Capacity entries, oldest first, while TotalPlayed also counts
        // the ten pushed out. CountOf looks only at the ring and ignores case.
        Assert.Equal(AudioJournal.Capacity, entries.Length);
        Assert.Equal(AudioJournal.Capacity + 10, AudioJournal.TotalPlayed);
        Assert.Equal(new PlayedSound("shot", "FX", 0.5f, 0, 0, false), entries[^1]);
        Assert.Equal(AudioJournal.Capacity, AudioJournal.CountOf("SHOT"));
        Assert.Equal(AudioJournal.Capacity + 10, Harness.Get("soundsPlayed"));

        // the tally keeps the whole run, past what the ring holds
        src.Volume = 0.9f;
        src.Play();
        var shot = AudioJournal.Tally()["SHOT"];
        Assert.Equal(("FX", AudioJournal.Capacity + 11L, 0.9f), (shot.Group, shot.Plays, shot.LoudestVolume));
    }

    /// <summary>
    /// Terms are split at commas, trimmed and matched against the name or the group without regard
    /// to case. Silence beats solo: AMBIENCE_SEA is held back although its group FX is soloed. A
    /// solo string with no real term in it, such as " , ", counts as no solo.
    /// </summary>
    [Theory]
    [InlineData(null, null, "shoot1", "FX", true)]
    [InlineData("MUSIC", null, "music_calm", "MUSIC", true)]
    [InlineData("music", null, "shoot1", "FX", false)]
    [InlineData("FX", "ambience_sea, ambience_wind", "AMBIENCE_SEA", "FX", false)]
    [InlineData("FX", "ambience_sea,ambience_wind", "shoot1", "FX", true)]
    [InlineData("ambience_sea,ambience_wind", null, "ambience_wind", "FX", true)]
    [InlineData(null, "VOICE", "Praise_Super", "VOICE", false)]
    [InlineData(" , ", null, "shoot1", "FX", true)]
    public void The_listening_filter_lets_through_solo_terms_and_holds_back_silenced_ones(string? solo, string? silence, string name, string group, bool heard)
    {
        AudioSolo.Configure(solo, silence);
        try { Assert.Equal(heard, AudioSolo.Hears(name, group)); }
        finally { AudioSolo.Clear(); }
    }

    /// <summary>
    /// Reports that it is not headless, so the engine treats the run as one with a window, while it
    /// draws nothing and gives a fixed 0.1 s per frame.
    /// </summary>
    sealed class WindowLike : IBackend
    {
        public bool IsHeadless => false;
        public int Width => 540;
        public int Height => 960;
        public bool IsFocused => true;
        public bool CloseRequested => false;
        public void Open() { }
        public float BeginFrame() => 0.1f;
        public void PollInput(RawInput into) => Input.BeginPoll();
        public void BeginDraw() { }
        public void EndDraw() { }
        public void SetTargetFrameRate(int fps) { }
        public void Pace() { }
        public bool TakeScreenshot(string path) => false;
        public void Close() { }
    }

    [Fact]
    public void Without_a_device_a_windowed_run_warns_once_and_sounds_still_keep_time()
    {
        AudioDevice.Disabled = true; // stands in for a machine whose device fails to open
        // Replaces the headless engine that the constructor started. The new one needs a scene of
        // its own before NewSource creates an object.
        Engine.Initialize(new WindowLike());
        Engine.Scenes.Register("T", static _ => { });
        Engine.Scenes.LoadSceneImmediate("T");
        using var rec = new LogRecorder();
        var src = NewSource(AudioClip.Silent("a", 0.25f));
        for (int i = 0; i < 5; i++) { src.Play(); Engine.Step(); }
        Assert.Equal(1, rec.Entries.Count(e => e.Message == AudioDevice.NoDeviceWarning));
        Assert.Equal(1, AudioDevice.WarningCount);
        // The last step of the loop and these two make 0.3 s since the last Play, longer than the
        // 0.25 s clip.
        Engine.Step(); Engine.Step();
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Headless_runs_never_open_the_device_or_warn()
    {
        using var rec = new LogRecorder();
        var src = NewSource(AudioClip.Silent("a", 0.25f));
        src.Play();
        TestEngine.Frames(2);
        // A headless run does not try the device at all, so its absence is no reason for a warning
        // here.
        Assert.False(AudioDevice.Ready);
        Assert.Equal(0, rec.Count(LogLevel.Warning));
    }
}
