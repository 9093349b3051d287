#!/usr/bin/env python3
"""Builds the Ogg Vorbis decoding fixtures from synthesized signals (no recorded audio).

Needs oggenc and oggdec (Debian: vorbis-tools) and libvorbis; the tests themselves need neither.
For each file it writes NAME.ogg and NAME.ref: the reference decoder's length and, for every block of
32 frames of every channel, the sum of its 16-bit samples, so a test can compare sample blocks within
the codec's rounding without keeping the whole decode.

Run from anywhere: python3 make-fixtures.py
"""
import ctypes, hashlib, math, os, random, struct, subprocess, tempfile

HERE = os.path.dirname(os.path.abspath(__file__))
BLOCK = 32


def signal(kind, rate, channels, seconds, seed):
    rnd = random.Random(seed)
    frames = int(rate * seconds)
    out = bytearray()
    for i in range(frames):
        t = i / rate
        for c in range(channels):
            if kind == "tone":
                v = 0.5 * math.sin(2 * math.pi * (440 + 110 * c) * t)
            elif kind == "music":
                # Chords with clicks on the beat and a gap of silence: the encoder switches block sizes.
                v = 0.2 * math.sin(2 * math.pi * (220 + 3 * c) * t) + 0.15 * math.sin(2 * math.pi * 330 * t) + 0.1 * math.sin(2 * math.pi * 523.25 * t)
                if (t * 4) % 1.0 < 0.015:
                    v += (rnd.random() * 2 - 1) * 0.4
                if 0.55 < t % 1.0 < 0.62:
                    v = 0.0
                v += (rnd.random() * 2 - 1) * 0.01
            elif kind == "noise":
                v = (rnd.random() * 2 - 1) * 0.5
            else:  # sweep
                v = 0.4 * math.sin(2 * math.pi * (100 + 2000 * t) * t * (1 + 0.05 * c))
            out += struct.pack("<h", max(-32767, min(32767, int(v * 32767))))
    header = b"RIFF" + struct.pack("<I", 36 + len(out)) + b"WAVE" + b"fmt " + struct.pack("<IHHIIHH", 16, 1, channels, rate, rate * channels * 2, channels * 2, 16) + b"data" + struct.pack("<I", len(out))
    return header + bytes(out)


def encode(wav, quality, extra=()):
    with tempfile.TemporaryDirectory() as tmp:
        src, dst = os.path.join(tmp, "in.wav"), os.path.join(tmp, "out.ogg")
        open(src, "wb").write(wav)
        subprocess.run(["oggenc", "-Q", "-q", str(quality), *(extra or ["--serial", "1234"]), src, "-o", dst], check=True)
        return open(dst, "rb").read()


# --- Ogg pages -------------------------------------------------------------------------------------------

CRC = []
for i in range(256):
    r = i << 24
    for _ in range(8):
        r = ((r << 1) ^ 0x04C11DB7) & 0xFFFFFFFF if r & 0x80000000 else (r << 1) & 0xFFFFFFFF
    CRC.append(r)


def page(flags, granule, serial, sequence, lacing, body):
    data = bytearray(b"OggS" + bytes([0, flags]) + struct.pack("<qiII", granule, serial, sequence, 0) + bytes([len(lacing)]) + bytes(lacing) + body)
    crc = 0
    for b in data:
        crc = ((crc << 8) & 0xFFFFFFFF) ^ CRC[((crc >> 24) & 0xFF) ^ b]
    data[22:26] = struct.pack("<I", crc)
    return bytes(data)


def packets(ogg):
    """The packets of the file's one stream, the stream's serial and its final granule position."""
    out, current, at, final, serial = [], bytearray(), 0, 0, None
    while at < len(ogg):
        assert ogg[at:at + 4] == b"OggS"
        granule, serial = struct.unpack("<qi", ogg[at + 6:at + 18])
        segments = ogg[at + 26]
        lacing = ogg[at + 27:at + 27 + segments]
        body = at + 27 + segments
        for lace in lacing:
            current += ogg[body:body + lace]
            body += lace
            if lace < 255:
                out.append(bytes(current))
                current = bytearray()
        if granule != -1:
            final = granule
        at = body
    return out, serial, final


class Packet(ctypes.Structure):
    _fields_ = [("packet", ctypes.c_char_p), ("bytes", ctypes.c_long), ("b_o_s", ctypes.c_long), ("e_o_s", ctypes.c_long),
                ("granulepos", ctypes.c_int64), ("packetno", ctypes.c_int64)]


def granules(ps):
    """Each packet's granule position as libvorbis counts it: (previous block + this block) / 4 samples per packet."""
    lib = ctypes.CDLL("libvorbis.so.0")
    info, comment = ctypes.create_string_buffer(1024), ctypes.create_string_buffer(1024)
    lib.vorbis_info_init(info)
    lib.vorbis_comment_init(comment)
    for n in range(3):
        op = Packet(ps[n], len(ps[n]), 1 if n == 0 else 0, 0, 0, n)
        assert lib.vorbis_synthesis_headerin(info, comment, ctypes.byref(op)) == 0
    result, total, previous = [0, 0, 0], 0, None
    for n in range(3, len(ps)):
        op = Packet(ps[n], len(ps[n]), 0, 0, 0, n)
        size = lib.vorbis_packet_blocksize(info, ctypes.byref(op))
        if previous is not None:
            total += (previous + size) // 4
        previous = size
        result.append(total)
    return result


def repaginate(ogg, cut, pad_to_255=False):
    """The same stream on other page boundaries: cut(lacing_count_so_far, lacing) says where a page ends."""
    ps, serial, final = packets(ogg)
    gran = granules(ps)
    if pad_to_255:
        # Trailing bytes after a packet's audio are ignored by decoders; a packet of 255*k bytes ends on a
        # 255 lacing value plus a 0, which may fall at the start of the next page.
        ps = ps[:3] + [p + bytes((-len(p)) % 255 or 255) if len(p) % 255 else p for p in ps[3:]]
    out, lacing, body, last_done = [], [], bytearray(), None
    state = {"continued": False}

    def flush(eos=False, next_continued=False):
        nonlocal lacing, body, last_done
        granule = final if eos else (gran[last_done] if last_done is not None else -1)
        flags = (2 if not out else 0) | (1 if state["continued"] else 0) | (4 if eos else 0)
        out.append(page(flags, granule, serial, len(out), lacing, bytes(body)))
        state["continued"] = next_continued
        lacing, body, last_done = [], bytearray(), None

    for n, p in enumerate(ps):
        laces = [255] * (len(p) // 255) + [len(p) % 255]
        offset = 0
        for k, lace in enumerate(laces):
            if len(lacing) == 255 or (n >= 3 and lacing and cut(len(lacing), lace)):
                flush(next_continued=k > 0)
            lacing.append(lace)
            body += p[offset:offset + lace]
            offset += lace
        last_done = n
        if n in (0, 2):  # the headers end their pages, as the format asks
            flush()
    flush(eos=True)
    return b"".join(out)


def links(ogg):
    """The links of a chained file, each a whole stream of its own."""
    starts, at = [], 0
    while at < len(ogg):
        if ogg[at + 5] & 2:
            starts.append(at)
        segments = ogg[at + 26]
        at += 27 + segments + sum(ogg[at + 27:at + 27 + segments])
    return [ogg[a:b] for a, b in zip(starts, starts[1:] + [len(ogg)])]


def shift_granule(ogg, page_index, delta):
    """The same file with one page's granule position moved off the count of its packets (checksum made right)."""
    out, at, index = [], 0, 0
    while at < len(ogg):
        segments = ogg[at + 26]
        length = 27 + segments + sum(ogg[at + 27:at + 27 + segments])
        p = ogg[at:at + length]
        flags, granule, serial, sequence = p[5], *struct.unpack("<qiI", p[6:22])
        if index == page_index:
            granule += delta
        out.append(page(flags, granule, serial, sequence, p[27:27 + segments], p[27 + segments:]))
        at += length
        index += 1
    return b"".join(out)


def reference(ogg):
    # oggdec writes only one link of a chained file; the file's decode is its links' decodes in turn.
    if len(links(ogg)) > 1:
        return b"".join(reference(link) for link in links(ogg))
    with tempfile.TemporaryDirectory() as tmp:
        src, dst = os.path.join(tmp, "in.ogg"), os.path.join(tmp, "out.raw")
        open(src, "wb").write(ogg)
        subprocess.run(["oggdec", "-Q", "-R", "-o", dst, src], check=True)
        return open(dst, "rb").read()


def channels_of(ogg):
    return ogg[28 + 11]


def write(name, ogg):
    pcm = reference(ogg)
    channels = channels_of(ogg)
    samples = struct.unpack(f"<{len(pcm) // 2}h", pcm)
    frames = len(samples) // channels
    sums = []
    for start in range(0, frames, BLOCK):
        for c in range(channels):
            sums.append(sum(samples[f * channels + c] for f in range(start, min(frames, start + BLOCK))))
    open(os.path.join(HERE, name + ".ogg"), "wb").write(ogg)
    with open(os.path.join(HERE, name + ".ref"), "w") as ref:
        ref.write(f"frames {frames}\nchannels {channels}\nblock {BLOCK}\nsha256 {hashlib.sha256(pcm).hexdigest()}\n")
        ref.write(" ".join(map(str, sums)) + "\n")
    print(f"{name}: {len(ogg)} bytes, {frames} frames x {channels}")


def main():
    music44 = signal("music", 44100, 2, 1.5, 1)
    write("music-44k-stereo-q0", encode(music44, 0))
    music44q6 = encode(music44, 6)
    write("music-44k-stereo-q6", music44q6)
    write("granule-out-of-step-44k-stereo", shift_granule(music44q6, page_index=5, delta=128))
    write("music-44k-stereo-q10", encode(music44, 10))
    write("music-22k-mono-qm1", encode(signal("music", 22050, 1, 2.0, 2), -1))
    write("sweep-48k-stereo-q3", encode(signal("sweep", 48000, 2, 1.2, 3), 3))
    write("noise-8k-mono-q2", encode(signal("noise", 8000, 1, 2.0, 4), 2))
    write("tone-32k-6ch-q4", encode(signal("tone", 32000, 6, 0.8, 5), 4))
    write("chained-22k-stereo", encode(signal("music", 22050, 2, 0.7, 6), 1) + encode(signal("sweep", 22050, 2, 0.6, 7), 5, ["--serial", "4321"]))
    base = encode(signal("music", 44100, 2, 1.0, 8), 4)
    rnd = random.Random(9)
    write("tiny-pages-44k-stereo", repaginate(base, lambda count, lace: count >= rnd.randint(1, 6)))
    write("packet-ends-on-page-edge-44k-stereo", repaginate(base, lambda count, lace: lace < 255 and count >= 2, pad_to_255=True))


if __name__ == "__main__":
    main()
