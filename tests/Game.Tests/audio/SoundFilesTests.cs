/*
 * Tests the way from a recorded WAV file to a sound in the bank. Wav builds small files in memory,
 * which go either straight to WavFile.Decode or into the fixture's folder, where SoundFiles.Load
 * finds them through the JSON content list and SoundBank.Build uses the result. The two levels
 * report trouble differently: Decode throws an InvalidDataException that names the file, while a
 * bad list or entry adds a warning and leaves the generated sound in place.
 */
using System.Buffers.Binary;

namespace Game.Tests.audio;

/// <summary>Recorded files in place of built-in sounds: the WAV reader, the content list, and what happens when either is wrong.</summary>
public sealed class SoundFilesTests : IDisposable
{
    readonly StoreFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>A WAV file in memory: <paramref name="frames"/> of <paramref name="channels"/> samples from <paramref name="sample"/>.</summary>
    static byte[] Wav(int format, int bits, int channels, int rate, int frames, Func<int, int, double> sample)
    {
        // Bits must be 8, 16, 24 or 32, as the last arm of the switch below writes a four-byte
        // float.
        var bytes = bits / 8;
        var data = new byte[frames * channels * bytes];
        for (var f = 0; f < frames; f++)
            for (var c = 0; c < channels; c++)
            {
                var v = sample(f, c);
                // Channels are interleaved within a frame. In 16-bit stereo, channel 1 of frame 3
                // starts at byte (3 * 2 + 1) * 2 = 14.
                var at = data.AsSpan((f * channels + c) * bytes);
                switch (bits)
                {
                    // 8-bit WAV samples are unsigned with silence at 128, so -1, 0 and 1 become 1,
                    // 128 and 255.
                    case 8: at[0] = (byte)Math.Round(v * 127 + 128); break;
                    case 16: BinaryPrimitives.WriteInt16LittleEndian(at, (short)Math.Round(v * 32767)); break;
                    case 24:
                        // BinaryPrimitives has no 24-bit writer, so the low three bytes are stored
                        // by hand, lowest first. For v = -1 the value -8388607 gives 01 00 80,
                        // which keeps the sign in the top bit.
                        var n = (int)Math.Round(v * 8388607);
                        at[0] = (byte)n; at[1] = (byte)(n >> 8); at[2] = (byte)(n >> 16);
                        break;
                    default: BinaryPrimitives.WriteSingleLittleEndian(at, (float)v); break;
                }
            }
        // The 44 header bytes are 12 for RIFF and WAVE, 24 for the format chunk and 8 for the head
        // of the data chunk.
        var file = new byte[44 + data.Length];
        "RIFF"u8.CopyTo(file);
        // The RIFF size leaves out the first 8 bytes of the file, hence 44 - 8 = 36 plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), 36 + data.Length);
        "WAVEfmt "u8.CopyTo(file.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(20), (short)format);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(24), rate);
        // Bytes per second, then bytes per frame: 16-bit mono at 8000 Hz gives 16000 and 2.
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(28), rate * channels * bytes);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(32), (short)(channels * bytes));
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(34), (short)bits);
        "data"u8.CopyTo(file.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(40), data.Length);
        data.CopyTo(file, 44);
        return file;
    }

    [Theory]
    [InlineData(1, 8)]
    [InlineData(1, 16)]
    [InlineData(1, 24)]
    [InlineData(3, 32)]
    public void Every_supported_sample_format_reads_as_the_same_mono_wave(int format, int bits)
    {
        // Left and right hold +v and +v/2: their average is 0.75 v.
        var wav = Wav(format, bits, 2, Synth.SampleRate, 100, (f, c) => (f / 100.0 - 0.5) * (c == 0 ? 1.0 : 0.5));
        var mono = WavFile.Decode(wav, Synth.SampleRate, "test.wav");
        Assert.Equal(100, mono.Length);
        // One 8-bit step is about 1/127 = 0.008, so that format needs the wider tolerance; the
        // others resolve far finer than 0.001.
        for (var f = 0; f < 100; f++) Assert.Equal(0.75 * (f / 100.0 - 0.5), mono[f], bits == 8 ? 0.02 : 0.001);
    }

    [Fact]
    public void Another_rate_is_resampled_to_the_mixers()
    {
        // A ramp at half the mixer's rate must double in length. Output sample 500 falls on input
        // frame 250, whose value is 250 / 1000 = 0.25.
        var wav = Wav(1, 16, 1, Synth.SampleRate / 2, 1000, (f, _) => f / 1000.0);
        var mono = WavFile.Decode(wav, Synth.SampleRate, "half.wav");
        Assert.Equal(2000, mono.Length);
        Assert.Equal(0.25f, mono[500], 0.002f);
    }

    [Theory]
    [InlineData("not a riff", "is not a RIFF/WAVE file")]
    [InlineData("ulaw", "format 7")]
    [InlineData("empty", "holds no samples")]
    public void A_file_that_is_not_a_usable_wave_says_what_is_wrong_and_names_itself(string kind, string expected)
    {
        // Three stages of refusal: a well-formed header with an unsupported format code, a
        // supported format with no frames, and bytes that do not begin with RIFF.
        var wav = kind switch
        {
            "ulaw" => Wav(7, 8, 1, 8000, 10, (_, _) => 0),
            "empty" => Wav(1, 16, 1, 8000, 0, (_, _) => 0),
            _ => "RIFX...."u8.ToArray(),
        };
        var e = Assert.Throws<InvalidDataException>(() => WavFile.Decode(wav, Synth.SampleRate, "bad.wav"));
        Assert.Contains("bad.wav", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void The_content_list_replaces_named_sounds_and_warns_about_the_rest()
    {
        var root = fx.Folder;
        Directory.CreateDirectory(Path.Combine(root, "assets", "audio"));
        // Written at the mixer's own rate, so no resampling changes the count and the bank must
        // hold exactly 441 samples.
        File.WriteAllBytes(fx.File("shot.wav"), Wav(1, 16, 1, Synth.SampleRate, 441, (f, _) => Math.Sin(f * 0.1) * 0.5));
        // One good entry among four others. The leading comment line also requires the reader to
        // accept comments in the JSON.
        File.WriteAllText(Path.Combine(root, SoundFiles.AssetPath), """
            // a designer's first recordings
            { "sounds": { "GunShot": "shot.wav", "Explosion": "missing.wav", "Thunder": "thunder.wav", "Hit": 3, "Win": null } }
            """);

        var files = SoundFiles.Load(root);
        var bank = SoundBank.Build(files);

        Assert.Equal(fx.File("shot.wav"), bank[SoundId.GunShot].Source);
        Assert.Equal(441, bank[SoundId.GunShot].Samples.Length);
        Assert.Equal("synth", bank[SoundId.Explosion].Source);
        Assert.Equal("synth", bank[SoundId.Hit].Source);
        // The three warnings are for Explosion, Thunder and Hit. The null for Win adds none.
        Assert.Equal(3, fx.Warnings.Count);
        Assert.Contains(fx.Warnings, w => w.Contains(SoundFiles.AssetPath) && w.Contains("'sounds.Thunder'") && w.Contains("no such sound"));
        Assert.Contains(fx.Warnings, w => w.Contains(SoundFiles.AssetPath) && w.Contains("'sounds.Hit'") && w.Contains("found 3"));
        Assert.Contains(fx.Warnings, w => w.Contains(SoundFiles.AssetPath) && w.Contains("'sounds.Explosion'") && w.Contains("missing.wav does not exist"));
    }

    [Fact]
    public void No_list_and_a_broken_list_both_leave_the_built_in_sounds()
    {
        // A missing list is normal and silent, a truncated one costs a warning. The silent case
        // must run first, because fx.Warnings keeps what it has gathered.
        Assert.Equal(0, SoundFiles.Load(fx.Folder).Count);
        Assert.Empty(fx.Warnings);
        Directory.CreateDirectory(Path.Combine(fx.Folder, "assets", "audio"));
        File.WriteAllText(Path.Combine(fx.Folder, SoundFiles.AssetPath), "{ \"sounds\": ");
        Assert.Equal(0, SoundFiles.Load(fx.Folder).Count);
        Assert.Contains(SoundFiles.AssetPath, Assert.Single(fx.Warnings));
    }

    [Fact]
    public void The_shipped_list_replaces_nothing_and_reads_cleanly()
    {
        // Reads the game's real content folder instead of the fixture's, so an entry added to the
        // shipped list makes this test fail. The fixture serves here to catch warnings.
        var files = SoundFiles.Load(Engine.Content.ContentLibrary.Locate());
        Assert.Equal(0, files.Count);
        Assert.Empty(fx.Warnings);
    }
}
