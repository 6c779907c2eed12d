/*
 * Builds small wave files in memory and hands them to WaveFile.Decode, so no files on disk are
 * needed. Wave writes a 44-byte header followed by the samples, and its optional arguments spoil
 * one property at a time. One test checks the decoded samples, rate and name; the other runs
 * through the Damaged rows and checks that the exception says what is wrong.
 */
using System.Buffers.Binary;

namespace Ridgeline.Engine.Tests.Audio;

public sealed class WaveFileTests
{
    // A wave file of 16-bit mono samples; the header's fields can be bent to make it wrong.
    private static byte[] Wave(short[] samples, int channels = 1, int bits = 16, int format = 1, int rate = 16000, int cutDataBy = 0)
    {
        var data = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(2 * i), samples[i]);
        // cutDataBy shortens the array while both size fields below still state the full length.
        // With 400 samples and a cut of 300, the header promises 800 bytes and 500 follow.
        var file = new byte[44 + data.Length - cutDataBy];
        "RIFF"u8.CopyTo(file);
        // This size leaves out the first 8 bytes of the file, so it is 44 - 8 = 36 plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), 36 + data.Length);
        "WAVEfmt "u8.CopyTo(file.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(20), (short)format);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(34), (short)bits);
        "data"u8.CopyTo(file.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(40), data.Length);
        data.AsSpan(0, data.Length - cutDataBy).CopyTo(file.AsSpan(44));
        return file;
    }

    [Fact]
    public void Pcm_samples_come_back_as_they_were_written()
    {
        var clip = WaveFile.Decode(Wave([0, 16384, -32768, 32767]), "Line");
        // Samples are divided by 32768: 16384 gives 0.5 and -32768 gives exactly -1, while the
        // highest value, 32767, stays just below 1.
        Assert.Equal([0f, 0.5f, -1f, 32767f / 32768f], clip.Samples);
        Assert.Equal((16000, "Line"), (clip.SampleRate, clip.Name));
    }

    public static TheoryData<string, byte[], string> Damaged() => new()
    {
        { "not a wave", "hello, this is text"u8.ToArray(), "is not a wave file" },
        { "cut short", Wave(new short[400], cutDataBy: 300), "is cut short" },
        { "stereo", Wave(new short[400], channels: 2), "has 2 channels" },
        { "8-bit", Wave(new short[400], bits: 8), "format 1 with 8 bits" },
        { "no samples", Wave([]), "holds no samples" },
        { "empty", [], "is not a wave file" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_refused_with_what_is_wrong(string what, byte[] file, string message)
    {
        // The row's label doubles as the clip name, and the message is matched in part, so other
        // wording around it may change freely.
        var e = Assert.Throws<InvalidDataException>(() => WaveFile.Decode(file, what));
        Assert.Contains(message, e.Message);
    }
}
