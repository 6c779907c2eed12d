using System.Buffers.Binary;

namespace Ridgeline.Engine;

/// <summary>
/// Reads mono wave files into clips: 16-bit PCM, and the 4-bit IMA ADPCM the voice lines are
/// kept in (a quarter of the size, decoded here so no native decoder is needed).
/// </summary>
public static class WaveFile
{
    private const int PcmFormat = 1;
    private const int ImaAdpcmFormat = 0x11;

    private static readonly int[] StepTable =
    [
        7, 8, 9, 10, 11, 12, 13, 14, 16, 17, 19, 21, 23, 25, 28, 31, 34, 37, 41, 45, 50, 55, 60, 66, 73, 80, 88, 97,
        107, 118, 130, 143, 157, 173, 190, 209, 230, 253, 279, 307, 337, 371, 408, 449, 494, 544, 598, 658, 724, 796,
        876, 963, 1060, 1166, 1282, 1411, 1552, 1707, 1878, 2066, 2272, 2499, 2749, 3024, 3327, 3660, 4026, 4428, 4871,
        5358, 5894, 6484, 7132, 7845, 8630, 9493, 10442, 11487, 12635, 13899, 15289, 16818, 18500, 20350, 22385, 24623,
        27086, 29794, 32767,
    ];

    private static readonly int[] IndexTable = [-1, -1, -1, -1, 2, 4, 6, 8, -1, -1, -1, -1, 2, 4, 6, 8];

    /// <summary>Reads the file at <paramref name="path"/>; a missing, short or unknown file is an <see cref="InvalidDataException"/> saying why.</summary>
    public static AudioClip Load(string path, string name)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"cannot be read ({e.Message})", e);
        }
        return Decode(data, name);
    }

    /// <summary>Decodes a whole wave file; anything it cannot use is an <see cref="InvalidDataException"/> saying what.</summary>
    public static AudioClip Decode(ReadOnlySpan<byte> data, string name)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("is not a wave file");
        int format = 0, channels = 0, rate = 0, bits = 0, blockAlign = 0, samplesPerBlock = 0, factSamples = -1;
        var haveFormat = false;
        ReadOnlySpan<byte> body = default;
        var haveData = false;
        var at = 12;
        while (at + 8 <= data.Length)
        {
            var id = data.Slice(at, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(at + 4, 4));
            if (size < 0 || at + 8 + (long)size > data.Length)
                throw new InvalidDataException($"is cut short: its '{System.Text.Encoding.ASCII.GetString(id)}' chunk runs past the end of the file");
            var chunk = data.Slice(at + 8, size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException("has a format chunk too short to read");
                format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(chunk[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                if (size >= 20) samplesPerBlock = BinaryPrimitives.ReadUInt16LittleEndian(chunk[18..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("fact"u8) && size >= 4)
            {
                factSamples = BinaryPrimitives.ReadInt32LittleEndian(chunk);
            }
            else if (id.SequenceEqual("data"u8))
            {
                body = chunk;
                haveData = true;
            }
            at += 8 + size + (size & 1);
        }
        if (!haveFormat) throw new InvalidDataException("has no format chunk");
        if (!haveData) throw new InvalidDataException("has no sound data");
        if (channels != 1) throw new InvalidDataException($"has {channels} channels; the game reads mono");
        if (rate < 4000 || rate > 96000) throw new InvalidDataException($"has a sample rate of {rate} Hz");
        var samples = format switch
        {
            PcmFormat when bits == 16 => Pcm16(body),
            ImaAdpcmFormat when bits == 4 => ImaAdpcm(body, blockAlign, samplesPerBlock, factSamples),
            _ => throw new InvalidDataException($"is in format {format} with {bits} bits a sample; the game reads 16-bit PCM and 4-bit IMA ADPCM"),
        };
        if (samples.Length == 0) throw new InvalidDataException("holds no samples");
        return new AudioClip(name, samples, rate);
    }

    private static float[] Pcm16(ReadOnlySpan<byte> body)
    {
        var samples = new float[body.Length / 2];
        for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(2 * i)..]) / 32768f;
        return samples;
    }

    private static float[] ImaAdpcm(ReadOnlySpan<byte> body, int blockAlign, int samplesPerBlock, int factSamples)
    {
        if (blockAlign <= 4) throw new InvalidDataException($"has an ADPCM block of {blockAlign} bytes");
        var perBlock = (blockAlign - 4) * 2 + 1;
        if (samplesPerBlock != 0 && samplesPerBlock != perBlock) throw new InvalidDataException($"says {samplesPerBlock} samples a block where its blocks hold {perBlock}");
        var blocks = body.Length / blockAlign;
        var total = blocks * perBlock;
        if (factSamples >= 0) total = Math.Min(total, factSamples);
        var samples = new float[total];
        var n = 0;
        for (var b = 0; b < blocks && n < total; b++)
        {
            var block = body.Slice(b * blockAlign, blockAlign);
            int predictor = BinaryPrimitives.ReadInt16LittleEndian(block);
            int index = block[2];
            if (index > 88) throw new InvalidDataException($"has a damaged ADPCM block ({b + 1})");
            samples[n++] = predictor / 32768f;
            for (var i = 4; i < blockAlign && n < total; i++)
            {
                for (var half = 0; half < 2 && n < total; half++)
                {
                    var nibble = half == 0 ? block[i] & 0x0f : block[i] >> 4;
                    var step = StepTable[index];
                    var diff = step >> 3;
                    if ((nibble & 4) != 0) diff += step;
                    if ((nibble & 2) != 0) diff += step >> 1;
                    if ((nibble & 1) != 0) diff += step >> 2;
                    predictor = Math.Clamp((nibble & 8) != 0 ? predictor - diff : predictor + diff, short.MinValue, short.MaxValue);
                    index = Math.Clamp(index + IndexTable[nibble], 0, 88);
                    samples[n++] = predictor / 32768f;
                }
            }
        }
        return samples;
    }
}
