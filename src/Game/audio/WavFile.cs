/*
 * Turns a sound file's bytes into one float per frame, each within -1 to 1. ReadMono loads the
 * file and hands its bytes to Decode, which can also be called on bytes already in memory. Decode
 * first walks the chunks to collect the format fields and the sample bytes, and checks them only
 * after the walk, so the two chunks may come in either order. It then mixes each frame down, and
 * calls Resample only when the file's rate differs from the requested one. No state is kept
 * between calls.
 */
using System.Buffers.Binary;

/// <summary>
/// Reads RIFF/WAVE files (8, 16 or 24-bit integer PCM, or 32-bit float; any channel count) into mono floats
/// at the mixer's rate: channels are averaged and other rates resampled linearly. Throws
/// <see cref="InvalidDataException"/> saying what is wrong with the file.
/// </summary>
public static class WavFile
{
    public static float[] ReadMono(string path, int sampleRate)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (FileNotFoundException)
        {
            throw new IOException($"{path} does not exist");
        }
        catch (DirectoryNotFoundException)
        {
            throw new IOException($"{path} does not exist");
        }
        return Decode(data, sampleRate, path);
    }

    public static float[] Decode(ReadOnlySpan<byte> data, int sampleRate, string name)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{name} is not a RIFF/WAVE file");
        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> samples = default;
        var found = false;
        for (var at = 12; at + 8 <= data.Length;)
        {
            var id = data.Slice(at, 4);
            // The minimum is taken as unsigned, so a huge declared size can't turn negative in the
            // cast. A chunk that claims more than is left is cut to the rest: at 36 in a 100-byte
            // file, at most 56 bytes.
            var size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(at + 4, 4)), (uint)(data.Length - at - 8));
            var body = data.Slice(at + 8, size);
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                // WAVE_FORMAT_EXTENSIBLE carries the real format in its sub-format GUID.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                samples = body;
                found = true;
            }
            // Chunks are padded to an even length, so a 5-byte body moves on by 14: 8 of header, 5
            // of body, 1 of padding.
            at += 8 + size + (size & 1);
        }
        // A file without a usable format chunk still has format 0 here and is rejected below.
        var pcm = format == 1 && bits is 8 or 16 or 24;
        var ieee = format == 3 && bits == 32;
        if (!pcm && !ieee) throw new InvalidDataException($"{name}: format {format} with {bits} bits is not supported (use 8/16/24-bit PCM or 32-bit float)");
        if (channels < 1 || rate <= 0) throw new InvalidDataException($"{name}: {channels} channels at {rate} Hz");
        if (!found) throw new InvalidDataException($"{name} has no data chunk");

        var bytes = bits / 8;
        // Whole frames only: 10 bytes of 16-bit stereo give 2 frames, and the last 2 bytes are
        // dropped.
        var frames = samples.Length / (bytes * channels);
        if (frames == 0) throw new InvalidDataException($"{name} holds no samples");
        var mono = new float[frames];
        for (var f = 0; f < frames; f++)
        {
            var sum = 0f;
            for (var c = 0; c < channels; c++)
            {
                var s = samples.Slice((f * channels + c) * bytes, bytes);
                // 8-bit samples are unsigned around 128. For 24 bits the sbyte cast carries the
                // sign: 00 00 80 becomes -8388608, hence -1.
                sum += bits switch
                {
                    8 => (s[0] - 128) / 128f,
                    16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                    24 => ((s[0] | s[1] << 8 | (sbyte)s[2] << 16)) / 8388608f,
                    _ => BinaryPrimitives.ReadSingleLittleEndian(s),
                };
            }
            mono[f] = Math.Clamp(sum / channels, -1f, 1f);
        }
        return rate == sampleRate ? mono : Resample(mono, rate, sampleRate);
    }

    static float[] Resample(float[] source, int from, int to)
    {
        // The product is taken as long because samples times rate can overflow an int.
        var length = Math.Max(1, (int)((long)source.Length * to / from));
        var result = new float[length];
        var step = (double)from / to;
        for (var i = 0; i < length; i++)
        {
            var x = i * step;
            var j = (int)x;
            // Both indices stop at the last sample, so positions past it hold its value. Doubling
            // 2 samples gives positions 0, 0.5, 1 and 1.5, and the last two both yield the second
            // sample.
            var a = source[Math.Min(j, source.Length - 1)];
            var b = source[Math.Min(j + 1, source.Length - 1)];
            result[i] = a + (b - a) * (float)(x - j);
        }
        return result;
    }
}
