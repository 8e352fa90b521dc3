/*
 * Holds decoded sound as interleaved floats and converts it from and to WAV bytes. Samples enter
 * either through Create, which checks and copies a caller's array, or through Load and FromWav,
 * which walk the file's chunks, take the layout from the format chunk and let Decode turn the data
 * chunk into floats. Both ways end in the private constructor with the same limits already
 * enforced: 1 to 8 channels, 1000 to 384000 Hz and only whole frames. ToWav16 goes the other way
 * and writes 16-bit samples behind a fixed header.
 */
using System.Buffers.Binary;

namespace Drenchfall.Engine;

/// <summary>
/// A sound: interleaved float samples in −1..1 with a channel count and a sample rate. Loaded from
/// WAV files (PCM 8, 16, 24 or 32 bit, or 32-bit float) or made in code with <see cref="Create"/>.
/// </summary>
[Asset]
public sealed class AudioClip
{
    /// <summary>
    /// The length is a multiple of channels, so dividing by channels gives an exact frame count. A
    /// stereo clip stores left and right in turn: frame 3 is at indexes 6 and 7.
    /// </summary>
    private readonly float[] data;

    public string name { get; }
    public int channels { get; }
    public int frequency { get; }
    /// <summary>Sample frames (one sample per channel each).</summary>
    public int samples => data.Length / channels;
    /// <summary>Length in seconds.</summary>
    public float length => (float)samples / frequency;

    /// <summary>
    /// A view over the clip's own array, with no copy made.
    /// </summary>
    public ReadOnlySpan<float> Data => data;

    /// <summary>
    /// Checks nothing and keeps the array it is given, so callers must validate first and hand over
    /// an array that nobody else writes to.
    /// </summary>
    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        this.name = name;
        this.data = data;
        this.channels = channels;
        this.frequency = frequency;
    }

    /// <summary>A clip over a copy of <paramref name="interleaved"/>.</summary>
    public static AudioClip Create(string name, float[] interleaved, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        if (channels < 1 || channels > 8) throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Clip '{name}' needs 1 to 8 channels");
        if (frequency < 1000 || frequency > 384000) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, $"Clip '{name}' needs a sample rate of 1000 to 384000 Hz");
        if (interleaved.Length % channels != 0) throw new ArgumentException($"Clip '{name}': {interleaved.Length} samples do not split into {channels} channels");
        return new AudioClip(name, (float[])interleaved.Clone(), channels, frequency);
    }

    /// <summary>Copies samples starting at frame <paramref name="offsetSamples"/> into <paramref name="into"/>.</summary>
    public bool GetData(float[] into, int offsetSamples)
    {
        // The offset counts frames, not array elements: frame 100 of a stereo clip starts at
        // element 200.
        int start = offsetSamples * channels;
        if (start < 0 || start > data.Length) return false;
        // Near the end fewer samples are copied; the rest of the target keeps its old content and
        // the result is still true. An offset exactly at the end copies nothing and also returns
        // true.
        int n = Math.Min(into.Length, data.Length - start);
        Array.Copy(data, start, into, 0, n);
        return true;
    }

    /// <summary>Reads a RIFF/WAVE file. Errors name <paramref name="file"/>.</summary>
    public static AudioClip FromWav(ReadOnlySpan<byte> bytes, string file)
    {
        string clipName = Path.GetFileNameWithoutExtension(file);
        // The RIFF size in bytes 4 to 7 is not checked; the walk below goes by the real length of
        // the input.
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new ContentException(file, "$", "not a WAV file (no RIFF/WAVE header)");
        int pos = 12;
        int format = 0, ch = 0, rate = 0, bits = 0;
        bool haveFmt = false;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(pos + 4, 4));
            int body = pos + 8;
            if (size < 0 || body + size > bytes.Length) size = bytes.Length - body; // tolerate a truncated last chunk
            if (id.SequenceEqual("fmt "u8))
            {
                // The fields read here reach up to byte 16 of the chunk. The byte rate and block
                // size at bytes 8 to 13 are skipped, since neither is needed to decode.
                if (size < 16) throw new ContentException(file, "fmt", "format chunk too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body, 2));
                ch = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 14, 2));
                // The sub-format identifier starts at byte 24 and its first two bytes hold the
                // ordinary format code, hence the minimum of 26. In a shorter chunk the code stays
                // 0xFFFE, which Decode refuses.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 24, 2)); // extensible: sub-format
                haveFmt = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFmt) throw new ContentException(file, "data", "data chunk before the format chunk");
                if (ch < 1 || ch > 8) throw new ContentException(file, "fmt.channels", $"unsupported channel count {ch}");
                if (rate < 1000 || rate > 384000) throw new ContentException(file, "fmt.sampleRate", $"unsupported sample rate {rate}");
                var raw = bytes.Slice(body, size);
                float[] samples = Decode(raw, format, bits, file);
                // Decode drops an incomplete last sample, and this drops an incomplete last frame:
                // 7 stereo samples become 6.
                int whole = samples.Length - samples.Length % ch;
                if (whole != samples.Length) Array.Resize(ref samples, whole);
                return new AudioClip(clipName, samples, ch, rate);
            }
            // Chunks start on even offsets, so an odd size is followed by a pad byte: a 5-byte
            // chunk moves on by 6. Without this the next id would be read one byte early.
            pos = body + size + (size & 1);
        }
        throw new ContentException(file, "data", "no data chunk");
    }

    /// <summary>
    /// Integer samples are divided by the size of their negative range, so the lowest value gives
    /// exactly -1 and the highest falls just short of 1. Bit depths without a case leave the switch
    /// and reach the throw at the end.
    /// </summary>
    private static float[] Decode(ReadOnlySpan<byte> raw, int format, int bits, string file)
    {
        if (format == 1)
        {
            switch (bits)
            {
                // 8-bit samples are unsigned with silence at 128: 0 gives -1, 128 gives 0 and 255
                // gives about 0.992.
                case 8: { var s = new float[raw.Length]; for (int i = 0; i < s.Length; i++) s[i] = (raw[i] - 128) / 128f; return s; }
                case 16: { var s = new float[raw.Length / 2]; for (int i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(raw.Slice(i * 2, 2)) / 32768f; return s; }
                case 24:
                {
                    var s = new float[raw.Length / 3];
                    for (int i = 0; i < s.Length; i++)
                    {
                        // The sbyte cast on the top byte carries the sign into the full int: bytes
                        // 00 00 80 give -8388608, so -1.
                        int v = raw[i * 3] | raw[i * 3 + 1] << 8 | (sbyte)raw[i * 3 + 2] << 16;
                        s[i] = v / 8388608f;
                    }
                    return s;
                }
                case 32: { var s = new float[raw.Length / 4]; for (int i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadInt32LittleEndian(raw.Slice(i * 4, 4)) / 2147483648f; return s; }
            }
        }
        else if (format == 3 && bits == 32)
        {
            var s = new float[raw.Length / 4];
            // Float samples are kept as stored, not clamped, so a clip can hold values beyond -1
            // to 1.
            for (int i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadSingleLittleEndian(raw.Slice(i * 4, 4));
            return s;
        }
        throw new ContentException(file, "fmt", $"unsupported sample format {format} with {bits} bits (PCM 8/16/24/32 or float 32 expected)");
    }

    /// <summary>Encodes the clip as a 16-bit PCM WAV file (the desktop hands sounds to the audio device this way).</summary>
    public byte[] ToWav16()
    {
        // Two bytes per sample keeps the data size even, so no pad byte is needed. The RIFF size
        // leaves out its own first 8 bytes, which makes it 36 plus the data rather than 44.
        int dataBytes = data.Length * 2;
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s); BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]); "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], frequency);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], frequency * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]); BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        // Scaling by 32767 maps 1 to 32767 and -1 to -32767. Clamping comes before the cast to
        // short, so a sample of 1.5 is held at 32767 instead of wrapping to a negative value.
        for (int i = 0; i < data.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)Math.Clamp((int)MathF.Round(data[i] * 32767f), -32768, 32767));
        return b;
    }

    /// <summary>The resource loader's reader of ".wav" files.</summary>
    [AssetLoader(".wav")]
    public static AudioClip Load(AssetFile file) => FromWav(file.ReadBytes(), file.DisplayName);

    public override string ToString() => $"AudioClip '{name}' ({length:0.###} s, {channels} ch, {frequency} Hz)";
}
