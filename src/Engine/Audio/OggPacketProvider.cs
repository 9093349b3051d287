using NVorbis;
using NVorbis.Contracts;

namespace CatCup.Engine.Audio;

/// <summary>
/// Hands the Vorbis decoder the packets of one link as our own page reader put them together, in place of the
/// decoder's Ogg layer, which loses packets whose last segment opens a page.
/// </summary>
internal sealed class OggPacketProvider(OggPages.Link link, List<OggPages.Packet> packets) : NVorbis.Contracts.IPacketProvider
{
    private int _next;
    private Packet? _peeked;

    public bool CanSeek => false;

    public int StreamSerial => link.Serial;

    public IPacket? GetNextPacket()
    {
        var packet = PeekNextPacket();
        _peeked = null;
        _next++;
        return packet;
    }

    public IPacket? PeekNextPacket() => _next < packets.Count ? _peeked ??= Make(_next) : null;

    public long GetGranuleCount() => link.FinalGranule;

    public long SeekTo(long granulePos, int preRoll, GetPacketGranuleCount getPacketGranuleCount) =>
        throw new NotSupportedException("clips are decoded whole, from the start");

    private Packet Make(int index)
    {
        var source = packets[index];
        // Only the last packet carries its page's granule position: it ends the link at its exact length. Those
        // of the pages between say nothing the decoding needs, and one out of step with the packets can stall the
        // decoder for good.
        return new Packet(source.Data)
        {
            GranulePosition = source.Last && source.Granule >= 0 ? source.Granule : null,
            IsEndOfStream = source.Last,
        };
    }

    private sealed class Packet(byte[] data) : DataPacket
    {
        private int _index;

        protected override int TotalBits => data.Length * 8;

        public override void Reset()
        {
            _index = 0;
            base.Reset();
        }

        protected override int ReadNextByte() => _index < data.Length ? data[_index++] : -1;
    }
}
