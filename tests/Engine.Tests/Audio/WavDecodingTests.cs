/*
 * Builds small WAV files in memory and checks what AudioClipLoader makes of them, from valid
 * encodings to broken headers. WavBuilder lays out the chunks, Encode turns Signal into sample
 * bytes, and Load passes the finished bytes to the loader under a chosen name. Since the builder
 * accepts false sizes, unusual tags and any chunk order, each fault can be made without binary
 * fixtures. Two tests also listen to the log, and one hands the loader a stream that cannot seek.
 */
using System.Text;
using CatCup.Engine.Audio;

namespace CatCup.Engine.Tests.Audio;

public class WavDecodingTests
{
    /// <summary>
    /// Six values split evenly into one or two channels. Each is a multiple of a quarter, so the
    /// integer formats hold it exactly, and +1.0 is left out because integer samples cannot reach
    /// it.
    /// </summary>
    private static readonly float[] Signal = [0f, 0.5f, -0.5f, -1f, 0.25f, 0.75f];

    /// <summary>Writes a RIFF WAVE file chunk by chunk so each test can break exactly one thing.</summary>
    private sealed class WavBuilder
    {
        private readonly MemoryStream _body = new();

        /// <summary>
        /// A declaredSize replaces the true length in the header while the payload is still written
        /// whole, which is how the tests make a chunk lie about its size. RIFF chunks start on even
        /// offsets, so an odd payload gets a zero byte that the size does not count: 7 bytes are
        /// declared as 7 and take 8.
        /// </summary>
        public WavBuilder Chunk(string id, byte[] payload, uint? declaredSize = null)
        {
            _body.Write(Encoding.ASCII.GetBytes(id));
            _body.Write(BitConverter.GetBytes(declaredSize ?? (uint)payload.Length));
            _body.Write(payload);
            if (payload.Length % 2 == 1)
            {
                _body.WriteByte(0);
            }

            return this;
        }

        /// <summary>
        /// Writes the 16-byte form of the header, where tag 1 is integer PCM and 3 is float. Byte
        /// rate and frame size are derived from the other fields: 22050 Hz, 2 channels and 16 bits
        /// give 88200 bytes per second and 4 bytes per frame.
        /// </summary>
        public WavBuilder Fmt(ushort tag, ushort channels, uint rate, ushort bits)
        {
            var fmt = new MemoryStream();
            var w = new BinaryWriter(fmt);
            w.Write(tag);
            w.Write(channels);
            w.Write(rate);
            w.Write(rate * channels * (uint)(bits / 8));
            w.Write((ushort)(channels * bits / 8));
            w.Write(bits);
            return Chunk("fmt ", fmt.ToArray());
        }

        public byte[] Build(string riff = "RIFF", string wave = "WAVE")
        {
            var file = new MemoryStream();
            file.Write(Encoding.ASCII.GetBytes(riff));
            // The RIFF size leaves out its own 8-byte header but counts the 4 bytes of the form
            // name. It comes from the bytes really written, so a false chunk size does not change
            // it.
            file.Write(BitConverter.GetBytes((uint)(_body.Length + 4)));
            file.Write(Encoding.ASCII.GetBytes(wave));
            file.Write(_body.ToArray());
            return file.ToArray();
        }
    }

    /// <summary>
    /// Scales samples in -1 to 1 to the given format, little-endian. A combination without a case
    /// writes nothing, so a new format needs its own case here or its data chunk will be empty.
    /// </summary>
    private static byte[] Encode(ushort bits, bool isFloat, float[] samples)
    {
        var s = new MemoryStream();
        var w = new BinaryWriter(s);
        foreach (var v in samples)
        {
            switch (bits, isFloat)
            {
                case (8, false):
                    // 8-bit WAV samples are unsigned around 128: -1 becomes 0, 0 becomes 128 and
                    // 0.5 becomes 192.
                    w.Write((byte)Math.Clamp(128 + (int)Math.Round(v * 128), 0, 255));
                    break;
                case (16, false):
                    w.Write((short)Math.Clamp(Math.Round(v * 32768), short.MinValue, short.MaxValue));
                    break;
                case (24, false):
                    var i24 = (int)Math.Clamp(Math.Round(v * 8388608), -8388608, 8388607);
                    // The low three bytes go out lowest first; -0.5 is -4194304, written as 00 00
                    // C0.
                    w.Write((byte)i24);
                    w.Write((byte)(i24 >> 8));
                    w.Write((byte)(i24 >> 16));
                    break;
                case (32, false):
                    // The double factor matters: a float cannot hold int.MaxValue, so the upper
                    // clamp would round up to a value outside int.
                    w.Write((int)Math.Clamp(Math.Round(v * 2147483648.0), int.MinValue, int.MaxValue));
                    break;
                case (32, true):
                    w.Write(v);
                    break;
                case (64, true):
                    w.Write((double)v);
                    break;
            }
        }

        return s.ToArray();
    }

    private static AudioClip Load(byte[] file, string name = "fixture.wav") => AudioClipLoader.Load(new MemoryStream(file), name);

    [Theory]
    [InlineData(8, false, 1)]
    [InlineData(16, false, 1)]
    [InlineData(16, false, 2)]
    [InlineData(24, false, 2)]
    [InlineData(32, false, 1)]
    [InlineData(32, true, 2)]
    [InlineData(64, true, 1)]
    public void Wav_encodings_decode_to_the_same_interleaved_floats(ushort bits, bool isFloat, ushort channels)
    {
        var file = new WavBuilder()
            .Fmt(isFloat ? (ushort)3 : (ushort)1, channels, 22050, bits)
            .Chunk("data", Encode(bits, isFloat, Signal))
            .Build();

        var clip = Load(file);

        Assert.Equal(channels, clip.channels);
        Assert.Equal(22050, clip.frequency);
        // Samples are counted per channel, so six values in stereo make a length of 3.
        Assert.Equal(Signal.Length / channels, clip.samples);
        var data = new float[Signal.Length];
        clip.GetData(data, 0);
        // One 8-bit step is 1/128; the finer formats hold these values exactly and need almost no
        // slack.
        var tolerance = bits == 8 ? 1f / 128 : 1e-6f;
        for (var i = 0; i < Signal.Length; i++)
        {
            Assert.Equal(Signal[i], data[i], tolerance);
        }
    }

    [Fact]
    public void Unknown_and_odd_sized_chunks_are_skipped()
    {
        // "INFOodd" is 7 bytes, so a reader that forgot the padding byte would look for "fmt " one
        // byte too early. The "cue " chunk checks skipping between the format and the data as
        // well.
        var file = new WavBuilder()
            .Chunk("LIST", Encoding.ASCII.GetBytes("INFOodd"))
            .Fmt(1, 1, 44100, 16)
            .Chunk("cue ", new byte[12])
            .Chunk("data", Encode(16, false, Signal))
            .Build();

        var clip = Load(file, "songs/intro.wav");

        Assert.Equal("intro", clip.name);
        Assert.Equal(Signal.Length, clip.samples);
    }

    [Fact]
    public void An_extensible_header_is_read_by_its_sub_format()
    {
        var fmt = new MemoryStream();
        var w = new BinaryWriter(fmt);
        // 0xFFFE marks the extensible form, whose real sample format is given further on in the
        // sub-format field.
        w.Write((ushort)0xFFFE);
        w.Write((ushort)2);
        w.Write(48000u);
        w.Write(48000u * 8);
        w.Write((ushort)8);
        w.Write((ushort)32);
        // 22 more bytes follow: 2 for the valid bits, 4 for the speaker mask and 16 for the
        // sub-format.
        w.Write((ushort)22);
        w.Write((ushort)32);
        w.Write(3u);
        // The first two bytes of the sub-format carry the format code, here 3 for float. The other
        // 14 are zero in this test, so the loader has to accept the header without them.
        w.Write((ushort)3);
        w.Write(new byte[14]);
        var file = new WavBuilder().Chunk("fmt ", fmt.ToArray()).Chunk("data", Encode(32, true, Signal)).Build();

        var clip = Load(file);

        var data = new float[Signal.Length];
        clip.GetData(data, 0);
        Assert.Equal(Signal, data);
        Assert.Equal(48000, clip.frequency);
    }

    [Fact]
    public void A_data_chunk_cut_short_keeps_the_whole_frames_that_are_there_and_warns()
    {
        var payload = Encode(16, false, Signal);
        // Ten bytes are five 16-bit samples. A stereo frame takes 4 bytes, so two frames are whole
        // and the last 2 bytes are dropped.
        var file = new WavBuilder().Fmt(1, 2, 44100, 16).Chunk("data", payload[..10], declaredSize: 1000).Build();
        var warnings = new List<string>();
        using var sink = Log.AddSink(e =>
        {
            // Matching on the file name keeps warnings about other files out of the count.
            if (e.Level == LogLevel.Warning && e.Message.Contains("cut.wav"))
            {
                warnings.Add(e.Message);
            }
        });

        var clip = Load(file, "cut.wav");

        Assert.Equal(2, clip.samples);
        Assert.Single(warnings);
    }

    /// <summary>
    /// Each row holds a label, the file bytes and a part of the expected message. Most rows break
    /// one thing in an otherwise plausible file, so the reason shows which check refused it. The
    /// "OggS" row has the Ogg signature followed by junk, which sends it to the Vorbis path despite
    /// its .wav name.
    /// </summary>
    public static TheoryData<string, byte[], string> BrokenFiles => new()
    {
        { "empty", [], "neither a WAV nor an Ogg Vorbis file" },
        { "not riff", Encoding.ASCII.GetBytes("ID3\u0004 some mp3 bytes"), "neither a WAV nor an Ogg Vorbis file" },
        { "riff but not wave", new WavBuilder().Build(wave: "AVI "), "not a RIFF WAVE file" },
        { "no fmt", new WavBuilder().Chunk("LIST", new byte[4]).Build(), "no \"fmt \" chunk" },
        { "no data", new WavBuilder().Fmt(1, 1, 44100, 16).Build(), "no \"data\" chunk" },
        { "data before fmt", new WavBuilder().Chunk("data", new byte[4]).Fmt(1, 1, 44100, 16).Build(), "before the \"fmt \" chunk" },
        { "12-bit", new WavBuilder().Fmt(1, 1, 44100, 12).Chunk("data", new byte[4]).Build(), "not supported" },
        { "a-law", new WavBuilder().Fmt(6, 1, 8000, 8).Chunk("data", new byte[4]).Build(), "not supported" },
        { "no channels", new WavBuilder().Fmt(1, 0, 44100, 16).Chunk("data", new byte[4]).Build(), "0 channels" },
        { "no rate", new WavBuilder().Fmt(1, 1, 0, 16).Chunk("data", new byte[4]).Build(), "sample rate of 0 Hz" },
        { "empty data", new WavBuilder().Fmt(1, 1, 44100, 16).Chunk("data", []).Build(), "holds no samples" },
        { "chunk past the end", new WavBuilder().Chunk("LIST", new byte[4], declaredSize: 9999).Fmt(1, 1, 44100, 16).Build(), "past the end" },
        { "short fmt", new WavBuilder().Chunk("fmt ", new byte[8]).Build(), "invalid size" },
        { "damaged ogg", Encoding.ASCII.GetBytes("OggS" + new string('x', 200)), "Ogg Vorbis data is damaged" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_malformed_file_fails_with_an_error_naming_the_file_and_the_fault(string label, byte[] file, string reason)
    {
        var error = Assert.Throws<InvalidDataException>(() => Load(file, $"broken-{label}.wav"));

        Assert.Contains($"'broken-{label}.wav'", error.Message);
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void TryLoad_logs_a_bad_file_and_returns_no_clip()
    {
        // The random part keeps test runs from sharing a file, and lets the log filter below match
        // on the path.
        var path = Path.Combine(Path.GetTempPath(), $"catcup-broken-{Guid.NewGuid():N}.wav");
        // A bare RIFF header with a size of 4 and no chunks: it is recognised as WAVE but has no
        // format to read.
        File.WriteAllBytes(path, Encoding.ASCII.GetBytes("RIFF\u0004\0\0\0WAVE"));
        var errors = new List<string>();
        using var sink = Log.AddSink(e =>
        {
            if (e.Level == LogLevel.Error && e.Message.Contains(path))
            {
                errors.Add(e.Message);
            }
        });

        try
        {
            Assert.False(AudioClipLoader.TryLoad(path, out var clip));
            Assert.Null(clip);
            // This count has to come before the next call, because the missing path contains this
            // path and an error logged for it would pass the filter too.
            Assert.Single(errors);
            Assert.False(AudioClipLoader.TryLoad(path + ".missing", out _));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_forward_only_stream_decodes_like_a_file()
    {
        var file = new WavBuilder().Fmt(1, 1, 44100, 16).Chunk("data", Encode(16, false, Signal)).Build();

        var clip = AudioClipLoader.Load(new ForwardOnlyStream(file), "pipe.wav");

        Assert.Equal(Signal.Length, clip.samples);
    }

    /// <summary>
    /// Serves bytes through Read alone. Length, Position and Seek throw, so the test fails if the
    /// loader depends on any of them instead of reading to the end.
    /// </summary>
    private sealed class ForwardOnlyStream(byte[] bytes) : Stream
    {
        private readonly MemoryStream _inner = new(bytes);

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count) => _inner.Read(buffer, offset, count);

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
